using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService;

/// <summary>Start-up settings of the local service.</summary>
public sealed class LocalServiceOptions
{
    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>Folder for the database, the config file and the served files.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>Throw the database and the seeded files away and build them again.</summary>
    public bool Reset { get; set; }

    /// <summary>A new account gets a listing with three orders to deliver: sample data for one's own account ("--sample-account").
    /// Off, a new account starts as it would on the real service.</summary>
    public bool SeedNewSellerOrders { get; set; }

    /// <summary>A new account also gets its own starter designs, the inbox's messages and gifting set, a history of played
    /// gachas and points, and the sample people's follows, touches and acorns ("--sample-account"; stories and demos that
    /// show those ask for it). Off, it gets only what a new account gets: starter sets and models, the welcome gifts.</summary>
    public bool SeedNewAccountExtras { get; set; }

    /// <summary>At start, accounts that never sold get that listing and its orders too (a story continuing a sign-up).</summary>
    public bool SeedOrdersForExistingAccounts { get; set; }

    /// <summary>At start, users' accounts with no design of their own get the sample data of their own too (a story
    /// continuing a sign-up).</summary>
    public bool SeedExtrasForExistingAccounts { get; set; }

    /// <summary>The first start a new database's seed counts its dates from (Unix seconds); now when not set. Tests fix it
    /// to compare two seeds.</summary>
    public long? SeedTime { get; set; }

    /// <summary>Seconds after an order before a sample person delivers it, as its seller would (0: at the buyer's next look).</summary>
    public int SampleDeliverySeconds { get; set; } = 20;

    /// <summary>PBKDF2 rounds for stored passwords; tests lower it to stay fast.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Largest request body accepted, in bytes (JSON or multipart).</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Largest number of sections in one multipart upload.</summary>
    public int MaxMultipartParts { get; set; } = 16;

    /// <summary>Failed sign-ins for one e-mail address within the window after which it is refused for the rest of it.</summary>
    public int FailedSigninLimit { get; set; } = 10;

    /// <summary>Guest registrations from one device id within the window.</summary>
    public int RegistrationLimit { get; set; } = 10;

    /// <summary>The throttles' window, in seconds.</summary>
    public long ThrottleWindowSeconds { get; set; } = 600;

    /// <summary>
    /// A fault the write benchmark plants to prove its bound catches it: every picture upload's check takes this much
    /// longer. Zero (none) but there.
    /// </summary>
    public TimeSpan PlantedSlowPictureCheck { get; set; }

    /// <summary>
    /// "--gc-report": once listening the program prints "ready" and its address, then answers each line on standard
    /// input with the process's collections and pause total and the writer's writes, transactions and time held, and
    /// stops when its input closes (the load benchmark's
    /// service runs so, its clients in another process).
    /// </summary>
    public bool GcReport { get; set; }

    /// <summary>Make the static host's music when it is missing (tests that need no music turn it off to stay fast).</summary>
    public bool Music { get; set; } = true;

    /// <summary>Lowest level written to the console log.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    /// <summary>API paths answered "503 Service Unavailable", as by a service that is down (stories of a failed load).</summary>
    public IReadOnlyCollection<string> UnavailablePaths { get; set; } = [];

    /// <summary>Extra logging set-up run after the defaults (tests add a capturing provider here).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The default data folder: $XDG_DATA_HOME/lumvex/service (or ~/.local/share/lumvex/service).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "lumvex", "service");
    }

    /// <summary>Reads "--port N", "--data-dir DIR", "--reset", "--quiet", "--sample-delivery SECONDS", "--sample-account",
    /// "--gc-report", "--plant-slow-picture MS" (also "--name=value"); unknown options are an error.</summary>
    public static LocalServiceOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LocalServiceOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--port":
                    if (!int.TryParse(Value(), out var port) || port < 0 || port > 65535)
                        throw new ArgumentException("--port must be a number from 0 to 65535");
                    options.Port = port;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("--data-dir must not be empty");
                    options.DataDir = dir;
                    break;
                case "--sample-delivery":
                    if (!int.TryParse(Value(), out var seconds) || seconds < 0)
                        throw new ArgumentException("--sample-delivery must be a number of seconds, 0 or more");
                    options.SampleDeliverySeconds = seconds;
                    break;
                case "--plant-slow-picture":
                    if (!int.TryParse(Value(), out var ms) || ms < 0)
                        throw new ArgumentException("--plant-slow-picture must be a number of milliseconds, 0 or more");
                    options.PlantedSlowPictureCheck = TimeSpan.FromMilliseconds(ms);
                    break;
                case "--gc-report":
                    options.GcReport = true;
                    break;
                case "--reset":
                    options.Reset = true;
                    break;
                case "--quiet":
                    options.LogLevel = LogLevel.Warning;
                    break;
                case "--sample-account":
                    options.SeedNewAccountExtras = true;
                    options.SeedNewSellerOrders = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option {arg}");
            }
        }
        return options;
    }
}

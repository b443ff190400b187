using Lumvex.LocalService.Config;
using Lumvex.LocalService.Files;
using Lumvex.LocalService.Security;
using Lumvex.LocalService.Storage;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService;

/// <summary>What every handler may use: storage, served file roots, gateway values and the service's own address.</summary>
public sealed class ServiceContext
{
    internal ServiceContext(LocalServiceOptions options, Database database, GatewayConfigStore gateway,
        FileRoot images, FileRoot statics, PasswordHasher passwords, ILogger log)
    {
        Options = options;
        Database = database;
        Gateway = gateway;
        Images = images;
        Statics = statics;
        Passwords = passwords;
        Log = log;
        SigninThrottle = new Throttle(options.FailedSigninLimit, options.ThrottleWindowSeconds);
        RegistrationThrottle = new Throttle(options.RegistrationLimit, options.ThrottleWindowSeconds);
    }

    /// <summary>Failed sign-ins per e-mail address.</summary>
    public Throttle SigninThrottle { get; }

    /// <summary>Guest registrations per device id.</summary>
    public Throttle RegistrationThrottle { get; }

    public LocalServiceOptions Options { get; }
    public Database Database { get; }
    public GatewayConfigStore Gateway { get; }
    /// <summary>The image server's root ("images/" under the data folder, served at "/images/").</summary>
    public FileRoot Images { get; }
    /// <summary>The static host's root ("static/" under the data folder, served for "app/sound/bgm/" and "app/image/model/").</summary>
    public FileRoot Statics { get; }
    public PasswordHasher Passwords { get; }
    /// <summary>Where the pages of each list served last ended, so the next page seeks from there.</summary>
    public PageMarks Pages { get; } = new();
    public ILogger Log { get; }

    /// <summary>Where each upload's time goes, kept only for a benchmark that asks ("--gc-report").</summary>
    public Api.CallPhases? Phases { get; internal set; }

    /// <summary>"http://127.0.0.1:PORT/", known once the server is bound.</summary>
    public string BaseUrl { get; internal set; } = "";

    public static long UnixNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

namespace Lumvex.App.Shell;

/// <summary>
/// Where the gateway file is fetched from. A build setting with the local service's address as default;
/// the environment variable <see cref="EnvironmentVariable"/> or the app option "--gateway URL" override it.
/// </summary>
public static class GatewaySettings
{
    public const string DefaultUrl = "http://127.0.0.1:5080/gateway_config.json";
    public const string EnvironmentVariable = "LUMVEX_GATEWAY_URL";
    public const string Option = "--gateway";

    /// <summary>The gateway address of an engine's app.</summary>
    public static GatewayAddress Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static GatewayAddress Of(AppState state) => state.Part<GatewayAddress>();

    /// <summary>Takes "--gateway URL" from the options the host left to the app.</summary>
    public static void Configure(Lumvex.Engine.Engine engine, IReadOnlyList<string> extraOptions)
    {
        for (var i = 0; i < extraOptions.Count; i++)
        {
            if (extraOptions[i] != Option) continue;
            if (i + 1 >= extraOptions.Count) throw new ArgumentException($"{Option} needs an address");
            Of(engine).Url = extraOptions[i + 1];
        }
    }
}

/// <summary>The gateway address one run was given.</summary>
public sealed class GatewayAddress
{
    string? url;

    /// <summary>The app's gateway address; set by a test or the option, else the environment's or the default.</summary>
    public string Url
    {
        get => url ?? FromEnvironment() ?? GatewaySettings.DefaultUrl;
        set => url = value;
    }

    static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(GatewaySettings.EnvironmentVariable) is { Length: > 0 } v ? v : null;
}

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

    static string? url;

    public static string Url
    {
        get => url ?? FromEnvironment() ?? DefaultUrl;
        set => url = value;
    }

    static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v ? v : null;

    /// <summary>Takes "--gateway URL" from the options the host left to the app.</summary>
    public static void Configure(IReadOnlyList<string> extraOptions)
    {
        for (var i = 0; i < extraOptions.Count; i++)
        {
            if (extraOptions[i] != Option) continue;
            if (i + 1 >= extraOptions.Count) throw new ArgumentException($"{Option} needs an address");
            url = extraOptions[i + 1];
        }
    }

    public static void Reset() => url = null;
}

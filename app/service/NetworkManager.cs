using Lumvex.App.Shell;
using Lumvex.Engine.Net;

namespace Lumvex.App.Service;

/// <summary>
/// The two server addresses the gateway names: the application server every request goes to and the
/// image server every picture comes from. One pair per running app (<see cref="Shell.AppState"/>);
/// nothing is set until the gateway has answered.
/// </summary>
public static class NetworkManager
{
    static ServiceAddress Address => Shell.AppState.Current.Part<ServiceAddress>();
    static ServiceAddress Read => Shell.AppState.Reading(nameof(NetworkManager)).Part<ServiceAddress>();

    /// <summary>The application server's base address.</summary>
    public static string? domain { get => Read.domain; set => Address.domain = value; }

    /// <summary>The image server's base address.</summary>
    public static string? s3 { get => Read.s3; set => Address.s3 = value; }

    /// <summary>The client every send goes through; tests put one with their own handler here.</summary>
    public static HttpService Http
    {
        get => Read.Client;
        set => Address.http = value;
    }

    /// <summary>The API base every request address starts with.</summary>
    public static string url
    {
        get
        {
            if (string.IsNullOrEmpty(domain))
                throw new InvalidOperationException("no application server address yet: the gateway has not answered");
            return Join(domain, "api");
        }
    }

    /// <summary>True once the gateway has named the application server.</summary>
    public static bool HasUrl => !string.IsNullOrEmpty(domain);

    public static void SetUrl(string? apServer, string? imageServer)
    {
        domain = apServer;
        s3 = imageServer;
    }

    /// <summary>
    /// Joins two address parts: either side alone when the other is empty, the right alone when it
    /// starts with "/", and exactly one "/" between them otherwise.
    /// </summary>
    public static string Join(string? left, string? right) => ServiceAddress.Join(left, right);
}

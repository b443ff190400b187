using Lumvex.Engine.Net;

namespace Lumvex.App.Service;

/// <summary>
/// The two server addresses the gateway names: the application server every request goes to and the
/// image server every picture comes from. One pair per running app (<see cref="Shell.AppState"/>);
/// nothing is set until the gateway has answered.
/// </summary>
public static class NetworkManager
{
    /// <summary>The addresses and client of the app <paramref name="engine"/> runs.</summary>
    public static ServiceAddress Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static ServiceAddress Of(AppState state) => state.Part<ServiceAddress>();

    extension(ServiceAddress address)
    {
        /// <summary>The client every send goes through; tests put one with their own handler here.</summary>
        public HttpService Http
        {
            get => address.Client;
            set => address.http = value;
        }

        /// <summary>The API base every request address starts with.</summary>
        public string url
        {
            get
            {
                if (string.IsNullOrEmpty(address.domain))
                    throw new InvalidOperationException("no application server address yet: the gateway has not answered");
                return Join(address.domain, "api");
            }
        }

        /// <summary>True once the gateway has named the application server.</summary>
        public bool HasUrl => !string.IsNullOrEmpty(address.domain);

        public void SetUrl(string? apServer, string? imageServer)
        {
            address.domain = apServer;
            address.s3 = imageServer;
        }
    }

    /// <summary>
    /// Joins two address parts: either side alone when the other is empty, the right alone when it
    /// starts with "/", and exactly one "/" between them otherwise.
    /// </summary>
    public static string Join(string? left, string? right) => ServiceAddress.Join(left, right);
}

using Lumvex.Engine.Net;

namespace Lumvex.App.Shell;

/// <summary>
/// The service's addresses and client of one running app (<see cref="AppState"/>); the service layer sets them
/// once the gateway has answered, and the shell's own downloads (the music) read the client from here.
/// </summary>
public sealed class ServiceAddress
{
    public string? domain;
    public string? s3;
    public HttpService? http;

    /// <summary>The client sends go through: the one given, else the shared one.</summary>
    public HttpService Client => http ?? HttpService.Shared;

    /// <summary>
    /// Joins two address parts: either side alone when the other is empty, the right alone when it
    /// starts with "/", and exactly one "/" between them otherwise.
    /// </summary>
    public static string Join(string? left, string? right)
    {
        if (string.IsNullOrEmpty(left)) return right ?? "";
        if (string.IsNullOrEmpty(right)) return left;
        if (right.StartsWith('/')) return right;
        if (left.EndsWith('/')) return left + right;
        return left + "/" + right;
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.LocalService;

namespace Lumvex.App.Tests.Service;

/// <summary>The app's request records and the local service's routes name the same paths, so a renamed path on either side fails here.</summary>
public class ServiceContractTests : IDisposable
{
    const string Base = "http://contract.test/";

    /// <summary>Routes of the service that no app record sends: the operator's own calls, made by hand or by scripts.</summary>
    static readonly string[] OperatorRoutes = Array.Empty<string>();

    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>Every concrete request record of the app with the API path its address ends in.</summary>
    List<(Type Record, string Path)> AppPaths()
    {
        NetworkManager.Of(h.Host.Engine).SetUrl(Base, Base + "images/");
        var list = new List<(Type, string)>();
        foreach (var t in AppLayers.Types)
        {
            if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Request).IsAssignableFrom(t)) continue;
            if (t == typeof(GatewayChecker)) continue; // the gateway file is fetched from its own address
            // The address is read without running a constructor: it must not hang on a field a caller sets.
            var record = (Request)RuntimeHelpers.GetUninitializedObject(t);
            string url;
            try { url = record.Url; }
            catch (Exception e) when (e is NullReferenceException or InvalidOperationException) { url = "(no address: " + e.Message + ")"; }
            list.Add((t, url.StartsWith(Base + "api/", StringComparison.Ordinal) ? url[(Base.Length + 4)..] : url));
        }
        return list;
    }

    [Fact]
    public void Every_path_a_record_sends_has_a_route_and_every_route_is_sent()
    {
        var routes = LocalServiceHost.ApiPaths().ToHashSet(StringComparer.Ordinal);
        var sent = AppPaths();
        Assert.True(sent.Count > 100, $"only {sent.Count} request records found");

        var unrouted = sent.Where(s => !routes.Contains(s.Path)).Select(s => $"{s.Record.FullName} sends \"{s.Path}\"").ToList();
        Assert.True(unrouted.Count == 0, "paths the service has no route for:\n" + string.Join("\n", unrouted));

        var sentPaths = sent.Select(s => s.Path).ToHashSet(StringComparer.Ordinal);
        var unsent = routes.Where(r => !sentPaths.Contains(r) && !OperatorRoutes.Contains(r)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unsent.Count == 0, "routes no record sends (add them to the operator routes if only the operator calls them):\n" + string.Join("\n", unsent));

        // The operator's list stays true: each is a route, and no record sends it.
        Assert.All(OperatorRoutes, r => Assert.True(routes.Contains(r) && !sentPaths.Contains(r), $"operator route \"{r}\""));
    }
}

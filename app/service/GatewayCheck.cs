using Lumvex.Engine.Platform;

namespace Lumvex.App.Service;

/// <summary>What the gateway file says this build may do; the values are the account flow's result codes.</summary>
public enum GatewayOutcome
{
    Failed = -99,
    Maintenance = -2,
    Update = -1,
    Passed = 0,
}

/// <summary>The gateway decision: maintenance first, then the minimum version, then which server to use.</summary>
public static class GatewayCheck
{
    public const string StorePage = "market://details?id=jp.vantel.lumvex";

    /// <summary>Decides without side effects; <paramref name="apServer"/> is the server to use when it passes.</summary>
    public static GatewayOutcome Decide(GatewayResponse res, int appVersion, out string? apServer)
    {
        apServer = null;
        if (res.maintenance_android >= 1) return GatewayOutcome.Maintenance;
        if (appVersion < res.min_version_android) return GatewayOutcome.Update;
        apServer = appVersion == res.review_version_android ? res.beta_ap_server : res.ap_server;
        // Only a file that lets the app on needs servers: empty ones would leave every later request failing.
        if (GatewayResponse.IsWebAddress(apServer) && GatewayResponse.IsWebAddress(res.image_server)) return GatewayOutcome.Passed;
        apServer = null;
        return GatewayOutcome.Failed;
    }

    /// <summary>
    /// Stores the terms and review versions, then acts: a message and quitting for maintenance or an old build,
    /// the server addresses when it passed. A passing file without usable servers counts as a failed fetch.
    /// </summary>
    public static GatewayOutcome Apply(Lumvex.Engine.Engine engine, GatewayResponse res)
    {
        var facts = engine.GetSystem<AppState>().Facts;
        facts.termsVer = res.terms_ver;
        facts.reviewVersion = res.review_version_android;
        var outcome = Decide(res, AppBuild.Version, out var apServer);
        switch (outcome)
        {
            case GatewayOutcome.Maintenance:
                Log.Info("gateway: maintenance");
                DialogOk.Show(StringManager.Of(engine).Get("common.maintenance"), Device.Quit, "OK");
                break;
            case GatewayOutcome.Update:
                Log.Info($"gateway: version {AppBuild.Version} is below the minimum {res.min_version_android}");
                DialogOk.Show(StringManager.Of(engine).Get("common.update"), () =>
                {
                    Device.OpenUrl(StorePage);
                    Device.Quit();
                }, "OK");
                break;
            case GatewayOutcome.Passed:
                NetworkManager.Of(engine).SetUrl(apServer, res.image_server);
                Log.Info($"gateway: passed, server {apServer}{(facts.IsReviewVersion ? " (review)" : "")}");
                break;
            default:
                RecordFailure(engine, "the gateway file names no usable application or image server for this build");
                break;
        }
        return outcome;
    }

    /// <summary>A failed fetch goes to crash reporting as a logged exception with the error text.</summary>
    public static void RecordFailure(Lumvex.Engine.Engine engine, string? error)
    {
        var text = string.IsNullOrEmpty(error) ? "gateway fetch failed" : error;
        Log.Warning($"gateway check failed: {text}");
        AppSdk.Of(engine).CrashReporting.RecordException(new GatewayException(text));
    }
}

public sealed class GatewayException(string message) : Exception(message);

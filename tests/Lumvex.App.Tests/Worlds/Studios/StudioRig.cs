using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Worlds.Studios;

/// <summary>
/// A headless engine with the shell's and the studio's templates, a scripted service and a signed-in user;
/// the back key is pressed through <see cref="PressBack"/>.
/// </summary>
internal sealed class StudioRig : IDisposable
{
    public readonly ServiceRig H;

    public StudioRig()
    {
        // The shell's hooks are left alone: other collections' tests use them at the same time.
        H = new ServiceRig();
        H.Host.FrameTime = 1f / 60f;
        ShellTemplates.Register(H.Host.Engine);
        StudioTemplates.Register(H.Host.Engine);
        Lumvex.App.Avatar.UserAvatarView.Register(H.Host.Engine);
        ReservedWord.Parse(ReservedWord.Of(H.Host.Engine), "admin\nlumvex");
        Lumvex.App.Tests.Shell.Loading.TextLoading.LoadTexts(H);
        H.SignIn("me", "token");
        World.Of(H.Host.Engine).user.nickname = "Mina";
    }

    public Engine.Engine Engine => H.Host.Engine;
    public FakeServer Server => H.Server;

    public void Step(int frames = 1) => H.Host.Step(frames);

    public void StepUntil(Func<bool> done, int max = 600) => Assert.True(H.Host.StepUntilRealtime(done, Lumvex.TestSupport.Waits.Limit), "the condition did not hold");

    /// <summary>The device back key's rule, as the app runs it when the key goes down.</summary>
    public void PressBack()
    {
        BackKey.Press(H.Host.Engine);
        Step();
    }

    /// <summary>The JSON bodies the service was sent on a path, in order.</summary>
    public List<JsonValue> Sent(string path) =>
        [.. Server.Seen.Where(s => s.Uri.AbsolutePath.EndsWith("/" + path, StringComparison.Ordinal)).Select(s => JsonValue.Parse(s.Text))];

    public static string StudioJson(int id, string name, int body = 2, string kind = "L") =>
        "{\"code\":200,\"studio\":{\"studio_id\":" + id + ",\"studio_name\":\"" + name + "\",\"studio_description\":\"\",\"top_no\":" + body
        + ",\"top_color\":1,\"body_no\":" + body + ",\"body_color\":1,\"sign_kind\":\"" + kind
        + "\",\"sign_no\":1,\"sign_color\":1,\"interior_no\":1,\"sale_count\":0}}";

    public void Dispose()
    {
        H.Dispose();
    }
}

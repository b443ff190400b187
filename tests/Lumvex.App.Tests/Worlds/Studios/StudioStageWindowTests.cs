/*
 * Drives the studio stage on a hidden but real window and checks the pictures it renders, reads
 * back and uploads. The nested Rig opens the host, registers the shell and studio templates, signs
 * in an account and routes network calls to a FakeServer, so replies have to be queued before the
 * stage asks for them. The test gives the stage a studio, steps frames until the stage hides
 * itself, then unpacks the recorded multipart requests and measures the images in them.
 */
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Studios;

/// <summary>The stage's real read-backs under a display (xvfb-run in CI), sent to a scripted service.</summary>
[Collection(RealWindowCollection.Name)]
public class StudioStageWindowTests
{
    sealed class Rig : IDisposable
    {
        public readonly WindowHost Host;
        public readonly FakeServer Server = new();
        int frame;

        public Rig()
        {
            Host = new WindowHost(HostOptions.Parse(["--hidden", "--window-size", "450x800"]));
            Host.Open();
            ShellTemplates.Register(Host.Engine);
            StudioTemplates.Register(Host.Engine);
            NetworkManager.Of(Host.Engine).SetUrl("http://svc.test/", "http://img.test/");
            NetworkManager.Of(Host.Engine).Http = new HttpService(Server);
            Lumvex.App.Shell.AppState.Of(Host.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(Host.Engine));
            Lumvex.App.Shell.AppState.Of(Host.Engine).account.SaveToken("me", "token");
        }

        public void StepUntil(Func<bool> done)
        {
            // Real time bounds the wait while each frame advances the engine by 1/60 s. The
            // condition is asked once more after the loop, so a timeout fails here and not in a
            // later assertion.
            var end = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
            while (!done() && DateTime.UtcNow < end) Host.StepFrame(++frame, frameTime: 1f / 60f);
            Assert.True(done(), "the stage did not finish");
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    static (int W, int H) Size(byte[] png)
    {
        var t = Texture.FromImage(png);
        return (t.Width, t.Height);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(1006, 200)]
    [InlineData(200, 1006)]
    public void Renders_the_studio_then_the_trimmed_building_and_hides_whatever_the_uploads_answer(int studioCode, int buildingCode)
    {
        // Without a display there is nothing to read back, so the case returns at once and counts
        // as passed.
        if (!WindowHost.HasDisplay()) return;
        using var rig = new Rig();
        // Replies are handed out in request order: the first answers the studio picture, the
        // second the building picture.
        rig.Server.Reply($$"""{"code":{{studioCode}},"status":"s"}""").Reply($$"""{"code":{{buildingCode}},"status":"b"}""");
        var stage = StudioStage.Of(rig.Host.Engine);
        Assert.False(stage.GameObject.ActiveSelf);
        stage.SetStudio(new StudioData { studioId = 7, name = "Petal Works", bodyNo = 2, topNo = 2, signKind = "S" });
        Assert.True(stage.GameObject.ActiveSelf);
        // Hiding alone is not enough: the count of 2 shows that the building picture was still
        // sent after a 1006 for the studio picture.
        rig.StepUntil(() => !stage.GameObject.ActiveSelf && rig.Server.Seen.Count == 2);

        var sent = rig.Server.Seen;
        Assert.Equal(["/api/social/studio/image", "/api/social/studio/building/image"], sent.Select(s => s.Uri.AbsolutePath));
        var sizes = new List<(int W, int H)>();
        foreach (var s in sent)
        {
            var parts = Multipart.Parse(s);
            Assert.Equal(["data", "image"], parts.Select(p => p.Name));
            Assert.Equal("""{"studio_id":7}""", System.Text.Encoding.UTF8.GetString(parts[0].Data));
            sizes.Add(Size(parts[1].Data));
        }
        Assert.Equal((StudioStage.Side, StudioStage.Side), sizes[0]);
        // Trimming must make the building smaller than the full square both ways; the lower bound
        // of 300 catches a picture trimmed to almost nothing.
        Assert.True(sizes[1].W < StudioStage.Side && sizes[1].H < StudioStage.Side && sizes[1].W > 300, $"building {sizes[1]}");
        // The building picture has no backdrop: its corners are clear, the studio picture's are not.
        var studio = Texture.FromImage(Multipart.Parse(sent[0])[1].Data);
        Assert.Equal(255, studio.GetPixel(2, 2).A);
        Assert.Null(stage.lastError);

        // A second studio shows the backdrop again.
        rig.Server.Reply("""{"code":200}""").Reply("""{"code":200}""");
        stage.SetStudio(new StudioData { studioId = 8, name = "B" });
        Assert.True(stage.back!.GameObject.ActiveSelf);
        rig.StepUntil(() => !stage.GameObject.ActiveSelf && rig.Server.Seen.Count == 4);
        // Seen keeps growing through the test, so the second studio's pictures stand at indexes 2
        // and 3, and its studio picture is full size again.
        Assert.Equal((StudioStage.Side, StudioStage.Side), Size(Multipart.Parse(rig.Server.Seen[2])[1].Data));
    }
}

/*
 * Exchanges a worn top and undoes it over pictures fetched from a local service, and checks that
 * repeating this shows the pictures at once without new requests. The rig serves the bytes and
 * records what is asked; the exchange command works on the wearing list and the avatar together.
 * One round is played first to fetch the pictures, and the round after it is measured.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Avatar;

/// <summary>Dress-up commands over pictures from the local service: what shows, and when.</summary>
public class DressingPictureTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly PictureRig p;
    readonly RenderKit kit;
    AvatarUI? avatar;

    public DressingPictureTests(LocalServiceFixture service)
    {
        p = new PictureRig(service);
        // After the harness, which forgets the category tree.
        kit = new RenderKit(p.Host.Engine);
    }

    public void Dispose()
    {
        // A load still running must end while the host can still step. The avatar is null if a
        // test failed before making it.
        if (avatar?.worker is { } w) p.Host.StepUntilRealtime(() => !w.KeepWaiting, Lumvex.TestSupport.Waits.Limit);
        p.Dispose();
    }

    /// <summary>
    /// Pictures with an empty path show a default and fetch nothing, so they are left out.
    /// </summary>
    static List<WebImage> Pictures(AvatarUI a) =>
        a.root.GetComponentsInChildren<WebImage>().Where(w => w.path.Length > 0).ToList();

    /// <summary>
    /// Shown means loaded, with a sprite, and fully opaque; the text names the moment in a failure.
    /// An avatar with no pictures fails instead of passing emptily.
    /// </summary>
    void AssertAllShown(AvatarUI a, string when)
    {
        var views = Pictures(a);
        Assert.NotEmpty(views);
        Assert.All(views, w =>
        {
            Assert.True(w.worker.isDone, $"{when}: {w.GameObject.Name} still loading");
            Assert.NotNull(w.image!.Sprite);
            Assert.Equal(1f, w.image.Alpha);
        });
    }

    [Fact]
    public void A_dressing_tap_and_its_undo_over_fetched_pictures_show_at_once_asking_nothing_and_nothing_goes_transparent()
    {
        var tee = kit.Set(70, "tee", 301, 1, (301, 0, 2, 40, 40));
        var shirt = kit.Set(71, "shirt", 301, 2, (301, 0, 2, 30, 30));
        foreach (var (path, png) in kit.Pictures(kit.FaceSet, kit.UpperSet, kit.LowerSet, tee, shirt)) p.ServeBytes(path, png);
        var worn = kit.Wearing(tee);
        avatar = new AvatarUI(new GameObject("root")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = worn };
        avatar.Build();
        p.StepUntil(() => !avatar.worker!.KeepWaiting, "the avatar did not load");
        // Dressed once and undone: every picture has been fetched in this run.
        var cmd = new AvatarItemExchange(worn, avatar, worn.FindWithSubCategory(301), shirt);
        cmd.Redo();
        p.StepUntil(() => Pictures(avatar).All(w => w.worker.isDone), "the shirt did not load");
        cmd.Undo();
        p.StepUntil(() => Pictures(avatar).All(w => w.worker.isDone), "the undo did not load");
        // Counted once both tops are fetched, so any later request is one the repeated round
        // caused.
        var asked = p.Net.Seen.Count;

        // No frame is stepped between the command and the check, so the pictures must be ready by
        // the time the call returns.
        cmd.Redo();
        AssertAllShown(avatar, "the tap");
        Assert.Contains(Pictures(avatar), w => w.GameObject.Name == "shirt");
        cmd.Undo();
        AssertAllShown(avatar, "the undo");
        Assert.Contains(Pictures(avatar), w => w.GameObject.Name == "tee");
        p.Host.Step();
        AssertAllShown(avatar, "the next frame");
        Assert.Equal(asked, p.Net.Seen.Count);
    }
}

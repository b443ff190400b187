/*
 * Checks how the static resource cache loads, shares and frees assets, using a provider that
 * serves byte arrays from a dictionary. The constructor resets the cache and registers the
 * provider, and Dispose resets it again, so no test sees what another loaded. The sweep tests load
 * or track objects, keep some of them through holds or live components, then compare the count
 * from UnloadUnused with each object's IsReleased. Since the cache is static state, the class sits
 * in a collection that does not run in parallel with others.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Tests.Media;

[Collection(nameof(ResourcesCollection))]
public sealed class ResourcesTests : IDisposable
{
    public ResourcesTests()
    {
        Resources.ResetForTests();
        // The keys carry extensions while the tests ask without them, so a hit shows that the
        // lookup finds the extension itself. The text entry starts with a byte order mark, and the
        // broken picture is a PNG signature with a single byte after it.
        var files = new Dictionary<string, byte[]>
        {
            ["Sprites/dot.png"] = new Texture(2, 2).EncodeToPng(),
            ["Sound/click.wav"] = SilentWav(),
            ["string.txt"] = System.Text.Encoding.UTF8.GetBytes("\uFEFFkey|ko|en|ja"),
            ["Sprites/broken.png"] = [137, 80, 78, 71, 13, 10, 26, 10, 0],
        };
        // An unknown path gives null here, which tells the cache that this provider has no such
        // file.
        Resources.AddProvider(p => files.GetValueOrDefault(p));
    }

    static byte[] SilentWav() => AudioClip.Silent("s", 0.1f).Data!;

    public void Dispose() => Resources.ResetForTests();

    [Fact]
    public void FindsByPathWithOrWithoutExtensionAndCaches()
    {
        var a = Resources.LoadTexture("Sprites/dot");
        Assert.NotNull(a);
        Assert.Same(a, Resources.LoadTexture("Sprites/dot"));
        Assert.NotNull(Resources.LoadAudioClip("Sound/click"));
        // The expected text has no byte order mark although the stored bytes begin with one, so
        // loading must strip it.
        Assert.Equal("key|ko|en|ja", Resources.LoadText("string"));
        Assert.Null(Resources.LoadTexture("Sprites/none"));
        // Bytes that are found but cannot be decoded end as null, like a missing file, and not as
        // an exception.
        Assert.Null(Resources.LoadTexture("Sprites/broken"));
    }

    [Fact]
    public void SweepFreesWhatNobodyHoldsAndKeepsTheRest()
    {
        var held = Resources.LoadTexture("Sprites/dot")!;
        var clip = Resources.LoadAudioClip("Sound/click")!;
        // A texture made at run time has no path, so Track is what makes it known to the sweep.
        var runtime = Resources.Track(new Texture(4, 4) { Name = "download" });
        using (Resources.Hold(held))
        {
            // The two freed are the clip and the tracked texture; the third object survives
            // through its hold.
            Assert.Equal(2, Resources.UnloadUnused());
            Assert.False(held.IsReleased);
            Assert.True(clip.IsReleased);
            Assert.True(runtime.IsReleased);
            // A freed asset must also leave the cache, or this load would hand out the released
            // clip.
            Assert.NotSame(clip, Resources.LoadAudioClip("Sound/click"));
        }
        Assert.Equal(0, Resources.HolderCount(held));
        Resources.UnloadUnused();
        Assert.True(held.IsReleased);
        var again = Resources.LoadTexture("Sprites/dot");
        Assert.NotSame(held, again);
        Assert.False(again!.IsReleased);
    }

    [Fact]
    public void SweepKeepsWhatLiveComponentsShowOrPlayEvenWhenHidden()
    {
        using var host = new HeadlessHost();
        var shown = Resources.LoadTexture("Sprites/dot")!;
        var hidden = Resources.Track(new Texture(2, 2) { Name = "hidden" });
        var clip = Resources.LoadAudioClip("Sound/click")!;
        var loose = Resources.Track(new Texture(2, 2) { Name = "loose" });

        var image = new GameObject("image").AddComponent<Lumvex.Engine.UI.Image>(i => i.Sprite = Sprite.FromTexture(shown));
        var screen = new GameObject("screen");
        new GameObject("raw", screen).AddComponent<Lumvex.Engine.UI.RawImage>(r => r.Texture = hidden);
        // Switching off the parent hides the RawImage but leaves the component alive, so its
        // texture still counts as used.
        screen.SetActive(false);
        var sound = new GameObject("sound").AddComponent<AudioSource>(a => a.Clip = clip);

        Assert.Equal(1, Resources.UnloadUnused());
        Assert.True(loose.IsReleased);
        Assert.False(shown.IsReleased);
        Assert.False(hidden.IsReleased);
        Assert.False(clip.IsReleased);

        // A use can end in two ways: the component is destroyed, or its property is cleared as
        // with the clip below.
        GameObject.DestroyImmediate(image.GameObject);
        sound.Clip = null;
        Resources.UnloadUnused();
        Assert.True(shown.IsReleased);
        Assert.True(clip.IsReleased);
        Assert.False(hidden.IsReleased);

        // The app sweeps every few seconds on every screen, idle or not: a sweep allocates nothing, whether it
        // frees nothing or the last picture of a screen left behind.
        Resources.UnloadUnused();
        Assert.Equal((0, 0L), Sweep());
        Resources.Track(new Texture(2, 2) { Name = "left behind" });
        Assert.Equal((1, 0L), Sweep());

        static (int Freed, long Bytes) Sweep()
        {
            // This counter covers the current thread only and does not drop on a collection, so
            // the difference is what the sweep itself allocated.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var freed = Resources.UnloadUnused();
            return (freed, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void HoldsCountAndTheSharedBlackIsNeverFreed()
    {
        var t = Resources.LoadTexture("Sprites/dot")!;
        Resources.Acquire(t);
        Resources.Acquire(t);
        // Two acquires less one release leave one hold, enough to survive the next sweep.
        Resources.ReleaseHold(t);
        Resources.UnloadUnused();
        Assert.False(t.IsReleased);
        Resources.ReleaseHold(t);
        Resources.ReleaseHold(t); // one too many is harmless
        // Tracking puts the shared texture within reach of the sweep without a holder, and it
        // still has to stay.
        Resources.Track(Texture.Black);
        Resources.UnloadUnused();
        Assert.True(t.IsReleased);
        Assert.False(Texture.Black.IsReleased);
    }
}

[CollectionDefinition(nameof(ResourcesCollection), DisableParallelization = true)]
public sealed class ResourcesCollection;

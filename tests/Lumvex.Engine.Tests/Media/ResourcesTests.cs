namespace Lumvex.Engine.Tests.Media;

[Collection(nameof(ResourcesCollection))]
public sealed class ResourcesTests : IDisposable
{
    public ResourcesTests()
    {
        Resources.ResetForTests();
        var files = new Dictionary<string, byte[]>
        {
            ["Sprites/dot.png"] = new Texture(2, 2).EncodeToPng(),
            ["Sound/click.wav"] = SilentWav(),
            ["string.txt"] = System.Text.Encoding.UTF8.GetBytes("\uFEFFkey|ko|en|ja"),
            ["Sprites/broken.png"] = [137, 80, 78, 71, 13, 10, 26, 10, 0],
        };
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
        Assert.Equal("key|ko|en|ja", Resources.LoadText("string"));
        Assert.Null(Resources.LoadTexture("Sprites/none"));
        Assert.Null(Resources.LoadTexture("Sprites/broken"));
    }

    [Fact]
    public void SweepFreesWhatNobodyHoldsAndKeepsTheRest()
    {
        var held = Resources.LoadTexture("Sprites/dot")!;
        var clip = Resources.LoadAudioClip("Sound/click")!;
        var runtime = Resources.Track(new Texture(4, 4) { Name = "download" });
        using (Resources.Hold(held))
        {
            Assert.Equal(2, Resources.UnloadUnused());
            Assert.False(held.IsReleased);
            Assert.True(clip.IsReleased);
            Assert.True(runtime.IsReleased);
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
    public void HoldsCountAndTheSharedBlackIsNeverFreed()
    {
        var t = Resources.LoadTexture("Sprites/dot")!;
        Resources.Acquire(t);
        Resources.Acquire(t);
        Resources.ReleaseHold(t);
        Resources.UnloadUnused();
        Assert.False(t.IsReleased);
        Resources.ReleaseHold(t);
        Resources.ReleaseHold(t); // one too many is harmless
        Resources.Track(Texture.Black);
        Resources.UnloadUnused();
        Assert.True(t.IsReleased);
        Assert.False(Texture.Black.IsReleased);
    }
}

[CollectionDefinition(nameof(ResourcesCollection), DisableParallelization = true)]
public sealed class ResourcesCollection;

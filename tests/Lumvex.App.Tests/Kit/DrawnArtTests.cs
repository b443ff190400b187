/*
 * Checks how DrawnArt keeps its pictures, in memory for one run and as PNG files for later ones,
 * how it replaces a spoilt file and clears old folders, and how much memory the studio and street
 * drawings allocate. The cache tests hand it a drawing function that records its calls, so the
 * record shows whether a picture was drawn or read back.
 */
using Lumvex.App.Kit;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;

namespace Lumvex.App.Tests.Kit;

public class DrawnArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, which Dispose removes.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lumvex-drawn-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    /// <summary>
    /// The shade goes into red, so a test can tell from one pixel which picture it got.
    /// </summary>
    static Texture Plain(byte shade)
    {
        var t = new Texture(4, 3);
        t.Fill(new Color32(shade, 10, 20, 255));
        return t;
    }

    [Fact]
    public void A_picture_is_drawn_once_per_build_and_read_back_by_later_runs_a_spoilt_one_drawn_again()
    {
        var drawn = new List<string>();
        // Each call makes a fresh DrawnArt over the same root, as a later run would. Red is the
        // first letter of the path, so "a" gives 97.
        DrawnArt Make() => new("t", ["a", "b"], p => { lock (drawn) drawn.Add(p); return Plain((byte)p[0]); }, root);

        var first = Make();
        var png = first.Png("a")!;
        Assert.Same(png, first.Png("a"));
        // A path outside the given list yields null and is not drawn.
        Assert.Null(first.Png("c"));
        Assert.Equal(["a"], drawn);
        Assert.True(File.Exists(Path.Combine(first.Folder, "a.png")));

        var later = Make();
        Assert.Equal(png, later.Png("a"));
        Assert.Equal((byte)'a', later.Image("a")!.Pixels[0].R);
        Assert.Equal(["a"], drawn);

        // Three bytes cannot be a PNG, so the file exists but does not decode. It must be drawn
        // again and the file overwritten with a good one.
        File.WriteAllBytes(Path.Combine(first.Folder, "b.png"), [1, 2, 3]);
        var spoilt = Make();
        Assert.Equal((byte)'b', spoilt.Image("b")!.Pixels[0].R);
        Assert.Equal(["a", "b"], drawn);
        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(Path.Combine(first.Folder, "b.png")), out _, out _));
    }

    [Fact]
    public void Prepare_draws_everything_on_workers_and_drops_old_folders_of_other_builds_no_other_run_holds()
    {
        // Six other builds: the three newest stay, of the three older one is recent (kept), one is old (dropped) and one
        // is as old but another run holds it (kept).
        var folders = Enumerable.Range(0, 6).Select(i => Path.Combine(root, $"app-v1-other{i}")).ToList();
        foreach (var f in folders) Directory.CreateDirectory(f);
        File.WriteAllBytes(Path.Combine(folders[5], "held.png"), [1]);
        using var otherRun = CacheLease.Open(folders[5]);
        // Times are set last, since adding a file to a folder can renew its write time. Folders 0
        // to 3 become 0 to 3 minutes old, 4 and 5 two hours, so only index 4 may go.
        foreach (var (f, i) in folders.Select((f, i) => (f, i)))
            Directory.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(i >= 4 ? -120 : -i));
        var threads = new List<int>();
        var art = new DrawnArt("w", ["a", "b", "c"], p => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); return Plain(1); }, root);
        // Waiting blocks the test's own thread, so its id must be missing from the record.
        Assert.True(art.Prepare().Wait(Lumvex.TestSupport.Waits.Limit), "the pictures were not drawn");
        Assert.Equal(3, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.NotNull(art.Png("c"));
        Assert.Equal(3, threads.Count);
        Assert.Equal([true, true, true, true, false, true], folders.Select(Directory.Exists));
        Assert.True(File.Exists(Path.Combine(folders[5], "held.png")));
        Assert.True(Directory.Exists(Path.GetDirectoryName(art.Folder)));
    }

    /// <summary>Drawing allocates its canvas, its texture and a little per shape, never per pixel.</summary>
    [Fact]
    public void The_drawings_allocate_nothing_per_pixel()
    {
        var over = new List<string>();
        foreach (var path in StudioArt.Paths.Concat(StreetArt.Paths))
        {
            // The counter covers the current thread only. A 100 by 100 picture may take 240,000 +
            // 262,144 = 502,144 bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var tex = path.StartsWith("Studio/", StringComparison.Ordinal) ? StudioArt.Art.Draw(path) : StreetArt.Art.Draw(path);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The float canvas (16 B a pixel), the texture (4 B) and the sprite's copy, with room for the shapes.
            var bound = tex.Width * tex.Height * 24L + 256 * 1024;
            // Gathers every picture over its bound, so one failure names them all.
            if (bytes > bound) over.Add($"{path}: {bytes:N0} B for {tex.Width}x{tex.Height}");
        }
        Assert.Empty(over);
    }
}

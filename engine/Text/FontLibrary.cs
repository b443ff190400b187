namespace Lumvex.Engine.Text;

/// <summary>
/// The app's fonts: a regular and a medium text font (Latin sans, then CJK, then icons) and an icon font,
/// found through fontconfig among the Debian font packages, sharing one glyph cache.
/// </summary>
public sealed class FontLibrary
{
    const string LatinPackage = "fonts-noto-core", CjkPackage = "fonts-noto-cjk", IconPackage = "fonts-material-design-icons-iconfont";
    const string Noto = "/usr/share/fonts/truetype/noto/", NotoCjk = "/usr/share/fonts/opentype/noto/", DejaVu = "/usr/share/fonts/truetype/dejavu/";
    const string IconFile = "/usr/share/fonts/truetype/material-design-icons-iconfont/MaterialIcons-Regular.ttf";

    // immutable cache: the machine's font files, read once for the process; what is missing stays missing.
    static FontLibrary? defaultLibrary;
    static FontException? defaultFailure;
    static Task<FontLibrary>? ahead;

    FontLibrary(TextFont regular, TextFont medium, TextFont icons, GlyphCache glyphs)
    {
        Regular = regular;
        Medium = medium;
        Icons = icons;
        this.glyphs = glyphs;
    }

    readonly GlyphCache glyphs;

    /// <summary>The library found on this machine, loaded on first use; throws <see cref="FontException"/> naming the missing packages.</summary>
    public static FontLibrary Default
    {
        get
        {
            var known = Volatile.Read(ref defaultLibrary);
            if (known != null) return known;
            // Remember a failure so a label drawn every frame does not search the disk every frame.
            if (Volatile.Read(ref defaultFailure) is { } failed) throw new FontException(failed.Message, failed);
            var at = Hosts.StartMarks.Now;
            try { return defaultLibrary = Loading(start: false).GetAwaiter().GetResult(); }
            catch (FontException e) { defaultFailure = e; throw; }
            finally { Hosts.StartMarks.Since(at, "waited for the fonts (frame thread)"); }
        }
    }

    /// <summary>
    /// Starts loading <see cref="Default"/> on a worker, so the first text drawn waits for what is left of it rather
    /// than reading and parsing the font files on the frame thread; call once before the window opens.
    /// </summary>
    public static void LoadAhead()
    {
        if (defaultLibrary != null || defaultFailure != null || ahead != null) return;
        var at = Hosts.StartMarks.Now;
        Loading(start: true).ContinueWith(t =>
        {
            Hosts.StartMarks.Since(at, "fonts read (worker)");
            var warm = Hosts.StartMarks.Now;
            WarmUp(t.Result);
            Hosts.StartMarks.Since(warm, "text layout warmed (worker)");
        }, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion,
            System.Threading.Tasks.TaskScheduler.Default);
    }

    // Engines on several threads may ask for the library first at once: they share one load, so every one of them
    // ends on the same fonts and glyph cache.
    static Task<FontLibrary> Loading(bool start)
    {
        if (Volatile.Read(ref ahead) is { } under) return under;
        var mine = new Task<FontLibrary>(() => Load());
        if (Interlocked.CompareExchange(ref ahead, mine, null) is { } other) return other;
        if (start) mine.Start(System.Threading.Tasks.TaskScheduler.Default);
        else mine.RunSynchronously(System.Threading.Tasks.TaskScheduler.Default);
        return mine;
    }

    /// <summary>
    /// Lays a sample out in each text font with caches of its own, on a worker: the first label drawn then finds the
    /// layout and rasterising code compiled (generic code over the engine's types is not precompiled).
    /// </summary>
    static void WarmUp(FontLibrary library)
    {
        try
        {
            foreach (var font in new[] { library.Regular, library.Medium })
            {
                var scratch = new TextFont("warm-up", font.Faces, font.LineHeight, new GlyphCache(new GlyphAtlas(256, 256, 256)));
                TextLayout.Layout("Warm up 0123", new TextLayoutSettings { Font = scratch, Size = 24, Box = new Vector2(240, 80) });
            }
        }
        catch (Exception e) when (e is FontException or InvalidOperationException or ArgumentException)
        {
            Log.Debug("font warm-up: " + e.Message);
        }
    }

    /// <summary>Body text weight.</summary>
    public TextFont Regular { get; }

    /// <summary>Titles, headings, badges and balances (Debian ships no medium CJK, so this is the bold when no medium is installed).</summary>
    public TextFont Medium { get; }

    /// <summary>The icon font on its own, one em high lines; address glyphs with <see cref="Icon"/>.</summary>
    public TextFont Icons { get; }

    /// <summary>The glyph cache and atlas all three fonts share.</summary>
    public GlyphCache Glyphs => glyphs.ForCallingEngine();

    /// <summary>Finds and loads the fonts; <paramref name="cjkFamily"/> picks the collection face whose Han forms are used.</summary>
    public static FontLibrary Load(string cjkFamily = "Noto Sans CJK JP")
    {
        var problems = new List<string>();
        var listed = new Dictionary<string, List<FontFileInfo>?>();
        // Found one after the other (the listings are shared), then read and parsed side by side: the CJK
        // collections are tens of megabytes each.
        Task<(FontFace? Face, string? Problem)> Get(string role, string package, IEnumerable<string> families, int weight, IEnumerable<(string, string)> known)
        {
            var file = FontDiscovery.Find(families, weight, known, listed);
            if (file == null)
                return Task.FromResult<(FontFace?, string?)>((null, $"{role} not found (install the Debian package {package}, see scripts/setup.sh)"));
            var f = file.Value;
            return Task.Run<(FontFace?, string?)>(() =>
            {
                try
                {
                    var face = FontFace.Load(f.Path, f.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? f.Family : null, f.Index);
                    Log.Info($"font {role}: {face.Name} from {f.Path}");
                    return (face, null);
                }
                catch (FontException e)
                {
                    return (null, $"{role} unusable: {e.Message} (reinstall {package})");
                }
            });
        }

        string[] cjkFamilies = [cjkFamily, "Noto Sans CJK JP", "Noto Sans CJK KR", "Noto Sans CJK SC"];
        Task<(FontFace? Face, string? Problem)>[] loads =
        [
            Get("Latin sans regular", LatinPackage, ["Noto Sans", "DejaVu Sans"], FontDiscovery.Regular,
                [(Noto + "NotoSans-Regular.ttf", "Noto Sans"), (DejaVu + "DejaVuSans.ttf", "DejaVu Sans")]),
            Get("Latin sans medium", LatinPackage, ["Noto Sans", "DejaVu Sans"], FontDiscovery.Medium,
                [(Noto + "NotoSans-Medium.ttf", "Noto Sans"), (Noto + "NotoSans-Bold.ttf", "Noto Sans"), (DejaVu + "DejaVuSans-Bold.ttf", "DejaVu Sans")]),
            Get("CJK sans regular", CjkPackage, cjkFamilies.Distinct(), FontDiscovery.Regular,
                [(NotoCjk + "NotoSansCJK-Regular.ttc", cjkFamily)]),
            Get("CJK sans medium", CjkPackage, cjkFamilies.Distinct(), FontDiscovery.Medium,
                [(NotoCjk + "NotoSansCJK-Medium.ttc", cjkFamily), (NotoCjk + "NotoSansCJK-Bold.ttc", cjkFamily)]),
            Get("icon font", IconPackage, ["Material Icons"], FontDiscovery.Regular, [(IconFile, "Material Icons")]),
        ];
        var faces = new FontFace?[loads.Length];
        for (var i = 0; i < loads.Length; i++)
        {
            var (face, problem) = loads[i].GetAwaiter().GetResult();
            faces[i] = face;
            if (problem != null) problems.Add(problem);
        }
        if (faces is not [{ } latinRegular, { } latinMedium, { } cjkRegular, { } cjkMedium, { } icons] || problems.Count > 0)
            throw new FontException("fonts missing: " + string.Join("; ", problems));

        var glyphs = new GlyphCache { PerEngine = true };
        glyphs.Atlas.MakeFirstPage();
        return new FontLibrary(
            new TextFont("regular", [latinRegular, cjkRegular, icons], 1.3f, glyphs),
            new TextFont("medium", [latinMedium, cjkMedium, icons], 1.3f, glyphs),
            new TextFont("icons", [icons], 1f, glyphs),
            glyphs);
    }
}

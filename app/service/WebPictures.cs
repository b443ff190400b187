namespace Lumvex.App.Service;

/// <summary>
/// The image server's pictures in memory, one texture per cached file and scale shared by every view that
/// shows it, with a count of those views. A texture no view shows stays for the next view while the idle
/// ones fit in <see cref="IdleBudget"/> bytes; beyond that the least recently used goes first. Pictures only
/// shown drop their CPU pixels once on the GPU; a view that reads pixels asks for a readable texture. One per
/// engine (the download queue's). Frame thread.
/// </summary>
public sealed class WebPictures(Lumvex.Engine.Engine engine)
{
    /// <summary>Bytes of textures no view shows that are kept for the next view.</summary>
    public long IdleBudget { get; set; } = 24L << 20;

    readonly record struct Key(string Path, float Scale, bool Readable, Vector2 Cover);

    sealed class Entry(Key key)
    {
        public readonly Key Key = key;
        public Sprite? Sprite;
        public Task? Loading;
        public int Views;
        public long Bytes;
        public bool Detached;
        public LinkedListNode<Entry>? IdleNode;
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly Dictionary<Texture, Entry> byTexture = new(ReferenceEqualityComparer.Instance);
    readonly LinkedList<Entry> idle = new();
    long idleBytes;

    /// <summary>Pictures in memory (shown or idle), and the bytes of the idle ones.</summary>
    public int Count => byTexture.Count;
    public long IdleBytes => idleBytes;

    /// <summary>Views showing the picture at a path (any scale).</summary>
    public int ViewsOf(string path) => byTexture.Values.Where(e => e.Key.Path == path).Sum(e => e.Views);

    /// <summary>The picture when it is in memory, taken for one more view; null when it must be read first.</summary>
    public Sprite? TryTake(string path, float scale, bool readable, Vector2 cover = default)
    {
        if (!entries.TryGetValue(new Key(path, scale, readable, cover), out var e) || e.Sprite == null) return null;
        Take(e);
        return e.Sprite;
    }

    /// <summary>
    /// The picture for one more view: from memory, else read from the cache file once however many views wait
    /// for it. Cancelling ends this view's wait; the read goes on for the others. Resumes on the frame thread.
    /// </summary>
    public async Task<Sprite> TakeAsync(string path, float scale, bool readable, CancellationToken cancel = default, Vector2 cover = default)
    {
        var key = new Key(path, scale, readable, cover);
        if (!entries.TryGetValue(key, out var e))
        {
            e = new Entry(key);
            entries[key] = e;
            e.Loading = Read(e);
        }
        if (e.Sprite == null) await e.Loading!.WaitAsync(cancel);
        if (e.Sprite == null) throw new InvalidOperationException($"picture {path} was not read");
        Take(e);
        return e.Sprite;
    }

    async Task Read(Entry e)
    {
        Sprite sprite;
        try
        {
            sprite = await new ImageReader(engine, e.Key.Path, e.Key.Scale, e.Key.Cover).ReadAsync();
        }
        catch
        {
            if (entries.TryGetValue(e.Key, out var known) && known == e) entries.Remove(e.Key);
            throw;
        }
        var tex = sprite.Texture;
        tex.KeepPixels = e.Key.Readable;
        // A picture arrives where the view showed nothing: a frame later is never seen.
        tex.UploadMayWait = true;
        Resources.Acquire(tex);
        e.Sprite = sprite;
        e.Bytes = (long)tex.Width * tex.Height * 4 * (e.Key.Readable ? 2 : 1);
        byTexture[tex] = e;
        // Stale before it was read (a newer file was written meanwhile): only the views waiting now get it.
        if (e.Detached) Idle(e);
    }

    void Take(Entry e)
    {
        if (e.IdleNode != null)
        {
            idle.Remove(e.IdleNode);
            e.IdleNode = null;
            idleBytes -= e.Bytes;
        }
        e.Views++;
    }

    /// <summary>A view lets go of a picture it took (nothing happens for any other sprite).</summary>
    public void Give(Sprite? sprite)
    {
        if (sprite == null || !byTexture.TryGetValue(sprite.Texture, out var e) || e.Views == 0) return;
        if (--e.Views == 0) Idle(e);
    }

    void Idle(Entry e)
    {
        if (e.Views > 0 || e.IdleNode != null) return;
        if (e.Detached)
        {
            Free(e);
            return;
        }
        e.IdleNode = idle.AddLast(e);
        idleBytes += e.Bytes;
    }

    /// <summary>A newer file was written for the path: views showing the old picture keep it until they let go.</summary>
    public void Stale(string path)
    {
        foreach (var e in entries.Values.Where(x => x.Key.Path == path).ToList())
        {
            entries.Remove(e.Key);
            e.Detached = true;
            if (e.IdleNode != null)
            {
                idle.Remove(e.IdleNode);
                e.IdleNode = null;
                idleBytes -= e.Bytes;
                Free(e);
            }
        }
    }

    /// <summary>
    /// Frees idle pictures, least recently used first, until the idle ones fit the budget. Run once a frame
    /// after the frame's work, so a view rebuilt within one step (an undo) takes its pictures back first.
    /// </summary>
    public void Trim()
    {
        while (idleBytes > IdleBudget && idle.First is { } oldest)
        {
            idle.RemoveFirst();
            var e = oldest.Value;
            e.IdleNode = null;
            idleBytes -= e.Bytes;
            if (entries.TryGetValue(e.Key, out var known) && known == e) entries.Remove(e.Key);
            Free(e);
        }
    }

    void Free(Entry e)
    {
        if (e.Sprite is not { } s) return;
        byTexture.Remove(s.Texture);
        Resources.ReleaseHold(s.Texture);
        s.Texture.Release();
        e.Sprite = null;
    }

    /// <summary>Frees every idle picture (a low-memory warning, tests).</summary>
    public void FreeIdle()
    {
        var budget = IdleBudget;
        IdleBudget = 0;
        Trim();
        IdleBudget = budget;
    }
}

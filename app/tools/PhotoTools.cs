using System.Collections;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Storage;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Tools;

/// <summary>The data folder one running app's photo tools write beside.</summary>
public sealed class PhotoDataFolder
{
    public Func<string> Get = () => Device.Folders.DataPath;
}

/// <summary>Where the tool's pictures go: beside the data folder, by host, kind and bucket of a thousand ids.</summary>
public static class PhotoFolders
{
    public const int Size = 1024;

    /// <summary>The running app's data folder; tests point it elsewhere.</summary>
    public static Func<string> DataFolder
    {
        get => AppState.Current.Part<PhotoDataFolder>().Get;
        set => AppState.Current.Part<PhotoDataFolder>().Get = value;
    }

    /// <summary>(id ÷ 1000) × 1000 + 1000: 999 goes to 1000, 1000 to 2000, 12345 to 13000.</summary>
    public static int Bucket(int id) => id / 1000 * 1000 + 1000;

    /// <summary>A host name as one folder name: anything but letters, digits, "-", "_" and "." becomes "_", and ".." never stays.</summary>
    public static string SafeHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return "_";
        var chars = host.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray();
        var name = new string(chars);
        while (name.Contains("..", StringComparison.Ordinal)) name = name.Replace("..", "_", StringComparison.Ordinal);
        return name is "." or "" ? "_" : name;
    }

    /// <summary>The host part of an address ("127.0.0.1_5080" for "http://127.0.0.1:5080/images/"), as a folder name.</summary>
    public static string HostOf(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? SafeHost(uri.IsDefaultPort ? uri.Host : uri.Host + "_" + uri.Port) : SafeHost(address);

    /// <summary>"{data}/../photo/{host}/{kind}/{bucket}".</summary>
    public static string Folder(string dataFolder, string host, string kind, int id) =>
        Path.GetFullPath(Path.Combine(dataFolder, "..", "photo", SafeHost(host), kind, Bucket(id).ToString(CultureInfo.InvariantCulture)));
}

/// <summary>The operator account of the photo tools, from the environment or the untracked config file of the data folder.</summary>
public static class ToolAccount
{
    public const string EmailVariable = "LUMVEX_TOOL_EMAIL";
    public const string PasswordVariable = "LUMVEX_TOOL_PASSWORD";
    public const string EmailKey = "tool_email";
    public const string PasswordKey = "tool_password";
    public const string ConfigFileName = "config.json";

    /// <summary>Both values, or null when either is missing; the password is never logged.</summary>
    public static (string Email, string Password)? Resolve(string? configFile, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var email = environment(EmailVariable);
        var password = environment(PasswordVariable);
        if ((string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password)) && configFile != null && File.Exists(configFile))
        {
            try
            {
                var json = JsonValue.Parse(File.ReadAllText(configFile));
                if (string.IsNullOrEmpty(email)) email = json[EmailKey].AsString;
                if (string.IsNullOrEmpty(password)) password = json[PasswordKey].AsString;
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Log.Warning($"photo tool: config file {configFile} cannot be read: {e.Message}");
            }
        }
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password)) return null;
        return (email, password);
    }
}

/// <summary>What a stage waits for: its pictures, each of which may fail; a failed or empty one spoils the entry.</summary>
public sealed class StageWait : CustomWait
{
    readonly List<(WebSprite View, Func<bool> Loaded)> loads = new();
    readonly List<CustomWait> others = new();
    public bool Failed { get; private set; }
    public string? Why { get; private set; }

    public override bool KeepWaiting => loads.Any(l => !l.View.worker.isDone) || others.Any(w => w.KeepWaiting);

    /// <summary>Waits for another wait too.</summary>
    public void Also(CustomWait wait) => others.Add(wait);

    /// <summary>Loads the picture at <paramref name="path"/>; <paramref name="placed"/> runs once it is in.</summary>
    public void Load(WebSprite view, string? path, Action? placed = null)
    {
        view.path = path ?? "";
        if (string.IsNullOrEmpty(view.path))
        {
            Fail($"no picture for '{view.GameObject.Name}'");
            view.worker.isDone = true;
            return;
        }
        var loaded = false;
        loads.Add((view, () => loaded));
        _ = view.Reload(() =>
        {
            loaded = true;
            placed?.Invoke();
        });
    }

    public void Fail(string why)
    {
        Failed = true;
        Why ??= why;
    }

    /// <summary>After the wait: whether every picture came in.</summary>
    public bool Check()
    {
        foreach (var (view, loaded) in loads)
            if (!loaded()) Fail($"picture {view.path} did not load");
        return !Failed;
    }
}

/// <summary>
/// One kind of batch picture: pages through a list 30 at a time, puts each entry on a stage that a camera draws
/// into a 1024 x 1024 target, and writes the read-back as PNG into bucket folders.
/// </summary>
public abstract class PhotoTool<TEntry> : Component
{
    public const int PageSize = 30;
    public const float Pause = 0.1f;

    public GameObject? stage;
    public RenderTarget? renderTexture;
    public int index;
    public int page;
    public int count;
    [NonCloned] public List<TEntry> list = new();
    /// <summary>The picture host's folder name.</summary>
    public string host = "_";
    [NonCloned] public int written, skipped;
    [NonCloned] public bool failed;

    /// <summary>The kind's folder, such as "coordination/a".</summary>
    public abstract string Kind { get; }
    protected abstract int IdOf(TEntry entry);
    protected abstract ListGetter<TEntry> Getter(int page);
    public abstract StageWait? SetSnap(TEntry entry);
    protected virtual bool Trim => false;

    public string FolderFor(int id) => PhotoFolders.Folder(PhotoFolders.DataFolder(), host, Kind, id);

    public IEnumerator DoWork()
    {
        yield return UpdateList(page);
        if (failed || count == 0)
        {
            Log.Info($"photo tool {Kind}: nothing to do");
            yield break;
        }
        yield return StartPhotoProcess();
    }

    public IEnumerator StartPhotoProcess()
    {
        while (true)
        {
            while (index < list.Count)
            {
                var entry = list[index++];
                var wait = SetSnap(entry);
                if (wait != null)
                {
                    yield return wait;
                    if (!wait.Check())
                    {
                        skipped++;
                        Log.Warning($"photo tool {Kind}: {IdOf(entry)} skipped: {wait.Why}");
                        continue;
                    }
                }
                yield return Snapshot(entry);
                yield return new WaitForSeconds(Pause);
            }
            yield return UpdateList(page + 1);
            // A page filtered to nothing still has a count, so the run goes on to the next one.
            if (failed || count == 0) break;
            Resources.UnloadUnused();
        }
        Log.Info($"photo tool {Kind}: done, {written} written, {skipped} skipped");
    }

    public IEnumerator UpdateList(int asked)
    {
        var done = false;
        Getter(asked).Call((entries, replyPage, replyCount) =>
        {
            page = replyPage;
            count = replyCount;
            list.AddRange(entries);
            done = true;
        }, _ =>
        {
            failed = true;
            done = true;
        });
        while (!done) yield return null;
    }

    public IEnumerator Snapshot(TEntry entry)
    {
        yield return new WaitForEndOfFrame();
        var id = IdOf(entry);
        if (renderTexture == null) yield break;
        try
        {
            Graphics.ActiveTarget = renderTexture;
            var tex = new Texture(PhotoFolders.Size, PhotoFolders.Size, TextureFormat.RGBA32);
            if (!tex.ReadPixels(new RectF(0, 0, PhotoFolders.Size, PhotoFolders.Size)))
            {
                skipped++;
                Log.Warning($"photo tool {Kind}: {id} could not be read back");
                yield break;
            }
            tex.Apply();
            if (Trim) tex = TextureUtil.Trimming(tex);
            var folder = FolderFor(id);
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, id.ToString(CultureInfo.InvariantCulture) + ".png");
            AtomicFile.Write(file, tex.EncodeToPng());
            written++;
            Log.Info($"photo tool {Kind}: {file}");
        }
        finally
        {
            // Later frames draw to the screen again.
            Graphics.ActiveTarget = null;
        }
    }

    /// <summary>Scales a loaded sprite so its picture is <paramref name="width"/> pixels wide, keeping its aspect.</summary>
    public static void ResizeWidth(WebSprite view, float width)
    {
        if (view.renderer?.Sprite is not { } s || s.Rect.Width <= 0) return;
        var k = width / s.Rect.Width;
        view.Rect.LocalScale = new Vector3(k, k, 1);
    }

    /// <summary>Shrinks a loaded sprite taller than <paramref name="height"/> pixels to that height; a lower one stays.</summary>
    public static void ResizeHeight(WebSprite view, float height)
    {
        if (view.renderer?.Sprite is not { } s || s.Rect.Height <= height) return;
        var k = height / s.Rect.Height;
        view.Rect.LocalScale = new Vector3(k, k, 1);
    }
}

/// <summary>Outfit pictures: the avatar over its background, the background 576 wide.</summary>
public sealed class SnapPhotoTool : PhotoTool<CodiData>
{
    public const float BackWidth = 576;
    public WebSprite? front;
    public WebSprite? back;

    public override string Kind => "coordination/a";
    protected override int IdOf(CodiData entry) => entry.contentId;
    protected override ListGetter<CodiData> Getter(int page) => new PhotoCodiListGetter(this, page, PageSize);

    public override StageWait? SetSnap(CodiData entry)
    {
        var wait = new StageWait();
        if (front != null) wait.Load(front, entry.avatarImagePath);
        if (back != null) wait.Load(back, entry.backgroundImagePath, () => ResizeWidth(back, BackWidth));
        return wait;
    }
}

/// <summary>Item set pictures: the set's double-size thumbnail, no higher than 500.</summary>
public sealed class ItemPhotoTool : PhotoTool<ItemSetData>
{
    public const float MaxHeight = 500;
    public WebSprite? front;

    public override string Kind => "itemset/a";
    protected override int IdOf(ItemSetData entry) => entry.contentId;
    protected override ListGetter<ItemSetData> Getter(int page) => new AllItemsetListGetter(this, page, PageSize);

    public override StageWait? SetSnap(ItemSetData entry)
    {
        var wait = new StageWait();
        if (front != null)
        {
            front.Rect.LocalScale = Vector3.One;
            wait.Load(front, entry.thumbnail_2x, () => ResizeHeight(front, MaxHeight));
        }
        return wait;
    }
}

/// <summary>Done after a number of frames, so the names on a fresh studio sign have their glyphs drawn.</summary>
public sealed class FramesWait(int frames) : CustomWait
{
    int left = frames;
    public override bool KeepWaiting => left-- > 0;
}

/// <summary>Studio pictures: the studio drawn from its record with the built-in parts.</summary>
public class StudioPhotoTool : PhotoTool<StudioWithUserData>
{
    public Studio? studio;

    public override string Kind => "studio/a";
    protected override int IdOf(StudioWithUserData entry) => entry.studio.studioId;
    protected override ListGetter<StudioWithUserData> Getter(int page) => new AllStudioListGetter(this, page, PageSize);

    public override StageWait? SetSnap(StudioWithUserData entry)
    {
        studio?.SetData(entry.studio);
        // No pictures to wait for; the sign's text needs a frame or two.
        var wait = new StageWait();
        wait.Also(new FramesWait(2));
        return wait;
    }
}

/// <summary>Studio buildings: as the studio pictures, cut to the building's outline.</summary>
public sealed class BuildingPhotoTool : StudioPhotoTool
{
    public override string Kind => "studio/building";
    protected override bool Trim => true;
}

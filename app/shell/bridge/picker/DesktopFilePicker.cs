/*
 * Shows one bottom sheet at a time, either to choose a file or to choose a folder that receives a
 * copy. PickFile lists the names that Candidates returns and reports the choice through its
 * callback, while ExportFile lists folders, passes the tapped one to Export and shows the result
 * as a toast. Both build their frame with Sheet and then store its root in the sheet field, which
 * IsBusy reads to turn away a second request until Close clears it. The folders come from the
 * app's PickerFolders, whose functions are asked again for each sheet.
 */
using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Bridge.Picker;

/// <summary>
/// The desktop's file picker: a sheet listing the pictures of one folder (LUMVEX_PICK_DIR, else the user's
/// Pictures folder) to open one, and a sheet that saves a copy into a folder the user picks (LUMVEX_EXPORT_DIR first,
/// then Downloads, Pictures and Desktop when they exist).
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const string PickFolderVariable = "LUMVEX_PICK_DIR", ExportFolderVariable = "LUMVEX_EXPORT_DIR";
    public const int SortOrder = 350;
    public const int MaxFiles = 60;
    /// <summary>
    /// PickFile returns this on each path, so it says nothing about the choice; the path, or null
    /// after a cancel, arrives through the callback.
    /// </summary>
    public const string Granted = "Granted";

    /// <summary>The folders the desktop picker of an engine's app lists and saves into.</summary>
    public static PickerFolders FoldersOf(Engine.Engine engine) => AppState.Of(engine).Part<PickerFolders>();

    readonly PickerFolders folders;
    readonly TextTable texts;
    GameObject? sheet;

    public DesktopFilePicker(PickerFolders folders, TextTable texts)
    {
        this.folders = folders;
        this.texts = texts;
    }

    /// <summary>Puts the desktop picker behind the engine's device layer unless one is there already.</summary>
    public static void Install(Engine.Engine engine)
    {
        // An already installed picker is kept, so calling this again changes nothing.
        if (FilePicker.Of(engine) == null) FilePicker.Install(engine, new DesktopFilePicker(FoldersOf(engine), StringManager.Of(engine)));
    }

    /// <summary>
    /// The two state checks free the picker even when the sheet was destroyed by something other
    /// than Close and the field still points at it.
    /// </summary>
    public bool IsBusy => sheet != null && sheet.IsAlive && !sheet.IsDestroying;

    /// <summary>
    /// Takes the variable only when it holds a rooted path. An unset, empty or relative value such
    /// as "pics" falls back to the named folder under the user's profile.
    /// </summary>
    internal static string FromEnvironment(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }

    /// <summary>The folder's files of the allowed types, by name; none when the folder cannot be read.</summary>
    public static List<string> Candidates(string folder, IReadOnlyCollection<string> allowedTypes)
    {
        try
        {
            // EnumerateFiles reads lazily, so ToList must stay inside the try for read errors to
            // be caught here. The cap comes after the sort, so a folder with 200 matching files
            // gives the first 60 by name, ignoring case.
            return Directory.EnumerateFiles(folder)
                .Where(f => FileTypes.Allows(allowedTypes, f))
                .OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase)
                .Take(MaxFiles).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing or unreadable folder looks the same to PickFile as one without matching
            // files: both show the empty message.
            return [];
        }
    }

    public string PickFile(Action<string?> done, params string[] allowedTypes)
    {
        // While a sheet is open the call returns without storing or calling done; the open sheet
        // keeps its own callback.
        if (IsBusy) return Granted;
        var folder = folders.PickFolder();
        var files = Candidates(folder, allowedTypes);
        // Each row takes 104, its height of 96 plus the spacing of 8, and 180 goes to the rest of
        // the card. Three files give 492; ten are capped at six rows, 804, and the list scrolls.
        // With no files the height is 300.
        var (root, card) = Sheet("File Picker", texts.Get("picker.open"), folder, files.Count == 0 ? 300 : 180 + Math.Min(files.Count, 6) * 104);
        void Finish(string? path)
        {
            // Closing first clears the sheet field, so the callback may open another sheet without
            // being turned away by IsBusy.
            Close();
            done(path);
        }
        if (files.Count == 0)
        {
            var empty = Look.Node(card, "Empty", Anchor.StretchTop, new Vector2(0, -150), new Vector2(-2 * Look.Inset, 60));
            Look.Label(empty, texts.Get("picker.empty"), Look.BodySize, Look.TextSecondary);
        }
        else
        {
            var list = Controls.ScrollView(card, true, name: "Files");
            Look.Stretch(list.GameObject, Look.Inset, Look.Inset, 140, 40);
            var content = list.Content!.GameObject;
            content.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 8; v.ChildControlHeight = false; v.ChildForceExpandHeight = false; v.ChildControlWidth = true; });
            content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
            foreach (var file in files)
            {
                var row = Look.Node(content, Path.GetFileName(file), Anchor.Centre, Vector2.Zero, new Vector2(0, 96));
                Look.Box(row, Look.SurfaceTint, 20, touches: true);
                // The loop variable is new in each round, so each row's handler keeps its own
                // file.
                Look.Tappable(row, () => Finish(file));
                Look.IconLabel(Look.Node(row, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(56, 56)), Icon.Image, 44, Look.Secondary);
                var name = Look.Fill(row, "Name", 96, 20, 0, 0);
                Look.Label(name, Path.GetFileName(file), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
            }
        }
        var cancel = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, () => Finish(null));
        Look.Place(cancel.GameObject, Anchor.TopRight, new Vector2(-12, -12), cancel.Rect.SizeDelta);
        // Set once the sheet is complete; from here IsBusy is true until Close runs or the object
        // goes away.
        sheet = root;
        return Granted;
    }

    /// <summary>The folders offered for a copy: the setting's first, then the user's usual ones that exist.</summary>
    public List<string> ExportFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var usual = new[] { "Downloads", "Pictures", "Desktop" }.Select(f => Path.Combine(home, f)).Where(Directory.Exists);
        // The setting's folder is not checked for existence, because Export creates it. Distinct
        // keeps the first of equal paths, so when the setting falls back to Downloads that folder
        // is listed once. The comparison is case-sensitive.
        return new[] { folders.ExportFolder() }.Concat(usual).Distinct(StringComparer.Ordinal).Take(4).ToList();
    }

    /// <summary>Lets the user pick one of <see cref="ExportFolders"/>; the copy goes there under the file's name.</summary>
    public void ExportFile(string path)
    {
        // A missing source file ends the call silently, with no sheet and no toast.
        if (IsBusy || !File.Exists(path)) return;
        // This local list hides the field of the same name for the rest of the method.
        var folders = ExportFolders();
        // The list does not scroll, so the card grows with it: at most four folders, which gives
        // 180 + 4 * 104 = 596.
        var (root, card) = Sheet("File Export", texts.Get("picker.export"), Path.GetFileName(path), 180 + folders.Count * 104);
        var list = Look.Node(card, "Folders", Anchor.StretchTop, new Vector2(0, -140), new Vector2(-2 * Look.Inset, folders.Count * 104));
        list.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 8; v.ChildControlHeight = false; v.ChildForceExpandHeight = false; v.ChildControlWidth = true; });
        foreach (var (folder, i) in folders.Select((f, i) => (f, i)))
        {
            var row = Look.Node(list, "Folder " + i.ToString(CultureInfo.InvariantCulture), Anchor.Centre, Vector2.Zero, new Vector2(0, 96));
            Look.Box(row, Look.SurfaceTint, 20, touches: true);
            Look.Tappable(row, () =>
            {
                // The sheet goes before the copy starts, so it is gone whether the copy succeeds
                // or fails; the toast alone tells the outcome.
                Close();
                var target = Export(path, folder);
                ToastManager.MakeToast(target != null
                    ? string.Format(CultureInfo.InvariantCulture, texts.Get("picker.saved"), target)
                    : texts.Get("picker.failed"));
            });
            Look.IconLabel(Look.Node(row, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(56, 56)), Icon.Bookmark, 44, Look.Secondary);
            var name = Look.Fill(row, "Name", 96, 20, 0, 0);
            Look.Label(name, folder, Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        }
        var cancel = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, Close);
        Look.Place(cancel.GameObject, Anchor.TopRight, new Vector2(-12, -12), cancel.Rect.SizeDelta);
        sheet = root;
    }

    /// <summary>Copies the file into the folder under its own name, numbered when taken; none when it cannot be written.</summary>
    public static string? Export(string path, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Path.GetFileNameWithoutExtension(path);
            var ext = Path.GetExtension(path);
            var target = Path.Combine(folder, stem + ext);
            // Counting starts at 2: with cat.png and cat (2).png present, the copy becomes cat
            // (3).png.
            for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem} ({n}){ext}");
            // Copy without the overwrite flag throws an IOException if the target exists, which
            // ends in the null result below instead of replacing a file.
            File.Copy(path, target);
            Log.Info("exported " + target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("export failed: " + e.Message);
            return null;
        }
    }

    void Close()
    {
        // Destroy is skipped for an object that is already gone, but the field is cleared either
        // way.
        if (sheet != null && sheet.IsAlive) GameObject.Destroy(sheet);
        sheet = null;
    }

    /// <summary>
    /// Builds the parts both sheets share and leaves the sheet field to the caller. The cover is
    /// made before the card, and the callers add their rows and close button to the returned card.
    /// </summary>
    static (GameObject Root, GameObject Card) Sheet(string name, string title, string subtitle, float height)
    {
        var root = Look.CanvasRoot(name, SortOrder);
        Look.Box(Look.Fill(root, "Cover"), Look.Cover, touches: true);
        var card = Look.Node(root, "Card", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, height + Look.CardRadius));
        Look.Card(card);
        var head = Look.Node(card, "Title", Anchor.StretchTop, new Vector2(0, -36), new Vector2(-160, 50));
        Look.Label(head, title, Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var where = Look.Node(card, "Folder", Anchor.StretchTop, new Vector2(0, -90), new Vector2(-96, 36));
        Look.Label(where, subtitle, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        return (root, card);
    }
}

/// <summary>The folders one running app's desktop picker lists and saves into.</summary>
public sealed class PickerFolders
{
    /// <summary>
    /// Both are functions, so the environment is read at each call, and replacing one takes effect
    /// from the next sheet.
    /// </summary>
    public Func<string> PickFolder { get; set; } = () => DesktopFilePicker.FromEnvironment(DesktopFilePicker.PickFolderVariable, "Pictures");
    public Func<string> ExportFolder { get; set; } = () => DesktopFilePicker.FromEnvironment(DesktopFilePicker.ExportFolderVariable, "Downloads");
}

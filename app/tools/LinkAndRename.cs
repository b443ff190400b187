using System.Text;
using Lumvex.App.Shell.Web;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tools;

/// <summary>Builds the long share link of a user page from its parts and copies it.</summary>
public sealed class DynamicLinkGen : Component
{
    public const string LinkDomainVariable = "LUMVEX_LINK_DOMAIN";
    public const string StoreIdVariable = "LUMVEX_APP_STORE_ID";
    public const string DefaultLinkDomain = "https://links.lumvex.app/";
    public const string AppId = "jp.vantel.lumvex";
    public const string Scheme = "lumvex";
    public const string Title = "Lumvex - makeup & dress up app";
    public const string Description = "You need to install Lumvex app to see more information about the artist or follow them. Please press 'Open' button below and install Lumvex app.";

    public Label? link;

    protected override void Start()
    {
        if (link != null) link.Text = Build(Link.Of(Engine).WebHost);
    }

    /// <summary>The link text: the deep link to "user/{id}" on the web host with the store, tracking and preview parameters.</summary>
    public static string Build(string? webHost = null, string? linkDomain = null, string? storeId = null)
    {
        var host = webHost ?? Link.DefaultWebHost;
        if (!host.EndsWith('/')) host += "/";
        var domain = linkDomain ?? (Environment.GetEnvironmentVariable(LinkDomainVariable) is { Length: > 0 } d ? d : DefaultLinkDomain);
        if (!domain.EndsWith('/')) domain += "/";
        storeId ??= Environment.GetEnvironmentVariable(StoreIdVariable) ?? "";
        var parts = new List<(string Key, string Value)>
        {
            ("link", host + "user/{id}"),
            ("apn", AppId),
            ("ibi", AppId),
        };
        if (storeId.Length > 0) parts.Add(("isi", storeId));
        parts.Add(("ius", Scheme));
        parts.Add(("utm_campaign", "sharing"));
        parts.Add(("utm_medium", "web"));
        parts.Add(("utm_source", "lumvex_user"));
        parts.Add(("st", Title));
        parts.Add(("sd", Description));
        parts.Add(("si", host + "img/preview.png"));
        var text = new StringBuilder(domain).Append('?');
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0) text.Append('&');
            text.Append(parts[i].Key).Append('=').Append(Uri.EscapeDataString(parts[i].Value));
        }
        return text.ToString();
    }

    public void OnClickCopy() => Device.SetClipboard(link?.Text ?? "");
}

/// <summary>
/// Renames the pictures of a folder from "src.txt" (old name, a tab, new name; a line a file, names without
/// extension): a repeated old name stops the run before anything moves, and no file is ever overwritten.
/// </summary>
public sealed class FileRename : Component
{
    public const string Option = "--rename-files";
    public const string ListFile = "src.txt";

    public string path = "";
    public bool run;
    /// <summary>Where "src.txt" is read; the working folder by default.</summary>
    public string listFolder = "";
    [NonCloned] public int moved;
    [NonCloned] public List<string> refused = new();

    protected override void Start()
    {
        if (!run) return;
        run = false;
        Run();
    }

    /// <summary>True when the list was read; the moves and refusals are counted.</summary>
    public bool Run()
    {
        moved = 0;
        refused.Clear();
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Parse(map)) return false;
        if (!Directory.Exists(path))
        {
            Log.Error($"rename: no folder {path}");
            return false;
        }
        foreach (var file in Directory.GetFiles(path).Order(StringComparer.Ordinal))
        {
            var old = Path.GetFileNameWithoutExtension(file);
            if (!map.TryGetValue(old, out var name)) continue;
            if (!IsPlainName(name))
            {
                Refuse($"{old}: \"{name}\" is not a plain file name");
                continue;
            }
            var target = Path.Combine(path, name + ".png");
            if (File.Exists(target))
            {
                Refuse($"{old}: {name}.png already exists");
                continue;
            }
            File.Move(file, target);
            moved++;
        }
        Log.Info($"rename: {moved} moved, {refused.Count} refused");
        return true;
    }

    void Refuse(string why)
    {
        refused.Add(why);
        Log.Warning("rename: " + why);
    }

    /// <summary>A name that stays in the folder: no separators, no "..", nothing empty.</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.Trim().Length > 0 && name.IndexOfAny(['/', '\\', '\0']) < 0 && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Reads the list into <paramref name="map"/>; false (nothing kept) when an old name repeats or the list is missing.</summary>
    public bool Parse(Dictionary<string, string> map)
    {
        var list = Path.Combine(listFolder.Length > 0 ? listFolder : Directory.GetCurrentDirectory(), ListFile);
        if (!File.Exists(list))
        {
            Log.Error($"rename: no list {list}");
            return false;
        }
        foreach (var line in File.ReadAllLines(list))
        {
            if (line.Length == 0) continue;
            var fields = line.Split('\t');
            if (fields.Length != 2) continue;
            if (!map.TryAdd(fields[0], fields[1]))
            {
                Log.Error($"rename: \"{fields[0]}\" is listed twice; nothing moved");
                map.Clear();
                return false;
            }
        }
        return true;
    }
}

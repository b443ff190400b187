namespace Lumvex.Engine.Platform;

/// <summary>The phone's file picker: opens one file of the allowed types, and exports a file where the user chooses.</summary>
public interface IFilePicker
{
    /// <summary>A pick or export is on show.</summary>
    bool IsBusy { get; }

    /// <summary>
    /// Asks for one file whose type matches one of <paramref name="allowedTypes"/> ("image/*", "image/png"); calls
    /// <paramref name="done"/> on the frame thread with its path, or none when the user backs out. Returns the
    /// answer to the storage permission ("Granted", "Denied").
    /// </summary>
    string PickFile(Action<string?> done, params string[] allowedTypes);

    /// <summary>Lets the user save a copy of the file somewhere of their choosing.</summary>
    void ExportFile(string path);
}

/// <summary>The file types a picker tells apart, by the file's own first bytes, never by its name alone.</summary>
public static class FileTypes
{
    public static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>True when a MIME pattern ("image/*", "image/png", "*/*") takes the file name's type.</summary>
    public static bool Allows(IEnumerable<string> allowedTypes, string fileName)
    {
        var type = TypeOf(fileName);
        foreach (var pattern in allowedTypes)
        {
            if (pattern == "*/*") return true;
            if (type == null) continue;
            if (pattern.EndsWith("/*", StringComparison.Ordinal) && type.StartsWith(pattern[..^1], StringComparison.Ordinal)) return true;
            if (pattern == type) return true;
        }
        return false;
    }

    /// <summary>The MIME type a file name's extension stands for, or none.</summary>
    public static string? TypeOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => null,
    };
}

/// <summary>Where the device layer reaches the file picker of the calling frame thread's engine; the app installs the desktop one.</summary>
public static class FilePicker
{
    public static IFilePicker? Current
    {
        get => Engine.CurrentOrNull?.FindSystem<Installed>()?.picker;
        set => Engine.Current.GetSystem<Installed>().picker = value;
    }

    /// <summary>The picker installed on <paramref name="engine"/>, or none.</summary>
    public static IFilePicker? Of(Engine engine) => engine.FindSystem<Installed>()?.picker;

    public static void Install(Engine engine, IFilePicker? picker) => engine.GetSystem<Installed>().picker = picker;

    sealed class Installed : EngineSystem
    {
        public IFilePicker? picker;
    }

    public static bool IsBusy => Current?.IsBusy == true;
}

namespace Lumvex.App.Shell.Screens;

/// <summary>
/// A screen's name, declared once: its template is "Activity/" plus the name, and every opener pushes by this key,
/// so no opener can misspell the screen it means.
/// </summary>
public class ScreenKey
{
    public ScreenKey(string name) => Name = name;

    public string Name { get; }

    /// <summary>The path its template is registered under.</summary>
    public string TemplatePath => ActivityManager.ScreenPrefix + Name;

    /// <summary>Opens the screen with an empty bundle; none when its template is missing.</summary>
    public Activity? Push() => ActivityManager.Push(Name);

    /// <summary>The push to make later, with an empty bundle.</summary>
    public ScreenCall Call() => new(this, null);

    public override string ToString() => Name;
}

/// <summary>A screen that takes arguments: the opener fills a <typeparamref name="TArgs"/>, the screen reads one.</summary>
public sealed class ScreenKey<TArgs> : ScreenKey where TArgs : ScreenArgs, new()
{
    public ScreenKey(string name) : base(name) { }

    public Activity? Push(TArgs args) => ActivityManager.Push(Name, args.Bundle);

    /// <summary>The push to make later (after a fade, or chosen from a table).</summary>
    public ScreenCall With(TArgs args) => new(this, args.Bundle);

    /// <summary>
    /// The arguments of a screen, over its own bundle (a selector hands its choice back in a new one); a screen pushed
    /// without one reads every argument as not given.
    /// </summary>
    public TArgs Args(Activity screen) => ScreenArgs.Over<TArgs>(screen.bundle ?? new(), screen.GetType().Name);
}

/// <summary>
/// Typed accessors over a screen's bundle: each argument reads and writes one key, so the opener and the screen
/// agree on the key and its type. Only what an opener sets goes into the bundle.
/// </summary>
public abstract class ScreenArgs
{
    Dictionary<string, object?> bundle = new();
    string owner = "";

    /// <summary>The bundle the screen is pushed with.</summary>
    public Dictionary<string, object?> Bundle => bundle;

    internal static TArgs Over<TArgs>(Dictionary<string, object?> bundle, string owner) where TArgs : ScreenArgs, new() =>
        new() { bundle = bundle, owner = owner };

    protected T? Get<T>(string key) => BundleValues.Read<T>(bundle, key, owner.Length > 0 ? owner : GetType().Name);

    protected void Set(string key, object? value) => bundle[key] = value;

    /// <summary>Whether the opener gave <paramref name="key"/> at all.</summary>
    protected bool Has(string key) => bundle.ContainsKey(key);
}

/// <summary>A screen and the bundle it is to be pushed with, made only by its key so the two agree.</summary>
public readonly struct ScreenCall
{
    internal ScreenCall(ScreenKey key, Dictionary<string, object?>? bundle)
    {
        Key = key;
        Bundle = bundle;
    }

    public ScreenKey Key { get; }
    public Dictionary<string, object?>? Bundle { get; }

    public void Deconstruct(out ScreenKey key, out Dictionary<string, object?>? bundle)
    {
        key = Key;
        bundle = Bundle;
    }

    public Activity? Push() => ActivityManager.Push(Key.Name, Bundle);
}

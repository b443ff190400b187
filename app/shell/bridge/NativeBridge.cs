namespace Lumvex.App.Shell.Bridge;

/// <summary>A native class as the bridge reaches it: static methods called by name with an argument array.</summary>
public interface INativeClass
{
    object? CallStatic(string method, object?[] args);
}

/// <summary>A component that native code talks back to through <see cref="NativeBridge.SendMessage"/>.</summary>
public interface INativeMessageReceiver
{
    void OnNativeMessage(string method, string argument);
}

/// <summary>The handle of one native class of an engine's app; unknown classes fail when called, as on the phone.</summary>
public sealed class NativeClass(Engine.Engine engine, string name)
{
    public string Name { get; } = name;

    public void CallStatic(string method, params object?[] args) => Call(method, args);

    public T CallStatic<T>(string method, params object?[] args)
    {
        var result = Call(method, args);
        return result is T t ? t : throw new InvalidOperationException($"{Name}.{method} answered {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
    }

    object? Call(string method, object?[] args) =>
        (NativeBridge.Find(engine, Name) ?? throw new InvalidOperationException($"no native class {Name} on this device")).CallStatic(method, args);
}

/// <summary>
/// The platform bridge to native classes. The desktop has no native runtime: the classes the app calls are
/// stand-ins registered here, and the current activity is a plain token.
/// </summary>
public static class NativeBridge
{
    /// <summary>The native runtime of an engine's app: its current activity and the native screen that takes the back key.</summary>
    public static NativeRuntime Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<NativeRuntime>();

    public static void Register(Engine.Engine engine, string className, INativeClass implementation) => Of(engine).Classes[className] = implementation;

    public static void Unregister(Engine.Engine engine, string className) => Of(engine).Classes.Remove(className);

    public static INativeClass? Find(Engine.Engine engine, string className) => Of(engine).Classes.GetValueOrDefault(className);

    /// <summary>While a native screen covers the app it takes the device back key; true when one did.</summary>
    public static bool TakeBackKey(Engine.Engine engine) => Of(engine).BackKeyTaker?.Invoke() == true;

    /// <summary>Native code calling a method on the first live object of that name, as the phone's bridge does.</summary>
    public static bool SendMessage(string objectName, string method, string argument)
    {
        var target = Engine.Engine.CurrentOrNull?.FindObject(objectName);
        if (target == null)
        {
            Log.Warning($"native message {method} found no object named {objectName}");
            return false;
        }
        var receivers = target.GetComponents<INativeMessageReceiver>();
        foreach (var r in receivers) r.OnNativeMessage(method, argument);
        return receivers.Count > 0;
    }
}

/// <summary>The native side as one running app sees it: its registered classes, its activity, the screen holding the back key.</summary>
public sealed class NativeRuntime
{
    public readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
    /// <summary>The app's current native activity, handed to native code that opens its own screen.</summary>
    public object CurrentActivity { get; set; } = new object();

    /// <summary>While a native screen covers the app it takes the device back key; returns true when one did.</summary>
    public Func<bool>? BackKeyTaker { get; set; }
}

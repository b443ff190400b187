namespace Lumvex.App.Shell.Bridge.Drawing;

/// <summary>
/// The desktop stand-in of the phone's native drawing tool, answering the same eight static calls: it keeps the
/// layers it is given, opens <see cref="DrawingScreen"/> over the app, and keeps the edited layers until asked
/// to clear them. Positions stay in the hundredths of a scene unit they arrive in.
/// </summary>
public sealed class DrawToolActivity : INativeClass
{
    public const int Idle = 0, Editing = 1, Completed = 2;

    public sealed record Layer(int Id, byte[] Png, float X, float Y, int Order);

    public sealed record Result(byte[] Png, float X, float Y);

    readonly List<Layer> bodies = [];
    readonly List<Layer> items = [];
    readonly Dictionary<int, Result> results = [];

    /// <summary>The one stand-in the bridge of an engine's app reaches on this desktop.</summary>
    public static DrawToolActivity Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<DrawToolStandIn>().Tool;

    /// <summary>Puts a fresh stand-in behind the tool's class name, its screen opened on <paramref name="engine"/>.</summary>
    public static DrawToolActivity Install(Engine.Engine engine)
    {
        var tool = new DrawToolActivity { Show = t => DrawingScreen.Open(engine, t) };
        engine.GetSystem<AppState>().Part<DrawToolStandIn>().Tool = tool;
        NativeBridge.Register(engine, AndroidPlugin.ToolClass, tool);
        return tool;
    }

    public int Status { get; private set; }
    public IReadOnlyList<Layer> Bodies => bodies;
    public IReadOnlyList<Layer> Items => items;
    public IReadOnlyDictionary<int, Result> Results => results;

    /// <summary>Opens the tool's screen; tests may replace it.</summary>
    public Action<DrawToolActivity> Show { get; set; } = _ => { };

    // The bridge hands pictures over as the platform's signed bytes; the bits are the PNG's.
    static byte[] Unsigned(object? arg)
    {
        var signed = (sbyte[])arg!;
        var bytes = new byte[signed.Length];
        Buffer.BlockCopy(signed, 0, bytes, 0, signed.Length);
        return bytes;
    }

    public object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "clearEditInfo":
                bodies.Clear();
                items.Clear();
                Status = Idle;
                return null;
            case "addBody":
                bodies.Add(new Layer(0, Unsigned(args[0]), (float)args[1]!, (float)args[2]!, (int)args[3]!));
                return null;
            case "addItem":
                items.Add(new Layer((int)args[0]!, Unsigned(args[1]), (float)args[2]!, (float)args[3]!, (int)args[4]!));
                return null;
            case "showActivity":
                Status = Editing;
                Show(this);
                return null;
            case "getEditStatus":
                return Status;
            case "getEditResult":
                return results.TryGetValue((int)args[0]!, out var r) ? r.Png : Array.Empty<byte>();
            case "getPos":
                var id = (int)args[0]!;
                if (results.TryGetValue(id, out var done)) return new[] { done.X, done.Y };
                var item = items.Find(i => i.Id == id);
                return item == null ? new[] { 0f, 0f } : new[] { item.X, item.Y };
            case "clearEditResult":
                results.Clear();
                Status = Idle;
                return null;
            default:
                throw new InvalidOperationException($"{AndroidPlugin.ToolClass} has no method {method}");
        }
    }

    /// <summary>The user finished: the edited layers are kept, the status is complete, the app is told.</summary>
    public void Complete(IEnumerable<(int Id, byte[] Png, float X, float Y)> edited)
    {
        results.Clear();
        foreach (var (id, png, x, y) in edited) results[id] = new Result(png, x, y);
        Status = Completed;
        NativeBridge.SendMessage(AndroidPlugin.ObjectName, "OnEndEdit", "done");
    }

    /// <summary>The user went back out without finishing.</summary>
    public void Cancel()
    {
        Status = Idle;
        NativeBridge.SendMessage(AndroidPlugin.ObjectName, "OnEndEdit", "back");
    }
}

/// <summary>The drawing tool's stand-in of one running app.</summary>
public sealed class DrawToolStandIn
{
    public DrawToolActivity Tool { get; set; } = new();
}

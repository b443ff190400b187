using Lumvex.Engine.Tasks;

namespace Lumvex.App.Service;

/// <summary>
/// A wait object done when every wait added to it is done; an empty group is done at once. Asked anew each
/// time, so a wait that starts waiting again makes the group wait again.
/// </summary>
public class WorkerGroup : CustomWait
{
    readonly List<CustomWait> waits = new();

    public IReadOnlyList<CustomWait> Waits => waits;

    /// <summary>Appends a wait; duplicates are allowed and nothing is ever removed.</summary>
    public void Add(CustomWait w)
    {
        ArgumentNullException.ThrowIfNull(w);
        waits.Add(w);
    }

    public bool isDone
    {
        get
        {
            foreach (var w in waits)
                if (w.KeepWaiting) return false;
            return true;
        }
    }

    public override bool KeepWaiting => !isDone;

    /// <summary>One awaited step; its owner sets <see cref="isDone"/>, usually in a picture's load callback.</summary>
    public class Worker : CustomWait
    {
        public bool isDone;
        public override bool KeepWaiting => !isDone;
    }
}

/// <summary>
/// Base of the renderers that draw with several pictures: the subclass makes <see cref="worker"/> and adds
/// the wait of every picture it loads, so a caller can wait for the whole drawing.
/// </summary>
public abstract class WorkerBase
{
    public Worker? worker;

    /// <summary>Done when every added wait is done.</summary>
    public class Worker : WorkerGroup
    {
    }
}

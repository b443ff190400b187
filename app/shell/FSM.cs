namespace Lumvex.App.Shell;

/// <summary>One state of an <see cref="FSM{TState,TKey}"/>: its key and its four hooks.</summary>
public interface IFSMState<TKey> where TKey : struct, Enum
{
    TKey state { get; }
    void OnEnter();
    void OnUpdate(float delta);
    /// <summary>True when the machine should move on to <paramref name="s"/>.</summary>
    bool OnCheck(out TKey s);
    void OnExit();
}

/// <summary>Base of the states: the key is fixed when the state is made.</summary>
public abstract class FSMState<TKey> : IFSMState<TKey> where TKey : struct, Enum
{
    protected FSMState(TKey state) => this.state = state;

    public virtual TKey state { get; }

    public abstract void OnEnter();
    public abstract bool OnCheck(out TKey s);
    public abstract void OnExit();
    public abstract void OnUpdate(float delta);
}

/// <summary>
/// A small state machine over an enumeration. The owner registers the states in <see cref="InititalizeFSM"/>,
/// sets the first key and calls <see cref="UpdateFSM"/> once per frame; at most one change happens per call.
/// </summary>
public abstract class FSM<TState, TKey>
    where TState : class, IFSMState<TKey>
    where TKey : struct, Enum
{
    protected readonly Dictionary<TKey, TState> list = new();
    TState? _currentState;

    public abstract void InititalizeFSM();

    /// <summary>Registers a state under its own key; a second state for a key is ignored.</summary>
    public void AddState(TState t) => list.TryAdd(t.state, t);

    public TState? GetState(TKey s) => list.GetValueOrDefault(s);

    /// <summary>Setting leaves the current state (even when it is the same one) and enters the new one.</summary>
    public TState? CurrentState
    {
        get => _currentState;
        set
        {
            _currentState?.OnExit();
            _currentState = value;
            _currentState?.OnEnter();
        }
    }

    public TKey State
    {
        get => (_currentState ?? throw new InvalidOperationException("the state machine has no current state")).state;
        set => CurrentState = list.TryGetValue(value, out var s)
            ? s
            : throw new InvalidOperationException($"no state registered for {value}");
    }

    public void UpdateFSM(float delta)
    {
        var current = _currentState;
        if (current == null) return;
        current.OnUpdate(delta);
        if (current.OnCheck(out var next)) State = next;
    }
}

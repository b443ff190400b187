/*
 * Runs a small state machine whose states write every enter, update, check and exit into one list
 * shared with their machine, so that a test compares the whole call order at once. InititalizeFSM
 * has to come first, as it adds the states for A and B; after that a test sets State and drives
 * the machine with UpdateFSM.
 */
using Lumvex.App.Shell;

namespace Lumvex.App.Tests.Shell;

public class FsmTests
{
    public enum Key { A, B, C }

    sealed class Probe(Key key, List<string> calls) : FSMState<Key>(key)
    {
        /// <summary>
        /// While this is null OnCheck returns false and the machine stays where it is; a test sets
        /// it to pick the key that the next check hands over.
        /// </summary>
        public Key? next;
        public override void OnEnter() => calls.Add($"enter {state}");
        public override void OnUpdate(float delta) => calls.Add($"update {state}");
        public override bool OnCheck(out Key s)
        {
            calls.Add($"check {state}");
            s = next ?? default;
            return next != null;
        }
        public override void OnExit() => calls.Add($"exit {state}");
    }

    sealed class Machine : FSM<Probe, Key>
    {
        public readonly List<string> calls = [];
        public override void InititalizeFSM()
        {
            AddState(new Probe(Key.A, calls));
            AddState(new Probe(Key.B, calls));
        }
    }

    [Fact]
    public void One_step_updates_checks_then_leaves_the_old_state_before_entering_the_new()
    {
        var m = new Machine();
        m.InititalizeFSM();
        m.UpdateFSM(0.1f);
        Assert.Empty(m.calls); // nothing current yet

        m.State = Key.A;
        m.UpdateFSM(0.1f);
        m.UpdateFSM(0.1f);
        m.GetState(Key.A)!.next = Key.B;
        // The third update of A finds B in its check, so A is left and B entered in this same
        // call; B's first update waits for the next one.
        m.UpdateFSM(0.1f);
        m.UpdateFSM(0.1f);
        Assert.Equal(
            ["enter A", "update A", "check A", "update A", "check A", "update A", "check A", "exit A", "enter B", "update B", "check B"],
            m.calls);
        Assert.Equal(Key.B, m.State);
    }

    [Fact]
    public void A_second_state_for_a_key_is_ignored_and_reentering_runs_exit_then_enter()
    {
        var m = new Machine();
        m.InititalizeFSM();
        var first = m.GetState(Key.A);
        m.AddState(new Probe(Key.A, m.calls));
        Assert.Same(first, m.GetState(Key.A));

        m.State = Key.A;
        first!.next = Key.A;
        m.UpdateFSM(0);
        Assert.Equal(["enter A", "update A", "check A", "exit A", "enter A"], m.calls);
        // C is a valid key with no state added: looking it up gives null, but making it current
        // throws.
        Assert.Null(m.GetState(Key.C));
        Assert.Throws<InvalidOperationException>(() => m.State = Key.C);
    }
}

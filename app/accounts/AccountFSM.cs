namespace Lumvex.App.Accounts;

public enum AccountEnum
{
    Ready = 0,
    TransitionIn = 1,
    CheckGateway = 2,
    Terms = 3,
    CheckAccount = 4,
    Signup = 5,
    CheckToken = 6,
    AutoSignin = 7,
    ManualSignin = 8,
    Notice = 9,
    CheckRecommendGroup = 10,
    MakeRecommendGroup = 11,
    TransitionOut = 12,
    Next = 13,
}

/// <summary>The account scene's flow from the gateway check to the loading scene.</summary>
public sealed class AccountFSM : FSM<AccountState, AccountEnum>
{
    public readonly AccountScene scene;

    public AccountFSM(AccountScene scene) => this.scene = scene;

    public override void InititalizeFSM()
    {
        AddState(new AccountReady(scene));
        AddState(new AccountTransitionIn(scene));
        AddState(new AccountCheckGateway(scene));
        AddState(new AccountTerms(scene));
        AddState(new AccountCheckAccount(scene));
        AddState(new AccountSignUp(scene));
        AddState(new AccountCheckToken(scene));
        AddState(new AccountAutoSignIn(scene));
        AddState(new AccountManualSignIn(scene));
        AddState(new AccountNotice(scene));
        AddState(new AccountCheckRecommendGroup(scene));
        AddState(new AccountMakeRecommendGroup(scene));
        AddState(new AccountTransitionOut(scene));
        AddState(new AccountNext(scene));
    }
}

/// <summary>Base of the account states: counts the seconds spent in the state and logs entering and leaving.</summary>
public abstract class AccountState : FSMState<AccountEnum>
{
    public readonly AccountScene scene;
    public float time;

    protected AccountState(AccountScene scene, AccountEnum key) : base(key) => this.scene = scene;

    public override void OnEnter()
    {
        time = 0;
        Log.Debug($"enter : {state}");
    }

    public override bool OnCheck(out AccountEnum s)
    {
        s = default;
        return false;
    }

    public override void OnExit() => Log.Debug($"exit : {state}");

    public override void OnUpdate(float delta) => time += delta;

    protected static bool Go(AccountEnum next, out AccountEnum s)
    {
        s = next;
        return true;
    }

    /// <summary>True while this state is still the machine's current one (callbacks may arrive after it left).</summary>
    protected bool IsCurrent => scene.fsm?.CurrentState == this;
}

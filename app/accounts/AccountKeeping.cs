using Lumvex.Engine.Storage;

namespace Lumvex.App.Accounts;

/// <summary>
/// Writing the account to the device: a failed write is tried once more, then the user is told that this
/// device could not keep the account before the flow goes on (it is signed in for this run either way).
/// </summary>
public static class AccountKeeping
{
    public const string NotKeptKey = "account.not_kept";

    public static void Keep(Func<bool> save, Action? then)
    {
        if (save() || save())
        {
            then?.Invoke();
            return;
        }
        Log.Error("the account could not be written to this device");
        DialogOk.Show(StringManager.GetString(NotKeptKey), then, StringManager.GetString("common.ok"));
    }
}

/// <summary>
/// A settings file that was there but could not be read, nor its backup: the device starts as a new one,
/// and says so once instead of silently offering the terms and a new nickname.
/// </summary>
public static class StoredAccountLoss
{
    public const string MessageKey = "account.store_lost";
    public const string SigninKey = "account.store_lost_signin";
    public const string AnewKey = "account.store_lost_anew";

    /// <summary>What <paramref name="engine"/>'s app knows of a lost settings file.</summary>
    public static AccountLossState Of(Engine.Engine engine) => AppState.Of(engine).Part(AppState.Of(engine), static s => new AccountLossState(s));

    /// <summary>Shows the dialog once per run when the store lost its values, then continues; else continues at once.</summary>
    public static void TellOnce(Engine.Engine engine, Action then)
    {
        var state = Of(engine);
        if (state.Told || !state.Detect())
        {
            then();
            return;
        }
        state.Told = true;
        var texts = StringManager.Of(engine);
        DialogOkCancel.Show(texts.Get(MessageKey), () =>
        {
            state.SigninChosen = true;
            then();
        }, then, texts.Get(SigninKey), texts.Get(AnewKey));
    }
}

/// <summary>What one running app knows of a lost settings file: whether it told the user, and the answer.</summary>
public sealed class AccountLossState(AppState state)
{
    /// <summary>Whether the store lost its values; the app's store says so itself.</summary>
    public Func<bool> Detect { get; set; } = () => state.Settings is PrefsStore { Lost: true };
    public bool Told { get; set; }
    /// <summary>The user asked to sign in with an e-mail rather than start anew.</summary>
    public bool SigninChosen { get; set; }
}

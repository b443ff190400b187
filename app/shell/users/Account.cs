using Lumvex.Engine.Storage;

namespace Lumvex.App.Shell.Users;

/// <summary>
/// The signed-in user's credentials, kept in the encrypted settings store so the next start can sign in
/// again without asking. Never write these values to the log.
/// </summary>
public sealed class Account
{
    public const string EmailKey = "account.email";
    public const string PasswordKey = "account.password";
    public const string MidKey = "account.mid";
    public const string TokenKey = "account.token";

    readonly IPrefs store;

    public string email = "";
    public string password = "";
    public string mid = "";
    public string token = "";

    /// <param name="store">The settings store, the app's own (<see cref="AppState.Settings"/>) or a test's.</param>
    public Account(IPrefs store)
    {
        this.store = store;
        Load();
    }

    /// <summary>True when both an e-mail and a password are stored: the device has an account.</summary>
    public bool isValidAccount => !string.IsNullOrEmpty(email) && !string.IsNullOrEmpty(password);

    /// <summary>True when a mid and a token are held: a token check may be tried before signing in.</summary>
    public bool hasToken => !string.IsNullOrEmpty(mid) && !string.IsNullOrEmpty(token);

    public void Load()
    {
        email = store.GetString(EmailKey, "");
        password = store.GetString(PasswordKey, "");
        mid = store.GetString(MidKey, "");
        token = store.GetString(TokenKey, "");
    }

    /// <summary>Changes the e-mail alone; the stored password stays. False when the store could not write it.</summary>
    public bool Save(string email)
    {
        this.email = email ?? "";
        store.SetString(EmailKey, this.email);
        return store.Save();
    }

    /// <summary>False when the store could not write them; the fields hold them for this run either way.</summary>
    public bool Save(string email, string password)
    {
        this.email = email ?? "";
        this.password = password ?? "";
        store.SetString(EmailKey, this.email);
        store.SetString(PasswordKey, this.password);
        return store.Save();
    }

    /// <summary>False when the store could not write them.</summary>
    public bool SaveToken(string mid, string token)
    {
        this.mid = mid ?? "";
        this.token = token ?? "";
        store.SetString(MidKey, this.mid);
        store.SetString(TokenKey, this.token);
        return store.Save();
    }

    /// <summary>
    /// Forgets the stored credentials. The fields keep their values: the account deletion flow quits right
    /// after and still reads them until then.
    /// </summary>
    public void Clear()
    {
        store.DeleteKey(EmailKey);
        store.DeleteKey(PasswordKey);
        store.DeleteKey(MidKey);
        store.DeleteKey(TokenKey);
        store.Save();
    }

    /// <summary>Keeps credentials out of logs and debugger summaries.</summary>
    public override string ToString() =>
        $"Account(valid={isValidAccount}, token={hasToken})";
}

/*
 * Checks how the start treats the stored account when the device or the service lets it down: a
 * write that fails, a settings file that cannot be read, and a gateway that never answers. Stores
 * are put in place through AppState before Boot, because the start reads the account from there.
 * The tests then follow the sign-in states and dialogs and compare what the app holds with what
 * was kept.
 */
using System.Net.Sockets;
using System.Net;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Accounts;

/// <summary>A store whose first saves fail, as a full or read-only disk would.</summary>
sealed class FailingPrefs(MemoryPrefs inner, int failures) : PrefsWrapper(inner)
{
    /// <summary>
    /// Counts refused saves too, so it shows how often the app tried.
    /// </summary>
    public int Attempts { get; private set; }
    /// <summary>
    /// With failures = 1 the first call compares 1 &gt; 1 and returns false without touching the
    /// inner store; the second compares 2 &gt; 1 and saves.
    /// </summary>
    public override bool Save() => ++Attempts > failures && Inner.Save();
}

public sealed class StoredAccountTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly LocalServiceFixture service;
    readonly AccountRig h;
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-account-store-").FullName;

    public StoredAccountTests(LocalServiceFixture service)
    {
        this.service = service;
        AccountRig.OpenGateway(service);
        h = new AccountRig(service);
        ScreenStandIns.Scenes(h.Host.Engine);
    }

    public void Dispose()
    {
        h.Dispose();
        Directory.Delete(dir, true);
    }

    SignedInUser CreateUser() => AccountRig.NewUser(service);

    /// <summary>
    /// A null token leaves out the mid as well, so the start has to sign in with the e-mail and
    /// password.
    /// </summary>
    static void Seed(IPrefs store, SignedInUser user, string? token)
    {
        store.SetInt("app.terms", 1);
        store.SetString(Account.EmailKey, user.Email);
        store.SetString(Account.PasswordKey, user.Password);
        if (token != null)
        {
            store.SetString(Account.MidKey, user.Mid);
            store.SetString(Account.TokenKey, token);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)] // the retry writes it
    [InlineData(1000, true)]
    public void A_failed_account_write_is_retried_once_then_the_user_is_told_and_the_flow_goes_on(int failures, bool told)
    {
        var user = CreateUser();
        Seed(h.Store, user, null);
        // Wraps the rig's own memory store, so h.Store still shows what got through.
        var store = new FailingPrefs((MemoryPrefs)h.Store, failures);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Settings = store;
        h.Boot();

        if (told)
        {
            var ok = h.Dialog<DialogOk>();
            Assert.Equal(StringManager.GetString(AccountKeeping.NotKeptKey), ok.message);
            Assert.Equal(StringManager.GetString("common.ok"), ok.label);
            // The flow waits in this state until the dialog is answered.
            Assert.Equal(AccountEnum.AutoSignin, h.State);
            Assert.Equal(2, store.Attempts);
            ok.OnClickOk();
        }
        h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
        // No failure takes one save, one failure takes two, and a lasting failure stops after the
        // single retry.
        Assert.Equal(told ? 2 : failures + 1, store.Attempts);
        Assert.Equal(user.Mid, Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid);
        // The token can sit in memory without having been saved, so the save count is checked as
        // well.
        Assert.Equal(!told, new Account(h.Store).hasToken && ((MemoryPrefs)h.Store).SaveCount > 0);
    }

    /// <summary>
    /// Each call opens a new store over the same folder and so reads the files again. The
    /// environment lookup returns null to keep the machine's variables out.
    /// </summary>
    SecurePrefs DataFolderStore() => SecurePrefs.InDataFolder(DeviceFolders.FromDataDir(dir, App.FolderName), environment: _ => null);

    [Theory]
    [InlineData(true, "signin")]
    [InlineData(true, "anew")]
    [InlineData(false, "")]
    public void An_unreadable_settings_file_falls_back_to_its_backup_or_says_the_device_starts_anew(bool backupDamaged, string choice)
    {
        var user = CreateUser();
        var first = DataFolderStore();
        Seed(first, user, "t1");
        first.Save();
        first.SetString(Account.TokenKey, "t2");
        // The second save is what leaves a backup of the first behind.
        first.Save();
        File.WriteAllText(first.FilePath, "damaged");
        if (backupDamaged) File.WriteAllText(first.BackupPath, "damaged too");
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Settings = DataFolderStore();
        h.Boot();

        if (!backupDamaged)
        {
            // The backup's account signs in; nothing is asked.
            h.Until(() => h.Scene == SceneEnum.Loading, "the loading scene");
            Assert.Equal(user.Mid, Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid);
            Assert.False(h.Logged("enter : Signup"));
            return;
        }
        var lost = h.Dialog<DialogOkCancel>();
        Assert.Equal(StringManager.GetString(StoredAccountLoss.MessageKey), lost.message);
        Assert.Equal(StringManager.GetString(StoredAccountLoss.SigninKey), lost.label1);
        // The question comes before the terms, and both answers then pass through them.
        Assert.Equal(AccountEnum.Terms, h.State);
        if (choice == "signin") lost.OnClickOk();
        else lost.OnClickCancel();
        var terms = h.Dialog<DialogTerms>();
        terms.check!.IsOn = true;
        // One frame lets the agree button follow the checkbox before it is pressed.
        h.Host.Step();
        terms.agreeButton!.Press();
        if (choice == "signin")
        {
            h.Dialog<DialogSignin>();
            Assert.Equal(AccountEnum.ManualSignin, h.State);
        }
        else
        {
            h.Dialog<DialogNickname>();
            Assert.Equal(AccountEnum.Signup, h.State);
        }
    }

    [Fact]
    public void A_service_that_accepts_and_never_answers_ends_in_the_retry()
    {
        // Port 0 lets the system pick a free port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var held = new List<TcpClient>();
        // Connections are accepted and held open unanswered, so the client meets silence and not a
        // refusal. Stopping the listener makes the pending accept throw, which ends the loop.
        _ = Task.Run(async () =>
        {
            try { while (true) held.Add(await listener.AcceptTcpClientAsync()); }
            catch (Exception) { /* stopped */ }
        });
        try
        {
            GatewaySettings.Of(h.Host.Engine).Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/gateway_config.json";
            // Shortens the wait to half a second.
            NetworkManager.Of(h.Host.Engine).Http = new HttpService { Timeout = TimeSpan.FromMilliseconds(500) };
            h.Boot();
            var retry = h.Dialog<DialogOk>();
            Assert.StartsWith(StringManager.GetString(AccountCheckGateway.RetryGateway), retry.message);
            Assert.Contains("timed out", retry.message);
            Assert.Equal(AccountEnum.CheckGateway, h.State);
        }
        finally
        {
            listener.Stop();
            foreach (var c in held) c.Dispose();
        }
    }
}

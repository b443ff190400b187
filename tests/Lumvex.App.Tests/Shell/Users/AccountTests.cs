/*
 * Checks how an account's email, password, user id and token are read from a preference store,
 * saved to it and cleared. The account reads the store when it is constructed, so the tests build
 * a second Account on the same MemoryPrefs to see what was really stored.
 */
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;

namespace Lumvex.App.Tests.Shell.Users;

public class AccountTests
{
    /// <summary>
    /// Null leaves the key out, while an empty string is stored as such, so absent and empty values
    /// can be tested apart.
    /// </summary>
    static MemoryPrefs Stored(string? email, string? password, string? mid, string? token)
    {
        var s = new MemoryPrefs();
        if (email != null) s.SetString(Account.EmailKey, email);
        if (password != null) s.SetString(Account.PasswordKey, password);
        if (mid != null) s.SetString(Account.MidKey, mid);
        if (token != null) s.SetString(Account.TokenKey, token);
        return s;
    }

    /// <summary>
    /// The flags are independent. An empty password makes the account invalid but keeps hasToken
    /// true, while a token without a user id does not count as one.
    /// </summary>
    [Theory]
    [InlineData("a@b.c", "pw", "m1", "t1", true, true)]
    [InlineData("a@b.c", "", "m1", "t1", false, true)]
    [InlineData("a@b.c", null, null, "t1", false, false)]
    [InlineData(null, null, null, null, false, false)]
    [InlineData("", "pw", "m1", "", false, false)]
    public void Load_reads_the_four_keys_and_absent_reads_empty(string? email, string? password, string? mid, string? token, bool valid, bool hasToken)
    {
        var a = new Account(Stored(email, password, mid, token));
        Assert.Equal(email ?? "", a.email);
        Assert.Equal(password ?? "", a.password);
        Assert.Equal(mid ?? "", a.mid);
        Assert.Equal(token ?? "", a.token);
        Assert.Equal(valid, a.isValidAccount);
        Assert.Equal(hasToken, a.hasToken);
    }

    [Fact]
    public void Saves_survive_into_a_new_account_and_email_alone_keeps_the_password()
    {
        var store = new MemoryPrefs();
        var a = new Account(store);
        a.Save("guest@x", "gpw");
        a.SaveToken("mid1", "tok1");
        // Saving only an email must leave the stored password "gpw" in place.
        a.Save("new@x");

        var b = new Account(store);
        Assert.Equal(("new@x", "gpw", "mid1", "tok1"), (b.email, b.password, b.mid, b.token));
        // Three save calls need at least three saves of the store, so none may be put off.
        Assert.True(store.SaveCount >= 3);
    }

    [Fact]
    public void Clear_deletes_the_stored_keys_but_keeps_the_fields()
    {
        var store = Stored("a@b.c", "pw", "m", "t");
        // An unrelated setting shows that Clear removes its own four keys and does not wipe the
        // store.
        store.SetString("setting.language", "ja");
        var a = new Account(store);
        a.Clear();

        Assert.Equal(("a@b.c", "pw", "m", "t"), (a.email, a.password, a.mid, a.token));
        foreach (var k in new[] { Account.EmailKey, Account.PasswordKey, Account.MidKey, Account.TokenKey })
            Assert.False(store.HasKey(k));
        Assert.True(store.HasKey("setting.language"));
        // The cleared instance still holds its old values; only an account built afterwards reads
        // as signed out.
        var next = new Account(store);
        Assert.False(next.isValidAccount);
        Assert.False(next.hasToken);
    }

    [Fact]
    public void ToString_never_shows_credentials()
    {
        // The values are distinctive, so finding one in the text can only mean that it leaked.
        var a = new Account(Stored("secret@x", "hunter2", "m", "tok-secret"));
        var s = a.ToString();
        Assert.DoesNotContain("hunter2", s);
        Assert.DoesNotContain("tok-secret", s);
        Assert.DoesNotContain("secret@x", s);
    }
}

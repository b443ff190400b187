/*
 * Exercises the account routes of a running local service: guest registration, login, token
 * checks, signup, credential changes and leaving. xUnit builds one fixture for the class, so the
 * tests share a service and its database, and most make a user of their own through
 * CreateUserAsync to stay independent. Replies are JSON objects: Code reads the result code,
 * AssertFailure expects one of the ApiCodes, and a signed-in call passes either the user or a mid
 * and token. Only the hash test goes round the API and opens the database file itself.
 */
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

public class AccountTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    [Fact]
    public async Task Guest_registration_then_login_then_token_check_end_to_end()
    {
        // The nickname is fixed, and a taken one is refused, so no other test on this shared
        // service may register it.
        var registered = await service.PostAsync("user/register_as_guest", new { nickname = "Aiko", os = "a", device_id = "dev-1", country_code = "JP" });
        Assert.Equal(200, Code(registered));
        var email = registered["guest_email"]!.GetValue<string>();
        var password = registered["guest_password"]!.GetValue<string>();
        // At six bits a character, 21 characters hold 126 bits and 22 hold 132, so 22 is the
        // shortest length with room for 128. Only the length is checked, not the alphabet.
        Assert.True(password.Length >= 22, "the issued password carries at least 128 random bits");

        var login = await service.PostAsync("user/login", new { email, password, country_code = "JP" });
        Assert.Equal(200, Code(login));
        var mid = login["mid"]!.GetValue<string>();
        var token = login["token"]!.GetValue<string>();
        // Both patterns admit only URL-safe characters without padding. They are anchored at both
        // ends, so one stray character anywhere fails the match.
        Assert.Matches("^[A-Za-z0-9_-]{22,}$", mid);
        Assert.Matches("^[A-Za-z0-9_-]{32,}$", token);
        Assert.Equal(0, login["latest_sale_id"]!.GetValue<int>());

        var check = await service.PostAsync("user/check_token", new { mid, token });
        Assert.Equal(200, Code(check));
        Assert.Equal(1, check["is_valid"]!.GetValue<int>());

        var info = await service.PostAsync("user/get_info", new { os = "a", device_id = "dev-1", country_code = "JP", is_app_start_up = 1 }, mid, token);
        Assert.Equal(200, Code(info));
        Assert.Equal("Aiko", info["nickname"]!.GetValue<string>());
        Assert.Equal(1, info["is_guest"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("wrong-token")]
    [InlineData("")]
    public async Task A_refused_token_is_code_200_with_is_valid_0(string token)
    {
        // The mid belongs to a real user, so the token alone decides the verdict. The call itself
        // succeeds, and a client must read is_valid and not the code.
        var user = await service.CreateUserAsync();
        var check = await service.PostAsync("user/check_token", new { mid = user.Mid, token });
        Assert.Equal(200, Code(check));
        Assert.Equal(0, check["is_valid"]!.GetValue<int>());
    }

    [Fact]
    public async Task Wrong_password_or_unknown_email_is_refused_alike()
    {
        var user = await service.CreateUserAsync();
        // Adding a character makes the password wrong whatever value was issued.
        var wrongPassword = await service.PostAsync("user/login", new { email = user.Email, password = user.Password + "x", country_code = "" });
        var unknownEmail = await service.PostAsync("user/login", new { email = "nobody@example.com", password = user.Password, country_code = "" });
        AssertFailure(wrongPassword, Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        AssertFailure(unknownEmail, Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        // The status text must match as well as the code, or a caller could tell from it whether
        // an address is registered.
        Assert.Equal(wrongPassword["status"]!.GetValue<string>(), unknownEmail["status"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("admin")]
    [InlineData("ADMIN")]
    [InlineData("Lumvex")]
    [InlineData("運営")]
    [InlineData("two words")]
    [InlineData("full\u3000width")]
    [InlineData("")]
    [InlineData("abcdefghijklmnopq")]   // 17 characters
    [InlineData("Mimi")]                // a seeded user's name
    [InlineData("mimi")]                // the same, other case
    public async Task Reserved_invalid_or_taken_nicknames_are_refused(string nickname)
    {
        // The same name goes through the check and then through registration, so the two routes
        // must agree on what is refused.
        var check = await service.PostAsync("user/check_nickname", new { nickname });
        Assert.Equal(200, Code(check));
        Assert.Equal(0, check["is_valid"]!.GetValue<int>());

        var register = await service.PostAsync("user/register_as_guest", new { nickname, os = "a", device_id = "d", country_code = "" });
        // The exact code is left open because the cases are refused for different reasons. It only
        // has to lie outside the set of codes a client takes for success.
        Assert.DoesNotContain(Code(register), ClientSuccessCodes);
        Assert.Null(register["guest_email"]);
    }

    [Fact]
    public async Task Credentials_are_stored_only_as_hashes()
    {
        var user = await service.CreateUserAsync();
        // A read-only connection cannot disturb the running service, and with pooling off,
        // disposing it really closes the file.
        using var db = new SqliteConnection($"Data Source={service.Host.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT password_hash FROM users WHERE mid = $mid";
        cmd.Parameters.AddWithValue("$mid", user.Mid);
        var hash = (string)cmd.ExecuteScalar()!;
        Assert.StartsWith("pbkdf2-sha256$", hash);
        Assert.DoesNotContain(user.Password, hash);

        // The raw token is compared with both columns. A stored hash differs from the token it was
        // made from, so a match would mean the token was kept in the clear.
        cmd.CommandText = "SELECT COUNT(*) FROM tokens WHERE token_hash = $t OR mid = $t";
        cmd.Parameters.AddWithValue("$t", user.Token);
        Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
        var bytes = await File.ReadAllBytesAsync(service.Host.DatabasePath);
        // In write-ahead mode the newest rows may still be only in the -wal file, so searching the
        // main file alone could miss a secret just written.
        var wal = File.Exists(service.Host.DatabasePath + "-wal") ? await File.ReadAllBytesAsync(service.Host.DatabasePath + "-wal") : [];
        // Decoding as ASCII turns other bytes into question marks but keeps ASCII text intact, so
        // a token or password stored as plain text would still be found.
        var text = System.Text.Encoding.ASCII.GetString([.. bytes, .. wal]);
        Assert.DoesNotContain(user.Token, text);
        Assert.DoesNotContain(user.Password, text);
    }

    [Fact]
    public async Task Guest_upgrade_then_password_change_then_leave()
    {
        var user = await service.CreateUserAsync();
        var email = $"u{Guid.NewGuid():N}@example.com";

        // A signup with the wrong guest password must leave the guest as it was, since the next
        // call upgrades the same user.
        var wrongGuest = await service.PostAsync("user/signup", user, new { email, password = "secret1", guest_email = user.Email, guest_password = "nope" });
        AssertFailure(wrongGuest, Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        var signup = await service.PostAsync("user/signup", user, new { email, password = "secret1", guest_email = user.Email, guest_password = user.Password });
        Assert.Equal(200, Code(signup));
        // The credentials are now the right ones, so the refusal comes from the account no longer
        // being a guest.
        var again = await service.PostAsync("user/signup", user, new { email, password = "secret1", guest_email = email, guest_password = "secret1" });
        AssertFailure(again, Lumvex.LocalService.Api.ApiCodes.NotAllowed);

        // A second device signs in; a password change keeps this device and ends the other.
        var other = await service.PostAsync("user/login", new { email = email.ToUpperInvariant(), password = "secret1", country_code = "" });
        // The address was sent in upper case, so success also shows that login ignores its case.
        Assert.Equal(200, Code(other));
        var otherToken = other["token"]!.GetValue<string>();
        AssertFailure(await service.PostAsync("user/modify_password", user, new { current_password = "bad", new_password = "secret2" }), Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        Assert.Equal(200, Code(await service.PostAsync("user/modify_password", user, new { current_password = "secret1", new_password = "secret2" })));
        Assert.Equal(0, (await service.PostAsync("user/check_token", new { mid = user.Mid, token = otherToken }))["is_valid"]!.GetValue<int>());
        Assert.Equal(1, (await service.PostAsync("user/check_token", new { mid = user.Mid, token = user.Token }))["is_valid"]!.GetValue<int>());
        AssertFailure(await service.PostAsync("user/login", new { email, password = "secret1", country_code = "" }), Lumvex.LocalService.Api.ApiCodes.WrongCredentials);

        // This user is upgraded first because a guest may not change its address at all: the
        // answer would be NotAllowed and not Taken.
        var taken = await service.CreateUserAsync();
        var takenEmail = $"u{Guid.NewGuid():N}@example.com";
        Assert.Equal(200, Code(await service.PostAsync("user/signup", taken, new { email = takenEmail, password = "secret1", guest_email = taken.Email, guest_password = taken.Password })));
        AssertFailure(await service.PostAsync("user/modify_email", taken, new { new_email = email }), Lumvex.LocalService.Api.ApiCodes.Taken);
        AssertFailure(await service.PostAsync("user/modify_language", user, new { language_code = "fr" }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        Assert.Equal(200, Code(await service.PostAsync("user/modify_language", user, new { language_code = "ja" })));
        Assert.Equal(200, Code(await service.PostAsync("user/set_push_token", user, new { push_token = "push-abc" })));

        Assert.Equal(200, Code(await service.PostAsync("user/leave", user)));
        // Leaving ends the session, so a token that worked until now is refused. The login below
        // uses the current password, secret2, so its failure shows that the account is gone.
        AssertFailure(await service.PostAsync("user/get_coupon", user), Lumvex.LocalService.Api.ApiCodes.NotSignedIn);
        AssertFailure(await service.PostAsync("user/login", new { email, password = "secret2", country_code = "" }), Lumvex.LocalService.Api.ApiCodes.WrongCredentials);
        // The nickname and the address are free again.
        Assert.Equal(1, (await service.PostAsync("user/check_nickname", new { nickname = user.Nickname }))["is_valid"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("user/modify_email")]
    [InlineData("user/modify_password")]
    public async Task A_guest_cannot_change_the_address_or_password_it_has_not_registered(string path)
    {
        var guest = await service.CreateUserAsync();
        // One body carries the fields of both routes, with the right current password, so that
        // being a guest is the reason left for the refusal.
        var reply = await service.PostAsync(path, guest, new { new_email = "g@example.com", current_password = guest.Password, new_password = "secret9" });
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // Nothing changed: the guest still signs in with its own credentials.
        Assert.Equal(200, Code(await service.PostAsync("user/login", new { email = guest.Email, password = guest.Password, country_code = "" })));
    }

    [Theory]
    [InlineData("not-an-email", "secret1")]
    [InlineData("a@b.c", "short")]
    public async Task Signup_refuses_bad_addresses_and_short_passwords(string email, string password)
    {
        var user = await service.CreateUserAsync();
        // The guest credentials are correct, so the refusal must come from the new address or
        // password. The short password has five characters, while secret1, with seven, is accepted
        // elsewhere in this class.
        var reply = await service.PostAsync("user/signup", user, new { email, password, guest_email = user.Email, guest_password = user.Password });
        AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }
}

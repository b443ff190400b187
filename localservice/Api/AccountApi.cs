/*
 * Handles the account's life from guest registration through sign-in and upgrade to leaving. Map
 * ties each path to a handler; the handlers read the body, check it against AccountRules, then use
 * the database, and refuse by throwing ApiError. A guest is created with a generated address and
 * password, signs in with them for a token, and may later become a registered account under the
 * same mid. Passwords and tokens are stored only as hashes, so their clear text exists just in
 * requests and replies. Handlers mapped with AfterLogin rely on call.Mid and call.TokenHash having
 * been set by the token check.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Security;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>Guest registration, sign-in, the token and nickname checks and the account settings.</summary>
internal static class AccountApi
{
    /// <summary>Live tokens kept per user; older ones are dropped at sign-in.</summary>
    private const int TokensPerUser = 10;

    /// <summary>
    /// Plain paths work before sign-in, so their handlers must not use call.Mid, which is still
    /// empty there. Mapping a path twice throws when the table is built.
    /// </summary>
    public static void Map(ApiRoutes routes)
    {
        routes.Plain("user/check_nickname", CheckNickname);
        routes.Plain("user/register_as_guest", RegisterAsGuest);
        routes.Plain("user/login", Login);
        routes.Plain("user/check_token", CheckToken);
        routes.AfterLogin("user/signup", Signup);
        routes.AfterLogin("user/modify_email", ModifyEmail);
        routes.AfterLogin("user/modify_password", ModifyPassword);
        routes.AfterLogin("user/modify_language", ModifyLanguage);
        routes.AfterLogin("user/leave", Leave);
        routes.AfterLogin("user/set_push_token", SetPushToken);
    }

    /// <summary>
    /// Compares folded keys, so full-width "ＡＢＣ" collides with "abc". Rows with left_at set are not
    /// counted, which is how leaving frees a nickname.
    /// </summary>
    private static bool NicknameTaken(Sql sql, string nickname) =>
        sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE nickname_key = $key AND left_at = 0",
            ("$key", AccountRules.NicknameKey(nickname))) > 0;

    private static JsonObject CheckNickname(ApiCall call)
    {
        var nickname = call.Body.String("nickname", 200);
        // The database is asked only when the form is acceptable. The answer holds for this moment
        // only: nothing is reserved, so CreateGuest checks the name again.
        var problem = AccountRules.NicknameProblem(nickname)
            ?? (call.Service.Database.Read(sql => NicknameTaken(sql, nickname)) ? "This nickname is already taken" : null);
        var reply = new JsonObject { ["is_valid"] = problem is null ? 1 : 0 };
        if (problem != null) reply["status"] = problem;
        return reply;
    }

    /// <summary>
    /// The nickname is checked before the throttle, so a badly formed one costs the device nothing.
    /// The count is taken before the account is made and given back if CreateGuest throws, for
    /// example because the name is taken.
    /// </summary>
    private static JsonObject RegisterAsGuest(ApiCall call)
    {
        var nickname = call.Body.String("nickname", 200);
        var os = call.Body.StringOr("os", "", 16);
        var deviceId = call.Body.StringOr("device_id", "", 200);
        var country = call.Body.StringOr("country_code", "", 8);
        if (AccountRules.NicknameProblem(nickname) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
        // Stored in composed form, while NicknameKey gives the separate text used for comparing.
        nickname = AccountRules.NicknameForm(nickname);
        var throttle = call.Service.RegistrationThrottle;
        if (!throttle.TryCount(deviceId, call.Now))
            throw new ApiError(ApiCodes.NotAllowed, "Too many new accounts from this device; please try again later");

        // 128 random bits or more in each of the three.
        var mid = Secrets.RandomText(16);
        var email = $"guest_{Secrets.RandomHex(16)}@guest.lumvex.local";
        var password = Secrets.RandomText(18);
        var hash = call.Service.Passwords.Hash(password);

        try
        {
            CreateGuest(call, mid, email, hash, nickname, os, deviceId, country);
        }
        catch
        {
            // Only accounts made count against the device.
            throttle.Uncount(deviceId, call.Now);
            throw;
        }
        // Runs once the row is written, under the same "users/{mid}/" prefix that the row holds as
        // profile_folder_path.
        Seed.CatalogueSeed.GiveDefaultPortraits(call.Service.Images, $"users/{mid}/");
        // The only time the generated password is handed out. The client must keep both values,
        // since "user/login" and the upgrade in Signup ask for them.
        return new JsonObject { ["guest_email"] = email, ["guest_password"] = password };
    }

    /// <summary>
    /// Makes the row and everything a new account starts with in one Write. The name check is in
    /// the same callback as the insert, because a name that "user/check_nickname" called free may
    /// have been taken since.
    /// </summary>
    private static void CreateGuest(ApiCall call, string mid, string email, string hash, string nickname, string os, string deviceId, string country) =>
        call.Service.Database.Write(sql =>
        {
            if (NicknameTaken(sql, nickname)) throw new ApiError(ApiCodes.Taken, "This nickname is already taken");
            var values = ServiceValues.All(sql);
            // is_guest starts as 1, which Signup requires and RefuseGuest turns away; Signup sets
            // it to 0.
            sql.Execute("""
                INSERT INTO users (mid, email, password_hash, is_guest, nickname, nickname_key, os, device_id, country_code,
                    profile_folder_path, money, gift_money, coupon, coupon_charge_at, created_at)
                VALUES ($mid, $email, $hash, 1, $nickname, $key, $os, $device, $country,
                    $folder, $money, $gift, $coupon, 0, $now)
                """,
                ("$mid", mid), ("$email", email), ("$hash", hash), ("$nickname", nickname),
                ("$key", AccountRules.NicknameKey(nickname)), ("$os", os), ("$device", deviceId), ("$country", country),
                ("$folder", $"users/{mid}/"), ("$money", values.StartMoney), ("$gift", values.StartGiftMoney),
                ("$coupon", values.StartCoupon), ("$now", call.Now));
            InventoryApi.GrantStarterSets(sql, mid, call.Now);
            // One option decides on the starter designs and is also passed to WelcomeNewUser, so
            // both follow the same setting.
            var extras = call.Service.Options.SeedNewAccountExtras;
            if (extras) Seed.StarterDesignSeed.Grant(sql, mid, call.Now);
            SocialApi.WelcomeNewUser(sql, mid, call.Now, extras);
            if (call.Service.Options.SeedNewSellerOrders) Seed.OrderSeed.NewSellerOrders(sql, mid, call.Now);
        });

    private static JsonObject Login(ApiCall call)
    {
        var email = AccountRules.NormalizeEmail(call.Body.String("email", 300));
        var password = call.Body.String("password", 300);
        var country = call.Body.StringOr("country_code", "", 8);
        var db = call.Service.Database;
        var throttle = call.Service.SigninThrottle;
        // Refused like a wrong password, so the answer tells a guesser nothing new.
        if (throttle.IsLimited(email, call.Now)) throw WrongCredentials();

        // A user who left matches nothing here: Leave clears the address and sets left_at.
        var user = db.Read(sql => sql.Single("SELECT mid, password_hash, seen_sale_id FROM users WHERE email = $email AND left_at = 0",
            r => new { Mid = r.GetString(0), Hash = r.IsDBNull(1) ? null : r.GetString(1), SeenSaleId = r.GetInt64(2) }, ("$email", email)));
        // Verify comes first and gets a null hash when no row matched, so an unknown address goes
        // through the same call as a wrong password. With the operands swapped, that call would be
        // skipped.
        if (!call.Service.Passwords.Verify(password, user?.Hash) || user is null)
        {
            throttle.Count(email, call.Now);
            throw WrongCredentials();
        }

        // The clear token goes only into the reply. The table keeps its hash, and CheckToken
        // hashes what it is given in the same way to find it.
        var token = Secrets.RandomText(32);
        db.Write(sql =>
        {
            sql.Execute("INSERT INTO tokens (token_hash, mid, created_at, used_at) VALUES ($hash, $mid, $now, $now)",
                ("$hash", Secrets.HashToken(token)), ("$mid", user.Mid), ("$now", call.Now));
            // Runs after the insert, so the new token counts among those kept: with ten stored,
            // the eleventh pushes out the oldest. created_at is in whole seconds, so rowid decides
            // between sign-ins within the same second.
            sql.Execute("""
                DELETE FROM tokens WHERE mid = $mid AND token_hash NOT IN
                    (SELECT token_hash FROM tokens WHERE mid = $mid ORDER BY created_at DESC, rowid DESC LIMIT $keep)
                """, ("$mid", user.Mid), ("$keep", TokensPerUser));
            // An absent country code arrives as an empty string and leaves the stored one alone.
            if (country.Length > 0)
                sql.Execute("UPDATE users SET country_code = $c WHERE mid = $mid", ("$c", country), ("$mid", user.Mid));
        });
        // latest_sale_id carries the user's seen_sale_id, as read before the token was written.
        return new JsonObject { ["mid"] = user.Mid, ["token"] = token, ["latest_sale_id"] = user.SeenSaleId };
    }

    /// <summary>
    /// Shared by the throttled, unknown-address and wrong-password cases, so the replies are
    /// identical.
    /// </summary>
    private static ApiError WrongCredentials() => new(ApiCodes.WrongCredentials, "The e-mail address or the password is wrong");

    private static JsonObject CheckToken(ApiCall call)
    {
        var mid = call.Body.StringOr("mid", "", 200);
        var token = call.Body.StringOr("token", "", 200);
        // A missing mid or token reads as empty and gives is_valid 0 without touching the
        // database.
        var valid = mid.Length > 0 && token.Length > 0
            && call.Service.Database.Read(sql => ApiEndpoint.TokenBelongsTo(sql, mid, Secrets.HashToken(token), call.Now));
        // A refused token is an answer, not a failure: the account flow then signs in again.
        return new JsonObject { ["is_valid"] = valid ? 1 : 0 };
    }

    /// <summary>
    /// Turns a guest into a registered account by updating its row, so the mid and all that is
    /// stored under it carry over. The caller must be signed in and must also repeat the guest
    /// address and password. Tokens are left alone, so the device stays signed in.
    /// </summary>
    private static JsonObject Signup(ApiCall call)
    {
        var email = AccountRules.NormalizeEmail(call.Body.String("email", 300));
        var password = call.Body.String("password", 300);
        var guestEmail = AccountRules.NormalizeEmail(call.Body.String("guest_email", 300));
        var guestPassword = call.Body.String("guest_password", 300);
        if (!AccountRules.IsEmail(email)) throw new ApiError(ApiCodes.BadRequest, "The e-mail address is not valid");
        if (AccountRules.PasswordProblem(password) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);

        var db = call.Service.Database;
        // The "!" relies on the token check having tied call.Mid to a user. Null columns are
        // mapped here, so the checks below needn't read the database again.
        var user = db.Read(sql => sql.Single("SELECT email, password_hash, is_guest FROM users WHERE mid = $mid",
            r => new { Email = r.IsDBNull(0) ? "" : r.GetString(0), Hash = r.IsDBNull(1) ? null : r.GetString(1), IsGuest = r.GetInt32(2) },
            ("$mid", call.Mid)))!;
        if (user.IsGuest != 1) throw new ApiError(ApiCodes.NotAllowed, "This account is already registered");
        // The single & evaluates both sides, so the password is verified even when the address
        // differs; && would skip that.
        var guestOk = Secrets.SameText(user.Email, guestEmail) & call.Service.Passwords.Verify(guestPassword, user.Hash);
        if (!guestOk) throw new ApiError(ApiCodes.WrongCredentials, "The guest account details do not match this account");

        // Hashed before the Write, so the callback holds only database work.
        var hash = call.Service.Passwords.Hash(password);
        db.Write(sql =>
        {
            if (EmailTakenByOther(sql, email, call.Mid)) throw new ApiError(ApiCodes.Taken, "This e-mail address is already in use");
            sql.Execute("UPDATE users SET email = $email, password_hash = $hash, is_guest = 0 WHERE mid = $mid",
                ("$email", email), ("$hash", hash), ("$mid", call.Mid));
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// The user's own row is left out, so setting the address one already has succeeds. Users who
    /// left have a NULL email, which never equals anything in SQL, so their old address is free.
    /// </summary>
    private static bool EmailTakenByOther(Sql sql, string email, string mid) =>
        sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE email = $email AND mid <> $mid", ("$email", email), ("$mid", mid)) > 0;

    /// <summary>A guest has no address or password of its own to change; the upgrade goes through "user/signup".</summary>
    private static void RefuseGuest(ApiCall call)
    {
        // Both callers run this before reading the body, so a guest gets this answer whatever else
        // was sent.
        var guest = call.Service.Database.Read(sql => sql.Scalar<long>("SELECT is_guest FROM users WHERE mid = $mid", ("$mid", call.Mid)));
        if (guest != 0) throw new ApiError(ApiCodes.NotAllowed, "A guest account must be registered first");
    }

    private static JsonObject ModifyEmail(ApiCall call)
    {
        RefuseGuest(call);
        // Normalized as in Login; stored in any other form, the address would not be found at
        // sign-in.
        var email = AccountRules.NormalizeEmail(call.Body.String("new_email", 300));
        if (!AccountRules.IsEmail(email)) throw new ApiError(ApiCodes.BadRequest, "The e-mail address is not valid");
        call.Service.Database.Write(sql =>
        {
            if (EmailTakenByOther(sql, email, call.Mid)) throw new ApiError(ApiCodes.Taken, "This e-mail address is already in use");
            sql.Execute("UPDATE users SET email = $email WHERE mid = $mid", ("$email", email), ("$mid", call.Mid));
        });
        return ApiCall.Ok();
    }

    private static JsonObject ModifyPassword(ApiCall call)
    {
        RefuseGuest(call);
        var current = call.Body.String("current_password", 300);
        var next = call.Body.String("new_password", 300);
        // The new password's length is checked before the current one is verified, so a bad choice
        // is reported without hashing.
        if (AccountRules.PasswordProblem(next) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
        var db = call.Service.Database;
        var stored = db.Read(sql => sql.Scalar<string>("SELECT password_hash FROM users WHERE mid = $mid", ("$mid", call.Mid)));
        if (!call.Service.Passwords.Verify(current, stored))
            throw new ApiError(ApiCodes.WrongCredentials, "The current password is wrong");
        var hash = call.Service.Passwords.Hash(next);
        // The new hash and the removal of the other tokens go into one Write. call.TokenHash names
        // the token that signed this request, which is why the caller stays signed in.
        db.Write(sql =>
        {
            sql.Execute("UPDATE users SET password_hash = $hash WHERE mid = $mid", ("$hash", hash), ("$mid", call.Mid));
            // Other devices must sign in with the new password; this one keeps its token.
            sql.Execute("DELETE FROM tokens WHERE mid = $mid AND token_hash <> $keep", ("$mid", call.Mid), ("$keep", call.TokenHash));
        });
        return ApiCall.Ok();
    }

    private static JsonObject ModifyLanguage(ApiCall call)
    {
        var language = call.Body.String("language_code", 8);
        // An exact match: "EN" or "en-US" is refused.
        if (language is not ("en" or "ja")) throw new ApiError(ApiCodes.BadRequest, "\"language_code\" must be \"en\" or \"ja\"");
        call.Service.Database.Write(sql =>
            sql.Execute("UPDATE users SET language_code = $l WHERE mid = $mid", ("$l", language), ("$mid", call.Mid)));
        return ApiCall.Ok();
    }

    /// <summary>
    /// Marks the row as left instead of deleting it. The nickname text stays in the row but no
    /// longer blocks others, because NicknameTaken counts only rows with left_at = 0.
    /// </summary>
    private static JsonObject Leave(ApiCall call)
    {
        call.Service.Database.Write(sql =>
        {
            // The row stays for what the user made; the sign-in, the address and the nickname are freed.
            sql.Execute("UPDATE users SET left_at = $now, email = NULL, password_hash = NULL, push_token = '' WHERE mid = $mid",
                ("$now", call.Now), ("$mid", call.Mid));
            // Includes the token that signed this call, so every device is signed out, the
            // caller's too.
            sql.Execute("DELETE FROM tokens WHERE mid = $mid", ("$mid", call.Mid));
            MarketApi.SellerLeft(sql, call.Mid, call.Now);
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// One push token is kept per user, so the device that registers last replaces the one before
    /// it. Leave empties it.
    /// </summary>
    private static JsonObject SetPushToken(ApiCall call)
    {
        var pushToken = call.Body.String("push_token", 4096);
        call.Service.Database.Write(sql =>
            sql.Execute("UPDATE users SET push_token = $t WHERE mid = $mid", ("$t", pushToken), ("$mid", call.Mid)));
        return ApiCall.Ok();
    }
}

using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Service.Api;
// The "user/" segment: sign-up and sign-in, the signed-in user's data and balances, profiles, account
// changes, the push token, coupons, points, activity messages and gifts. Four requests work before
// sign-in and carry no mid and token: check_nickname, check_token, login and register_as_guest.

/// <summary>Where the device's identity comes from when a caller does not say.</summary>
internal static class DeviceIdentity
{
    public static string DeviceId => Device.IsInitialized ? Device.DeviceId : "";
    public static string CountryCode => Device.CountryCode ?? "";
}

public class ReqCheckNickname : Request
{
    public string? nickname;
    public override string Url => ApiUrl("user/check_nickname");
    public override void ToJson(JsonObjectBuilder node) => node.Text("nickname", nickname);
}

public class ResCheckNickname : Response
{
    public int is_valid;
    public bool isValid => is_valid == 1;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        is_valid = node["is_valid"].AsInt;
    }
}

/// <summary>Checks the stored mid and token; an invalid token still answers 200 with "is_valid" 0.</summary>
public class ReqCheckToken : Request
{
    public string? mid = Shell.AppState.Reading(nameof(ReqCheckToken)).account?.mid;
    public string? token = Shell.AppState.Reading(nameof(ReqCheckToken)).account?.token;
    public override string Url => ApiUrl("user/check_token");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("mid", mid);
        node.Text("token", token);
    }
}

public class ResCheckToken : Response
{
    public int is_valid;
    public bool success => is_valid == 1;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        is_valid = node["is_valid"].AsInt;
    }
}

public class ReqGetCoupon : RequestAfterLogin
{
    public override string Url => ApiUrl("user/get_coupon");
}

/// <summary>A reply that carries the coupon balance and the time of the next grant.</summary>
public abstract class ResCouponBalance : Response
{
    public int coupon;
    /// <summary>Unix seconds of the next grant; 0 when none is pending.</summary>
    public int couponChargeAt;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        coupon = node["coupon"].AsInt;
        couponChargeAt = node["coupon_charge_at"].AsInt;
    }
}

/// <summary>A coupon reply after a spend or a grant: the balance it carries becomes the app's own.</summary>
public abstract class ResCouponChange : ResCouponBalance
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.coupon = Balances.Read(node, "coupon");
        change.couponChargeAt = Balances.Read(node, "coupon_charge_at");
    }
}

public class ResGetCoupon : ResCouponBalance { }

/// <summary>The signed-in user's data and balances: at start-up, and again after the server's midnight.</summary>
public class ReqGetInfo : RequestAfterLogin
{
    public string? deviceId = DeviceIdentity.DeviceId;
    public string? countryCode = DeviceIdentity.CountryCode;
    public bool isAppStartUp;

    public override string Url => ApiUrl("user/get_info");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("os", "a");
        node.Text("device_id", deviceId);
        node.Text("country_code", countryCode);
        node.Flag("is_app_start_up", isAppStartUp);
    }
}

public class ResGetInfo : Response
{
    public string? nickname;
    public string? description;
    public int isGuest;
    public StudioData studio = new();
    public string? profilePath;
    public int followerCount;
    public string gender = UserData.NoGender;
    public int money;
    public int giftMoney;
    public int dailyTouchMax;
    public int dailyTouchCount;
    public int coupon;
    public int couponChargeAt;

    /// <summary>Reads the reply, the app's last sale id and gift limit among it.</summary>
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        nickname = node["nickname"].AsString;
        description = node["description"].AsString;
        isGuest = node["is_guest"].AsInt;
        money = node["money"].AsInt;
        giftMoney = node["gift_money"].AsInt;
        dailyTouchMax = node["daily_touch_max"].AsInt;
        dailyTouchCount = node["daily_touch_count"].AsInt;
        profilePath = node["profile_folder_path"].AsString;
        followerCount = node["follower_count"].AsInt;
        var g = node["gender"].AsString;
        gender = string.IsNullOrEmpty(g) ? UserData.NoGender : g;
        studio = new StudioData(node["studio"]);
        studio.saleCount = node["sale_count"].AsInt;
        coupon = node["coupon"].AsInt;
        couponChargeAt = node["coupon_charge_at"].AsInt;
        change.latestSaleId = node["latest_sale_id"].AsLong;
        change.maxGiftCount = node["max_gift_count"].AsInt;
    }

    /// <summary>
    /// The start-up copy: the app's user first, then the world, made afresh from the values just copied, and its
    /// balances.
    /// </summary>
    public void ApplyAtStartUp()
    {
        var state = Shell.AppState.Reading(nameof(ResGetInfo));
        var user = state.user;
        user.nickname = nickname;
        user.description = description;
        user.isGuest = isGuest == 1;
        user.studio = studio;
        user.folder = profilePath;
        user.followerCount = followerCount;
        user.gender = gender;
        var world = World.SignedIn(state);
        world.acorn = money;
        world.giftAcorn = giftMoney;
        world.dailyTouchMax = dailyTouchMax;
        world.dailyTouchCount = dailyTouchCount;
        world.coupon = coupon;
        world.couponChargeAt = couponChargeAt;
    }

    /// <summary>The new-day copy: a fresh gift allowance and touch allowance, the touch count back to 0.</summary>
    public void ApplyNewDay()
    {
        var world = State.World;
        world.giftAcorn = giftMoney;
        world.dailyTouchMax = dailyTouchMax;
        world.dailyTouchCount = 0;
    }
}

/// <summary>Another user's profile; only the profile view asks for the extra counts.</summary>
public class ReqGetProfile : RequestAfterLogin
{
    public string? hostMid;
    public bool withMoreInfo;

    public override string Url => ApiUrl("user/get_other_profile");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", hostMid);
        node.Flag("with_more_info", withMoreInfo);
    }
}

public class ResGetProfile : Response
{
    public UserData user = new();
    public StudioData studio = new();
    public int followerCount;
    public int saleItemsetCount;
    public int boughtCustomerCount;
    public int takenSnapCount;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        user = new UserData(node["user"]);
        studio = new StudioData(node["studio"]);
        followerCount = node["follower_count"].AsInt;
        saleItemsetCount = node["sale_itemset_count"].AsInt;
        boughtCustomerCount = node["bought_customer_count"].AsInt;
        takenSnapCount = node["taken_coordination_count"].AsInt;
    }
}

public class ReqGetPoints : RequestAfterLogin
{
    public override string Url => ApiUrl("user/get_point");
}

public class ResGetPoints : Response
{
    public int points;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        points = node["point"].AsInt;
    }
}

/// <summary>One page of a month's point records; <see cref="month"/> is "yyyyMM".</summary>
public class ReqGetPointHistory : ReqPage
{
    public string? month;

    public override string Url => ApiUrl("user/get_point_record_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Set("year_month", YearMonth(month));
    }

    /// <summary>"yyyyMM" as the number year × 100 + month; anything else fails before sending.</summary>
    public static int YearMonth(string? month)
    {
        if (month is not { Length: 6 } || !month.All(char.IsAsciiDigit))
            throw new InvalidOperationException($"month \"{month}\" is not six digits yyyyMM");
        return int.Parse(month, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}

public class ResGetPointHistory : ResPage
{
    public int monthPoint;
    public int monthCount;
    public readonly List<PointData> list = new();

    /// <summary>Reads the first "count" records, and no more than the array holds.</summary>
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        monthPoint = node["month_point"].AsInt;
        monthCount = node["month_sales"].AsInt;
        var records = node["point_record_list"];
        list.AddRange(records.Capped(count, r => new PointData(r)));
    }
}

public class ReqGetSocialMessageList : ReqPage
{

    public override string Url => ApiUrl("user/get_social_message_list");
}

public class ResGetSocialMessageList : ResPage
{
    public readonly List<SocialMessageData> list = new();
    /// <summary>The newest creation time of the page; 0 for an empty page.</summary>
    public int lastMessageTime;

    /// <summary>Reads every message of the array, whatever "count" says.</summary>
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var item in node["social_message_list"].Items)
        {
            var m = new SocialMessageData(item);
            list.Add(m);
            lastMessageTime = Math.Max(lastMessageTime, m.createdAt);
        }
    }
}

/// <summary>Part of the API; no screen sends it.</summary>
public class ReqGetGift : RequestAfterLogin
{
    public int worldId;
    public override string Url => ApiUrl("user/getgiftinfolist");
    public override void ToJson(JsonObjectBuilder node) => node.Set("world_id", worldId);
}

/// <summary>The listed gifts; applying the reply appends them to the gift store.</summary>
public class ResGetGift : Response
{
    readonly List<GiftData> read = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var item in node["gift_info_list"].Items) read.Add(new GiftData(item));
    }

    protected internal override void Apply(Shell.AppState state) => GiftManager.Of(state).gifts.AddRange(read);
}

public class ReqDeleteAccount : RequestAfterLogin
{
    public override string Url => ApiUrl("user/leave");
}

public class ResDeleteAccount : Response { }

public class ReqSignin : Request
{
    public string? email;
    public string? password;
    public string? countryCode = DeviceIdentity.CountryCode;

    public override string Url => ApiUrl("user/login");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("email", email);
        node.Text("password", password);
        node.Text("country_code", countryCode);
    }
}

public class ResSignin : Response
{
    public string? mid;
    public string? token;

    /// <summary>Also reads the app's last sale id (0 when the reply has none).</summary>
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        mid = node["mid"].AsString;
        token = node["token"].AsString;
        change.latestSaleId = node["latest_sale_id"].AsLong;
    }

    /// <summary>
    /// Stores the issued mid and token in the account (the app's own when not given); false when the device could
    /// not write them. A sign-in of the app's own account forgets the world of the one before.
    /// </summary>
    public bool SaveToken(Account? account = null)
    {
        var appState = Shell.AppState.Reading(nameof(ResSignin));
        var appAccount = appState.account;
        var own = account == null || account == appAccount;
        var saved = (account ?? appAccount).SaveToken(mid ?? "", token ?? "");
        if (own) World.Forget(appState);
        return saved;
    }
}

/// <summary>Part of the API; no screen sends it.</summary>
public class ReqModifyUser : RequestAfterLogin
{
    public string? nickname;
    public string? description;

    public override string Url => ApiUrl("user/modify");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("nickname", nickname);
        node.Text("description", description);
    }
}

public class ResModifyUser : Response { }

public class ReqModifyDescription : RequestAfterLogin
{
    public string? description;
    public override string Url => ApiUrl("user/modify_description");
    public override void ToJson(JsonObjectBuilder node) => node.Text("description", description);
}

public class ResModifyDescription : Response
{
    /// <summary>The stored self-introduction (the name is the service's own spelling in this app).</summary>
    public string? descrption;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        descrption = node["description"].AsString;
    }
}

public class ReqModifyEmail : RequestAfterLogin
{
    public string? newEmail;
    public override string Url => ApiUrl("user/modify_email");
    public override void ToJson(JsonObjectBuilder node) => node.Text("new_email", newEmail);
}

public class ResModifyEmail : Response { }

public class ReqModifyGender : RequestAfterLogin
{
    /// <summary>"W", "M", "O" or "N".</summary>
    public string? gender;
    public override string Url => ApiUrl("user/modify_gender");
    public override void ToJson(JsonObjectBuilder node) => node.Text("gender", gender);
}

public class ResModifyGender : Response
{
    public string? gender;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        gender = node["gender"].AsString;
    }
}

public class ReqModifyLanguage : RequestAfterLogin
{
    /// <summary>"ja" or "en"; the app's language unless set.</summary>
    public string? languageCode = Shell.AppLanguage.Of(Shell.AppState.Reading(nameof(ReqModifyLanguage)));
    public override string Url => ApiUrl("user/modify_language");
    public override void ToJson(JsonObjectBuilder node) => node.Text("language_code", languageCode);
}

public class ResModifyLanguage : Response { }

public class ReqChangePassword : RequestAfterLogin
{
    /// <summary>The current password.</summary>
    public string? password;
    public string? newPassword;

    public override string Url => ApiUrl("user/modify_password");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("current_password", password);
        node.Text("new_password", newPassword);
    }
}

public class ResChangePassword : Response { }

/// <summary>Collects the acorns attached to an activity message.</summary>
public class ReqRecvSocialMoney : RequestAfterLogin
{
    public int messageId;
    public override string Url => ApiUrl("user/receive_social_money");
    public override void ToJson(JsonObjectBuilder node) => node.Set("message_id", messageId);
}

public class ResRecvSocialMoney : Response
{
    /// <summary>"money" is the new total, which replaces the balance.</summary>
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.acorn = node["money"].AsInt;
    }
}

/// <summary>Part of the API; no screen sends it.</summary>
public class ReqRecvGift : RequestAfterLogin
{
    public int giftId;
    public override string Url => ApiUrl("user/receivegift");
    public override void ToJson(JsonObjectBuilder node) => node.Set("gift_id", giftId);
}

public class ResRecvGift : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.acorn = node["world_point"].AsInt;
    }
}

/// <summary>Guest sign-up: the service issues an e-mail and a password, which the caller stores.</summary>
public class ReqRegister : Request
{
    public string? nickname;
    public string? deviceId = DeviceIdentity.DeviceId;
    public string? countryCode = DeviceIdentity.CountryCode;

    public override string Url => ApiUrl("user/register_as_guest");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("nickname", nickname);
        node.Text("os", "a");
        node.Text("device_id", deviceId);
        node.Text("country_code", countryCode);
    }
}

public class ResRegister : Response
{
    /// <summary>The issued guest credentials.</summary>
    public string? email;
    public string? password;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        email = node["guest_email"].AsString;
        password = node["guest_password"].AsString;
    }
}

/// <summary>Part of the API; no screen sends it.</summary>
public class ReqSendGift : RequestAfterLogin
{
    public int worldId;
    public string? receiverMid;
    public int giftType;
    public int giftCount;

    public override string Url => ApiUrl("user/sendgift");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("world_id", worldId);
        node.Text("receiver_mid", receiverMid);
        node.Set("gift_type", giftType);
        node.Set("gift_count", giftCount);
    }
}

public class ResSendGift : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        change.giftAcorn = node["gift_money"].AsInt;
    }
}

public class ReqSetPushToken : RequestAfterLogin
{
    public string? pushToken;
    public override string Url => ApiUrl("user/set_push_token");
    public override void ToJson(JsonObjectBuilder node) => node.Text("push_token", pushToken);
}

public class ResSetPushToken : Response { }

/// <summary>Turns the guest into a full account; the guest's mid and token go in the query.</summary>
public class ReqSignup : RequestAfterLogin
{
    /// <summary>The new credentials typed by the user.</summary>
    public string? email;
    public string? password;
    /// <summary>The stored guest credentials.</summary>
    public string? guestEmail;
    public string? guestPassword;

    public override string Url => ApiUrl("user/signup");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("email", email);
        node.Text("password", password);
        node.Text("guest_email", guestEmail);
        node.Text("guest_password", guestPassword);
    }
}

public class ResSignup : Response { }

/*
 * Checks how replies of the user service are read and how its requests are written, with the JSON
 * given as text. Read parses a reply, applies it to the app state and returns it, so a test can
 * compare both the reply's fields and what it left in AppState, GiftManager or the store. For
 * requests, Make and Bodies are joined by path, and one theory checks address, JSON and
 * credentials together. xUnit creates the class anew for each test case, so cases share no rig,
 * while several reads inside one test act on the same app state.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Service.Api;

public class UserReplyTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Takes a reply through both steps: SetResponse fills the object from the JSON, then
    /// Replies.Apply hands it to the engine's AppState. The state is set on the reply before
    /// parsing, so it is there for whatever either step looks up.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    /// <summary>
    /// A missing key, a null and an empty text are three different inputs to the parser, and all
    /// must end as "N"; the last row shows that a real value passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}", "N")]
    [InlineData("{\"code\":200,\"gender\":null}", "N")]
    [InlineData("{\"code\":200,\"gender\":\"\"}", "N")]
    [InlineData("{\"code\":200,\"gender\":\"W\"}", "W")]
    public void Info_gender_reads_N_when_missing_or_empty(string json, string gender) =>
        Assert.Equal(gender, Read<ResGetInfo>(json).gender);

    [Fact]
    public void Info_without_studio_still_has_one_with_the_top_level_sale_count_and_no_texts()
    {
        // The reply has no studio object, only the sale count beside it. The 4 must still land in
        // r.studio.saleCount, with studio id 0, interior number 1 and a null name as the
        // fallbacks.
        var r = Read<ResGetInfo>("{\"code\":200,\"sale_count\":4}");
        Assert.Equal((0, 4, 1, (string?)null), (r.studio.studioId, r.studio.saleCount, r.studio.interiorNo, r.studio.name));
        Assert.Null(r.nickname);
        Assert.Equal((0, 0), (Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.maxGiftCount));
    }

    /// <summary>
    /// The row with 2 shows that the flag is compared with 1 and not merely tested for being
    /// non-zero. A missing key counts as false. Both reply types read the same key, though one
    /// calls the result isValid and the other success.
    /// </summary>
    [Theory]
    [InlineData("{\"is_valid\":1}", true)]
    [InlineData("{\"is_valid\":0}", false)]
    [InlineData("{\"is_valid\":2}", false)]
    [InlineData("{}", false)]
    public void Validity_flags_are_true_only_for_1(string json, bool valid)
    {
        Assert.Equal(valid, Read<ResCheckNickname>(json).isValid);
        Assert.Equal(valid, Read<ResCheckToken>(json).success);
    }

    /// <summary>
    /// The number read is the smaller of "count" and the entries present: 2 of 5 gives ids 1 and 2,
    /// 5 of 2 gives both entries, and 0 gives an empty list although three entries were sent.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 5, 2)]
    [InlineData(5, 2, 2)] // fewer entries than "count": only those that exist
    public void Point_history_reads_count_entries_and_no_more_than_exist(int count, int entries, int read)
    {
        // Ids run from 1 so that the expected list is a plain range. The entries leave out the
        // user id and the item set name on purpose, as the last assertion checks what those read
        // as: the text "0" and an empty text.
        var list = string.Join(",", Enumerable.Range(1, entries).Select(i => $"{{\"record_id\":{i},\"difference\":-{i},\"reason\":\"point.sale\"}}"));
        var r = Read<ResGetPointHistory>($"{{\"code\":200,\"page\":1,\"count\":{count},\"month_point\":30,\"month_sales\":2,\"point_record_list\":[{list}]}}");
        // r.count repeats the number in the reply even when fewer entries came, so in the third
        // row it is 5 while r.list holds 2. Use the list's own length to walk it.
        Assert.Equal((1, count, 30, 2), (r.page, r.count, r.monthPoint, r.monthCount));
        Assert.Equal(Enumerable.Range(1, read), r.list.Select(p => p.id));
        Assert.All(r.list, p => Assert.Equal(("0", ""), (p.userId, p.itemsetName)));
    }

    /// <summary>
    /// The month is held as text but must be written without quotes. Since the expected text has
    /// the digits right after the colon, a quoted month would not match.
    /// </summary>
    [Theory]
    [InlineData("202403", 202403)]
    [InlineData("199912", 199912)]
    public void Point_history_sends_the_month_as_a_number(string month, int expected) =>
        Assert.Contains($"\"year_month\":{expected}", new ReqGetPointHistory { page = 0, count = 30, month = month }.MakeJson());

    /// <summary>
    /// Each row breaks the rule differently: no month, six characters with a dash among them, five
    /// digits, and six full-width digits, which char.IsDigit would accept. MakeJson itself throws,
    /// so a bad month stops before there is a body to send.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("2024-3")]
    [InlineData("20243")]
    [InlineData("２０２４０３")]
    public void Point_history_month_that_is_not_six_digits_fails_before_sending(string? month) =>
        Assert.Throws<InvalidOperationException>(() => new ReqGetPointHistory { month = month }.MakeJson());

    [Fact]
    public void Message_list_reads_the_whole_array_and_keeps_the_newest_time()
    {
        // "count" says 1 but three messages follow, and all three are read, unlike the point
        // history, where "count" is a limit. The newest time stands in the middle entry, so taking
        // the first or the last one's time would fail.
        var r = Read<ResGetSocialMessageList>("""
            {"code":200,"page":0,"count":1,"social_message_list":[
              {"message_id":3,"message_type":"room.touched","content_type":"R","from_mid":"m-9","money":5,"created_at":1700000300},
              {"message_id":4,"created_at":1700000900},
              {"message_id":5,"created_at":1700000100}]}
            """);
        Assert.Equal([3, 4, 5], r.list.Select(m => m.id));
        Assert.Equal(1700000900, r.lastMessageTime);
        Assert.Equal(("room.touched", "R", "m-9", 5, (string?)null), (r.list[0].messageType, r.list[0].contentType, r.list[0].fromMid, r.list[0].money, r.list[0].payload));
        // Reading the user id of a message throws instead of giving null or an empty text, so code
        // that handles messages alongside other content must not ask for it.
        Assert.Throws<NotSupportedException>(() => r.list[0].userId);
        // With no list in the reply there is no time to compare, and the newest time is 0 rather
        // than an error.
        Assert.Equal(0, Read<ResGetSocialMessageList>("{\"code\":200}").lastMessageTime);
    }

    [Fact]
    public void Login_sets_the_last_sale_id_and_saves_the_token()
    {
        // A leftover value to be overwritten. The first reply has no latest_sale_id and must set
        // the fact to 0, not leave the 12 in place; the second then sets it to 31.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId = 12;
        var r = Read<ResSignin>("{\"code\":200,\"mid\":\"m-5\",\"token\":\"t-5\"}");
        Assert.Equal(0, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId);
        Read<ResSignin>("{\"code\":200,\"latest_sale_id\":31}");
        Assert.Equal(31, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId);
        // r is still the first reply, so its mid and token are what reach the store; the second
        // reply, which had neither, does not disturb them.
        r.SaveToken();
        Assert.Equal(("m-5", "t-5"), (h.Store.GetString(Account.MidKey), h.Store.GetString(Account.TokenKey)));
    }

    [Fact]
    public void Profile_gifts_and_small_replies_read_their_keys()
    {
        var p = Read<ResGetProfile>("""
            {"code":200,"user":{"mid":"m-3","nickname":"Aya","gender":"M"},"studio":{"studio_id":2,"studio_name":"Aya's"},
             "follower_count":4,"sale_itemset_count":5,"bought_customer_count":6,"taken_coordination_count":7}
            """);
        Assert.Equal(("m-3", "M", 2, "Aya's"), (p.user.mid, p.user.gender, p.studio.studioId, p.studio.name));
        Assert.Equal((4, 5, 6, 7), (p.followerCount, p.saleItemsetCount, p.boughtCustomerCount, p.takenSnapCount));

        // The returned reply is dropped because the gifts are looked up in the engine's
        // GiftManager, where reading the reply has put them. The second gift has nothing but an id
        // and must still be listed.
        Read<ResGetGift>("{\"code\":200,\"gift_info_list\":[{\"gift_id\":1,\"gift_type\":\"M\",\"gift_count\":50,\"sent_at\":1700000000},{\"gift_id\":2}]}");
        Assert.Equal([1, 2], GiftManager.Of(h.Host.Engine).gifts.Select(g => g.giftId));
        Assert.Equal(("M", 50, 1700000000L, false), (GiftManager.Of(h.Host.Engine).gifts[0].giftType, GiftManager.Of(h.Host.Engine).gifts[0].giftCount, GiftManager.Of(h.Host.Engine).gifts[0].sentAt, GiftManager.Of(h.Host.Engine).gifts[0].done));

        // These short replies carry no "code" key, yet their values are still read.
        Assert.Equal((3, 1700000500), (Read<ResGetCoupon>("{\"coupon\":3,\"coupon_charge_at\":1700000500}").coupon, Read<ResGetCoupon>("{\"coupon\":3,\"coupon_charge_at\":1700000500}").couponChargeAt));
        Assert.Equal(44, Read<ResGetPoints>("{\"point\":44}").points);
        Assert.Equal("hello", Read<ResModifyDescription>("{\"description\":\"hello\"}").descrption);
        Assert.Equal("O", Read<ResModifyGender>("{\"gender\":\"O\"}").gender);
        var reg = Read<ResRegister>("{\"guest_email\":\"g@x\",\"guest_password\":\"pw\"}");
        Assert.Equal(("g@x", "pw"), (reg.email, reg.password));
    }

    // Factories, not records: a test runner that shows arguments would read the query and so "send" them.
    static readonly Dictionary<string, Func<Request>> Make = new()
    {
        ["user/check_nickname"] = () => new ReqCheckNickname { nickname = "Mika" },
        ["user/check_token"] = () => new ReqCheckToken { mid = "m", token = "t" },
        ["user/get_coupon"] = () => new ReqGetCoupon(),
        ["user/get_info"] = () => new ReqGetInfo { deviceId = "d", countryCode = "", isAppStartUp = false },
        ["user/get_other_profile"] = () => new ReqGetProfile { hostMid = "h", withMoreInfo = true },
        ["user/get_point"] = () => new ReqGetPoints(),
        ["user/get_point_record_list"] = () => new ReqGetPointHistory { page = 2, count = 30, month = "202401" },
        ["user/get_social_message_list"] = () => new ReqGetSocialMessageList { page = 0, count = 15 },
        ["user/getgiftinfolist"] = () => new ReqGetGift { worldId = 3 },
        ["user/leave"] = () => new ReqDeleteAccount(),
        ["user/login"] = () => new ReqSignin { email = "e", password = "p", countryCode = "JP" },
        ["user/modify"] = () => new ReqModifyUser { nickname = "n", description = "d" },
        ["user/modify_description"] = () => new ReqModifyDescription { description = "d" },
        ["user/modify_email"] = () => new ReqModifyEmail { newEmail = "e" },
        ["user/modify_gender"] = () => new ReqModifyGender { gender = "W" },
        ["user/modify_language"] = () => new ReqModifyLanguage { languageCode = "ja" },
        ["user/modify_password"] = () => new ReqChangePassword { password = "a", newPassword = "b" },
        ["user/receive_social_money"] = () => new ReqRecvSocialMoney { messageId = 9 },
        ["user/receivegift"] = () => new ReqRecvGift { giftId = 8 },
        ["user/register_as_guest"] = () => new ReqRegister { nickname = "n", deviceId = "d", countryCode = "JP" },
        ["user/sendgift"] = () => new ReqSendGift { worldId = 1, receiverMid = "r", giftType = 2, giftCount = 3 },
        ["user/set_push_token"] = () => new ReqSetPushToken { pushToken = "p" },
        ["user/signup"] = () => new ReqSignup { email = "e", password = "p", guestEmail = "ge", guestPassword = "gp" },
    };

    /// <summary>
    /// The expected JSON is compared as exact text, so key order and the absence of spaces count.
    /// Flags are written as 0 or 1, and "os" appears although Make never sets it, as the request
    /// adds it. A new request needs an entry in both tables: a path found only here fails at the
    /// lookup in Make, and one found only in Make is never run.
    /// </summary>
    public static TheoryData<string, string> Bodies() => new()
    {
        { "user/check_nickname", "{\"nickname\":\"Mika\"}" },
        { "user/check_token", "{\"mid\":\"m\",\"token\":\"t\"}" },
        { "user/get_coupon", "{}" },
        { "user/get_info", "{\"os\":\"a\",\"device_id\":\"d\",\"country_code\":\"\",\"is_app_start_up\":0}" },
        { "user/get_other_profile", "{\"host_mid\":\"h\",\"with_more_info\":1}" },
        { "user/get_point", "{}" },
        { "user/get_point_record_list", "{\"page\":2,\"count\":30,\"year_month\":202401}" },
        { "user/get_social_message_list", "{\"page\":0,\"count\":15}" },
        { "user/getgiftinfolist", "{\"world_id\":3}" },
        { "user/leave", "{}" },
        { "user/login", "{\"email\":\"e\",\"password\":\"p\",\"country_code\":\"JP\"}" },
        { "user/modify", "{\"nickname\":\"n\",\"description\":\"d\"}" },
        { "user/modify_description", "{\"description\":\"d\"}" },
        { "user/modify_email", "{\"new_email\":\"e\"}" },
        { "user/modify_gender", "{\"gender\":\"W\"}" },
        { "user/modify_language", "{\"language_code\":\"ja\"}" },
        { "user/modify_password", "{\"current_password\":\"a\",\"new_password\":\"b\"}" },
        { "user/receive_social_money", "{\"message_id\":9}" },
        { "user/receivegift", "{\"gift_id\":8}" },
        { "user/register_as_guest", "{\"nickname\":\"n\",\"os\":\"a\",\"device_id\":\"d\",\"country_code\":\"JP\"}" },
        { "user/sendgift", "{\"world_id\":1,\"receiver_mid\":\"r\",\"gift_type\":2,\"gift_count\":3}" },
        { "user/set_push_token", "{\"push_token\":\"p\"}" },
        { "user/signup", "{\"email\":\"e\",\"password\":\"p\",\"guest_email\":\"ge\",\"guest_password\":\"gp\"}" },
    };

    /// <summary>
    /// The Bodies table covers this request with the flag on; here the off case is checked too,
    /// where the key must stay in the body with 0 instead of being left out.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"host_mid\":\"h\",\"with_more_info\":1}")]
    [InlineData(false, "{\"host_mid\":\"h\",\"with_more_info\":0}")]
    public void The_profile_asks_its_extra_counts_with_a_number_flag(bool more, string body) =>
        Assert.Equal(body, new ReqGetProfile { hostMid = "h", withMoreInfo = more }.MakeJson());

    /// <summary>
    /// Paths whose requests must go out without mid and token. "user/signup" is not among them, so
    /// it is expected to carry the credentials of the account signed in at that time.
    /// </summary>
    static readonly HashSet<string> BeforeSignIn = ["user/check_nickname", "user/check_token", "user/login", "user/register_as_guest"];

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_user_request_has_its_path_body_and_credentials(string path, string body)
    {
        // The request is made before the sign-in, so its credentials must be looked up later than
        // in its constructor. Signing in for every path also shows that the listed ones leave the
        // credentials out even when they exist.
        var request = Make[path]();
        h.SignIn("m-1", "t-1");
        Assert.Equal("http://svc.test/api/" + path, request.Url);
        Assert.Equal(body, request.MakeJson());
        // Comparing two booleans checks both directions: a listed path must not end with the
        // credentials, and any other path must. The closing "&" is part of the expected text.
        Assert.Equal(!BeforeSignIn.Contains(path), request.Parameters.EndsWith("&mid=m-1&token=t-1&", StringComparison.Ordinal));
    }
}

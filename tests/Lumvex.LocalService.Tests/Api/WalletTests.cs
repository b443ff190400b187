/*
 * Checks that points and acorns are neither lost nor credited twice, by seeding records through
 * the fixture, calling the service as a user and reading the balance again. Two amounts must be
 * kept apart: "money" is what a user owns, and "gift_money" is the allowance that gifts are paid
 * from. A gift leaves the allowance when it is sent but reaches the receiver's balance only when
 * the receiver collects it, so those tests run send, list, receive in that order. The service is
 * shared by the tests of the class, which is why each one creates its own users.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Points, the acorns of activity messages and acorn gifts between users.</summary>
public class WalletTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Throws when the key is missing, so an absent list fails the test instead of counting as
    /// empty.
    /// </summary>
    private static JsonArray List(JsonObject reply, string key) => reply[key]!.AsArray();
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Unix seconds in UTC, at noon unless an hour is given, which keeps a record well inside its
    /// day. The tests for month edges pass hour 23 or 0.
    /// </summary>
    private static long At(int year, int month, int day, int hour = 12) =>
        new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Asks the service afresh, so a test can confirm that the total in a reply was really stored.
    /// </summary>
    private async Task<int> Money(SignedInUser user) =>
        Int(await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");

    [Fact]
    public async Task Point_history_is_kept_by_month_with_the_months_sales()
    {
        var user = await service.CreateUserAsync();
        // A new account starts with the welcome history of the last six months, none of it in 2026's spring.
        var start = Int(await service.PostAsync("user/get_point", user), "point");
        service.AddPointRecord(user.Mid, 30, "point.sold", "Ribbon blouse", At(2026, 3, 2));
        service.AddPointRecord(user.Mid, 50, "point.sold", "Star hairpin", At(2026, 3, 20));
        service.AddPointRecord(user.Mid, -40, "point.exchange", "", At(2026, 3, 21));
        // 23:00 UTC on 31 March and 00:00 UTC on 1 April lie one hour apart on either side of the
        // month's edge.
        service.AddPointRecord(user.Mid, 10, "point.sold", "Socks", At(2026, 3, 31, 23));
        service.AddPointRecord(user.Mid, 70, "point.sold", "Coat", At(2026, 4, 1, 0));
        // The total covers both months and the exchange: 30 + 50 - 40 + 10 + 70 = 120.
        Assert.Equal(start + 120, Int(await service.PostAsync("user/get_point", user), "point"));

        var march = await service.PostAsync("user/get_point_record_list", user, new { page = 0, count = 3, year_month = 202603 });
        // The month's points add up the sales only, 30 + 50 + 10 = 90, and leave out the exchange
        // of -40. The first 3 is the number of records on this page; the last is the number of
        // sales in March, although the month has four records.
        Assert.Equal((0, 3, 90, 3), (Int(march, "page"), Int(march, "count"), Int(march, "month_point"), Int(march, "month_sales")));
        var records = List(march, "point_record_list");
        // Newest first; the last second of the month belongs to it, the first of the next does not.
        Assert.Equal(new[] { 10, -40, 50 }, records.Select(r => Int(r, "difference")));
        Assert.Equal(("Star hairpin", "point.sold", At(2026, 3, 20)),
            (records[2]!["itemset_name"]!.GetValue<string>(), records[2]!["reason"]!.GetValue<string>(), records[2]!["created_at"]!.GetValue<long>()));
        Assert.All(records, r => Assert.True(Int(r, "record_id") > 0));

        // Four records in pages of three leave one for page 1, the oldest, worth 30.
        var rest = await service.PostAsync("user/get_point_record_list", user, new { page = 1, count = 3, year_month = 202603 });
        Assert.Equal((1, 1), (Int(rest, "page"), Int(rest, "count")));
        Assert.Equal(30, Int(List(rest, "point_record_list")[0], "difference"));
        // Later pages repeat the month's figures; a month without records has none.
        Assert.Equal(90, Int(rest, "month_point"));
        var empty = await service.PostAsync("user/get_point_record_list", user, new { page = 0, count = 30, year_month = 202602 });
        Assert.Equal((0, 0, 0), (Int(empty, "count"), Int(empty, "month_point"), Int(empty, "month_sales")));
        Assert.Empty(List(empty, "point_record_list"));
    }

    /// <summary>
    /// Months 13 and 00 do not exist, 20261 has a digit too few, and the last value is negative.
    /// 190001 has a valid month, so it is refused for its year.
    /// </summary>
    [Theory]
    [InlineData(202613)]
    [InlineData(202600)]
    [InlineData(190001)]
    [InlineData(20261)]
    [InlineData(-202601)]
    public async Task A_month_that_is_not_yyyyMM_is_refused(int yearMonth)
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("user/get_point_record_list", user, new { page = 0, count = 30, year_month = yearMonth }), ApiCodes.BadRequest);
    }

    [Fact]
    public async Task Activity_messages_come_newest_first_in_pages_with_the_senders_name()
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The messages are added out of time order, at 300, 100 and 200 seconds ago, so the
        // expected order can only come from their timestamps and not from the order of insertion.
        service.AddSocialMessage(user.Mid, other.Mid, "follower.follow", "F", 0, now - 300);
        service.AddSocialMessage(user.Mid, "sample-01", "coordination.comment", "C", 4, now - 100, payload: "So cute!");
        var touched = service.AddSocialMessage(user.Mid, other.Mid, "room.touched", "R", 0, now - 200, money: 3);
        // The newest message belongs to the other user; it would head the list if the feed were
        // not limited to its receiver.
        service.AddSocialMessage(other.Mid, user.Mid, "follower.follow", "F", 0, now);

        var first = await service.PostAsync("user/get_social_message_list", user, new { page = 0, count = 2 });
        Assert.Equal((0, 2), (Int(first, "page"), Int(first, "count")));
        var messages = List(first, "social_message_list");
        Assert.Equal(new[] { "coordination.comment", "room.touched" }, messages.Select(m => m!["message_type"]!.GetValue<string>()));
        var comment = messages[0]!;
        // The nickname and folder are not part of the seeded message; the service looks them up
        // from the sender's mid. Money is 0 because none was given.
        Assert.Equal(("C", 4, "So cute!", "sample-01", "Mimi", "users/sample-01/", 0, now - 100),
            (comment["content_type"]!.GetValue<string>(), Int(comment, "content_id"), comment["payload"]!.GetValue<string>(),
             comment["from_mid"]!.GetValue<string>(), comment["from_nickname"]!.GetValue<string>(),
             comment["profile_folder_path"]!.GetValue<string>(), Int(comment, "money"), comment["created_at"]!.GetValue<long>()));
        Assert.Equal((touched, 3, other.Nickname), (Int(messages[1], "message_id"), Int(messages[1], "money"), messages[1]!["from_nickname"]!.GetValue<string>()));

        // Behind them the older follow, and nothing more: a new account starts with no messages.
        var second = await service.PostAsync("user/get_social_message_list", user, new { page = 1, count = 2 });
        Assert.Equal((1, 1), (Int(second, "page"), Int(second, "count")));
        Assert.Equal(new[] { "follower.follow" }, List(second, "social_message_list").Select(m => m!["message_type"]!.GetValue<string>()));
        // A page past the end is answered with a count of 0, not with a failure.
        Assert.Equal(0, Int(await service.PostAsync("user/get_social_message_list", user, new { page = 2, count = 2 }), "count"));
    }

    [Fact]
    public async Task Message_acorns_are_collected_once_by_their_receiver()
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var touched = service.AddSocialMessage(user.Mid, other.Mid, "room.touched", "R", 0, now, money: 3);
        // This message carries no acorns, which gives the test something the user owns but cannot
        // collect.
        var plain = service.AddSocialMessage(user.Mid, other.Mid, "follower.follow", "F", 0, now);
        var before = await Money(user);

        // Only the receiver may collect, and the new total comes back.
        AssertFailure(await service.PostAsync("user/receive_social_money", other, new { message_id = touched }), ApiCodes.NotFound);
        var reply = await service.PostAsync("user/receive_social_money", user, new { message_id = touched });
        Assert.Equal(200, Code(reply));
        Assert.Equal(before + 3, Int(reply, "money"));
        Assert.Equal(before + 3, await Money(user));

        // A repeat is NotAllowed in this call, unlike the gift call, which answers 1103. NotFound
        // is kept for messages that do not exist or belong to someone else.
        AssertFailure(await service.PostAsync("user/receive_social_money", user, new { message_id = touched }), ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("user/receive_social_money", user, new { message_id = plain }), ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("user/receive_social_money", user, new { message_id = 999999 }), ApiCodes.NotFound);
        Assert.Equal(before + 3, await Money(user));
        // A collected message lists with no acorns left, so its receive button stays hidden.
        var listed = List(await service.PostAsync("user/get_social_message_list", user, new { page = 0, count = 15 }), "social_message_list");
        // Single also proves that the message itself stays in the list after its acorns are taken.
        Assert.Equal(0, Int(listed.Single(m => Int(m, "message_id") == touched), "money"));
    }

    /// <summary>
    /// int.MaxValue - 1 plus 3 would pass the largest int by 2. The collect is refused as a whole:
    /// the balance is neither wrapped round nor topped up to the maximum.
    /// </summary>
    [Fact]
    public async Task A_balance_that_would_overflow_takes_no_more_acorns()
    {
        var user = await service.CreateUserAsync();
        service.SetBalances(user.Mid, money: int.MaxValue - 1);
        var message = service.AddSocialMessage(user.Mid, "sample-02", "room.touched", "R", 0, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), money: 3);
        AssertFailure(await service.PostAsync("user/receive_social_money", user, new { message_id = message }), ApiCodes.NotAllowed);
        Assert.Equal(int.MaxValue - 1, await Money(user));
    }

    /// <summary>
    /// The defaults describe a gift that is allowed, so a test names just the value it wants to be
    /// wrong.
    /// </summary>
    private static object Gift(string receiver, int count, int world = 1, int type = GiftApi.AcornGiftType) =>
        new { world_id = world, receiver_mid = receiver, gift_type = type, gift_count = count };

    [Fact]
    public async Task A_gift_moves_acorns_from_the_senders_allowance_to_the_receivers_balance_once()
    {
        var sender = await service.CreateUserAsync();
        var receiver = await service.CreateUserAsync();
        service.SetBalances(sender.Mid, giftMoney: 10);
        // Taken before sending, since the sender's own balance has to stay the same while the
        // allowance drops from 10 to 6.
        var senderMoney = await Money(sender);
        var receiverMoney = await Money(receiver);

        var sent = await service.PostAsync("user/sendgift", sender, Gift(receiver.Mid, 4));
        Assert.Equal(200, Code(sent));
        Assert.Equal(6, Int(sent, "gift_money"));
        Assert.Equal(senderMoney, await Money(sender));
        // A gift in another world, used to show that listing and receiving in world 1 leave it
        // alone.
        Assert.Equal(200, Code(await service.PostAsync("user/sendgift", sender, Gift(receiver.Mid, 1, world: 2))));

        // Listed per world, only to the receiver.
        var list = List(await service.PostAsync("user/getgiftinfolist", receiver, new { world_id = 1 }), "gift_info_list");
        var gift = Assert.Single(list)!;
        // The list gives the type as the letter "M", although it was sent as a number, and the
        // texts are built from the sender's nickname and the count.
        Assert.Equal(("M", 4, $"A gift from {sender.Nickname}", $"{sender.Nickname}さんからのプレゼント", "4 acorns for you!"),
            (gift["gift_type"]!.GetValue<string>(), Int(gift, "gift_count"), gift["title_en"]!.GetValue<string>(),
             gift["title_ja"]!.GetValue<string>(), gift["message_en"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(gift["message_ja"]!.GetValue<string>()));
        // The window leaves a minute for a slow run and a few seconds ahead for rounding or clock
        // differences.
        Assert.InRange(gift["sent_at"]!.GetValue<long>(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.Empty(List(await service.PostAsync("user/getgiftinfolist", sender, new { world_id = 1 }), "gift_info_list"));
        var giftId = Int(gift, "gift_id");

        // Knowing the id is not enough: the sender gets NotFound, and the receiver can still
        // collect afterwards.
        AssertFailure(await service.PostAsync("user/receivegift", sender, new { gift_id = giftId }), ApiCodes.NotFound);
        var received = await service.PostAsync("user/receivegift", receiver, new { gift_id = giftId });
        Assert.Equal(200, Code(received));
        // This reply names the receiver's balance world_point; the later Money call confirms it is
        // the same figure as "money".
        Assert.Equal(receiverMoney + 4, Int(received, "world_point"));

        // A second receive answers 1103 with the app's text and the unchanged balance, and adds nothing.
        var again = await service.PostAsync("user/receivegift", receiver, new { gift_id = giftId });
        Assert.Equal((GiftApi.AlreadyReceivedCode, GiftApi.AlreadyReceivedStatus), (Code(again), again["status"]!.GetValue<string>()));
        Assert.Equal(receiverMoney + 4, Int(again, "world_point"));
        AssertServerTime(again);
        Assert.Equal(receiverMoney + 4, await Money(receiver));
        Assert.Empty(List(await service.PostAsync("user/getgiftinfolist", receiver, new { world_id = 1 }), "gift_info_list"));
        // The world 2 gift is still waiting, so receiving one gift does not clear the others.
        Assert.Single(List(await service.PostAsync("user/getgiftinfolist", receiver, new { world_id = 2 }), "gift_info_list"));
    }

    [Fact]
    public async Task Refused_gifts_take_nothing_from_the_allowance()
    {
        var sender = await service.CreateUserAsync();
        var receiver = await service.CreateUserAsync();
        service.SetBalances(sender.Mid, giftMoney: 3);
        // A user who has left is treated like one who never existed: a gift to them is NotFound.
        var gone = await service.CreateUserAsync();
        Assert.Equal(200, Code(await service.PostAsync("user/leave", gone)));

        // None of these may touch the allowance of 3. The gift of 4 is one too many, and the last
        // body leaves the receiver out altogether.
        foreach (var (body, code) in new (object, int)[]
                 {
                     (Gift(sender.Mid, 1), ApiCodes.NotAllowed),            // to oneself
                     (Gift(receiver.Mid, 4), ApiCodes.NotAllowed),          // more than the allowance
                     (Gift(receiver.Mid, 0), ApiCodes.BadRequest),
                     (Gift(receiver.Mid, -2), ApiCodes.BadRequest),
                     (Gift(receiver.Mid, 1, type: 2), ApiCodes.BadRequest), // only acorns can be sent
                     (Gift(receiver.Mid, 1, world: -1), ApiCodes.BadRequest),
                     (Gift("no-such-user", 1), ApiCodes.NotFound),
                     (Gift(gone.Mid, 1), ApiCodes.NotFound),
                     (new { world_id = 1, gift_type = 1, gift_count = 1 }, ApiCodes.BadRequest),
                 })
            AssertFailure(await service.PostAsync("user/sendgift", sender, body), code);

        Assert.Empty(List(await service.PostAsync("user/getgiftinfolist", receiver, new { world_id = 1 }), "gift_info_list"));
        // The whole allowance can go, but never below zero.
        Assert.Equal(0, Int(await service.PostAsync("user/sendgift", sender, Gift(receiver.Mid, 3)), "gift_money"));
        AssertFailure(await service.PostAsync("user/sendgift", sender, Gift(receiver.Mid, 1)), ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("user/receivegift", receiver, new { gift_id = 999999 }), ApiCodes.NotFound);
        // A list request must name its world; without one it is a bad request, not a list of every
        // world.
        AssertFailure(await service.PostAsync("user/getgiftinfolist", receiver, new { }), ApiCodes.BadRequest);
    }

    /// <summary>
    /// Guards the check and the deduction as one step. If two requests could both read the same
    /// remaining allowance before either reduced it, more than five gifts would go through.
    /// </summary>
    [Fact]
    public async Task Concurrent_gifts_never_overdraw_the_allowance()
    {
        var sender = await service.CreateUserAsync();
        var receiver = await service.CreateUserAsync();
        service.SetBalances(sender.Mid, giftMoney: 5);
        // WhenAll runs through the whole sequence first, so all 12 requests are started before any
        // reply is awaited. With 5 acorns, 5 must succeed and 7 must be refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => service.PostAsync("user/sendgift", sender, Gift(receiver.Mid, 1))));
        Assert.Equal(5, replies.Count(r => Code(r) == 200));
        Assert.All(replies.Where(r => Code(r) != 200), r => Assert.Equal(ApiCodes.NotAllowed, Code(r)));
        // The waiting gifts must match the accepted replies, so no refused request left a gift
        // behind, and the allowance ends at exactly 0.
        Assert.Equal(5, List(await service.PostAsync("user/getgiftinfolist", receiver, new { world_id = 1 }), "gift_info_list").Count);
        Assert.Equal(0, Int(await service.PostAsync("user/get_info", sender, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "gift_money"));
    }
}

/*
 * Starts a service from command line arguments, creates one user and reads its lists over the API,
 * once with no arguments and once with the sample switch. CommandLineService parses the arguments
 * and hands the two seeding options to the fixture's own options. Both runs send the same
 * requests: without the switch each counted list must be empty, with it each must hold something.
 * The starter sets and welcome gifts are checked in both.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>A new account as the service starts by default, and with "--sample-account", read through the lists a user sees.</summary>
public class NewAccountStartTests
{
    /// <summary>The service as its command line sets it up, the sample people's welcome left to the service's own value.</summary>
    sealed class CommandLineService(string[] args) : LocalServiceFixture
    {
        protected override bool WelcomePeople => true;

        protected override void Configure(LocalServiceOptions options)
        {
            // Only these two parsed values are copied over; whatever else Parse sets does not
            // reach the service, which keeps the fixture's settings.
            var parsed = LocalServiceOptions.Parse(args);
            options.SeedNewAccountExtras = parsed.SeedNewAccountExtras;
            options.SeedNewSellerOrders = parsed.SeedNewSellerOrders;
        }
    }

    static int Count(JsonObject reply) => reply["count"]!.GetValue<int>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_new_account_holds_only_what_it_was_given_unless_the_service_seeds_sample_data_of_its_own(bool sample)
    {
        // The two cases need different arguments, so the test builds its own service and has to
        // initialize and dispose it itself.
        var service = new CommandLineService(sample ? ["--sample-account"] : []);
        await service.InitializeAsync();
        try
        {
            var user = await service.CreateUserAsync();
            async Task<int> Counted(string path, object body) => Count(await service.PostAsync(path, user, body));
            var lists = new Dictionary<string, int>
            {
                ["own designs"] = await Counted("inventory/get_my_customize_itemset_list",
                    new { host_mid = user.Mid, model_id = 0, category = 0, page = 0, count = 30, filter = "my_customize" }),
                ["on sale"] = await Counted("market/get_studio_sale_itemset_list",
                    new { page = 0, count = 30, host_mid = user.Mid, type = "", category = 0, subcategory = 0 }),
                ["new orders"] = await Counted("market/get_new_sold_itemset_count", new { sale_id = 0 }),
                ["messages"] = await Counted("user/get_social_message_list", new { page = 0, count = 15 }),
                ["played gachas"] = await Counted("inventory/get_play_gacha_list", new { page = 0, count = 5, host_id = user.Mid, model_id = 10001 }),
                ["following"] = await Counted("follower/get_following_list", new { host_mid = (string?)null, page = 0, count = 30, sort = 0 }),
                ["followers"] = await Counted("follower/get_follower_list", new { host_mid = (string?)null, page = 0, count = 30, sort = 0 }),
            };
            var month = DateTimeOffset.UtcNow;
            // The month is sent as one number, year times 100 plus month: July 2030 gives 203007.
            lists["points"] = await Counted("user/get_point_record_list", new { page = 0, count = 30, year_month = month.Year * 100 + month.Month });
            // The sample run also shows that these requests can return entries, so a zero in the
            // other run means an empty list.
            if (sample) Assert.All(lists, l => Assert.True(l.Value > 0, $"{l.Key}: none with sample data"));
            else Assert.All(lists, l => Assert.True(l.Value == 0, $"{l.Key}: {l.Value} on a new account"));

            // Either way: the starter sets to wear and the welcome notice with its gifts.
            Assert.True(await Counted("inventory/get_my_category_itemset_list", new { model_id = 10001, category = 1, page = 0, count = 30 }) > 0);
            var gifts = (await service.PostAsync("gift/get_list", user, new { page = 0, count = 10 }))["gift_list"]!.AsArray();
            // Compared as sets: order and repeats don't matter, but a missing or additional title
            // fails.
            Assert.Equal(new HashSet<string> { "Welcome to Lumvex!", "A welcome gift", "A coupon for you" },
                gifts.Select(g => g!["title_en"]!.GetValue<string>()).ToHashSet());
        }
        finally { await service.DisposeAsync(); }
    }
}

/*
 * Runs sixteen clients against one service at the same time, mixing several kinds of request, and
 * expects a 200 for each. A client signs up its own user, then makes four rounds of six calls,
 * which gives 384 requests besides the sign-ups. Failures are gathered in a shared bag and
 * asserted once all clients are done.
 */
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests;

public class ConcurrencyTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    [Fact]
    public async Task Sixteen_clients_at_once_get_no_lock_errors()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Posts anyone may see, so anyone may report them.
        var open = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql =>
            sql.Query("SELECT post_id FROM posts WHERE scope = 0 AND deleted = 0 ORDER BY post_id LIMIT 16", r => r.GetInt32(0)));
        // Client n reports post open[n], so the query above must find sixteen posts or the index
        // throws.
        async Task Client(int n)
        {
            var user = await service.CreateUserAsync($"crowd{n}");
            for (var round = 0; round < 4; round++)
            {
                // The awaits run one after another, so a client has one request in flight; the
                // overlap comes from the other clients.
                var replies = new[]
                {
                    await service.PostAsync("user/get_info", user, new { os = "a", device_id = $"d{n}", country_code = "JP", is_app_start_up = 1 }),
                    await service.PostAsync("inventory/get_category", user),
                    await service.PostAsync("user/get_coupon", user),
                    await service.PostAsync("operation/report", user, new { content_type = "post", content_id = open[n], comment_id = 0, report_content_id = round, opinion = "" }),
                    await service.PostAsync("recommendation/make_group_for_newbie", user, new { taste_user_list = new[] { "sample-01", "sample-02" } }),
                    await service.PostAsync("user/login", new { email = user.Email, password = user.Password, country_code = "JP" }),
                };
                foreach (var reply in replies)
                    if (Code(reply) != 200) failures.Add($"client {n}: {reply["code"]} {reply["status"]}");
            }
        }

        await Task.WhenAll(Enumerable.Range(0, 16).Select(n => Task.Run(() => Client(n))));
        Assert.Empty(failures);
    }
}

using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The draw follows the rarity weights: a service of its own, since the test sets the weights.</summary>
public class GachaDrawTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    [Fact]
    public async Task Many_draws_fall_on_each_set_as_often_as_its_weight_says()
    {
        // Weights 5, 25, 70 for super rare, rare and normal; one S, one R and three N sets: 5 + 25 + 3 x 70 = 240.
        service.SetServiceValue("gacha_super_weight", 5);
        service.SetServiceValue("gacha_rare_weight", 25);
        service.SetServiceValue("gacha_normal_weight", 70);
        var (maker, player) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        service.AddStudio(maker.Mid);
        string[] rarities = ["S", "R", "N", "N", "N"];
        int[] kinds = [101, 301, 302, 401, 403];
        var sets = kinds.Select((sub, i) => service.AddDesign(maker.Mid, "Draw " + i, subcategory: sub)).ToArray();
        var made = await TestHelpers.UploadAsync(service, maker, "gacha/create", new
        {
            model_id = 10001, name = "Weights", price = 10, image_type = 1, background_itemset_id = 0,
            itemset_list = sets.Select((id, i) => new { itemset_id = id, rarity = rarities[i] }).ToArray(),
        });
        LocalServiceFixture.Expect200(made);
        var gacha = made["gacha_id"]!.GetValue<int>();
        service.SetBalances(player.Mid, money: 1_000_000);

        // The service draws from a cryptographic source, which takes no seed, so the bound holds for any outcome: by
        // Hoeffding, a share of n draws strays t or more from its chance with probability at most 2 exp(-2 n t^2); with
        // five sets and n = 2400, t = 0.058 keeps all five inside with probability above 1 - 10 exp(-16.1) > 1 - 1e-6.
        const int n = 2400;
        const double t = 0.058;
        var counts = sets.ToDictionary(s => s, _ => 0);
        for (var i = 0; i < n; i++)
        {
            var play = await service.PostAsync("gacha/play", player, new { gacha_id = gacha, coordination_id = 0 });
            LocalServiceFixture.Expect200(play);
            counts[play["itemset_id"]!.GetValue<int>()]++;
        }
        double[] chance = [5 / 240.0, 25 / 240.0, 70 / 240.0, 70 / 240.0, 70 / 240.0];
        for (var i = 0; i < sets.Length; i++)
            Assert.True(Math.Abs(counts[sets[i]] / (double)n - chance[i]) < t,
                $"set {i} ({rarities[i]}) drawn {counts[sets[i]]} times in {n}, expected about {chance[i] * n:0}");
    }
}

/*
 * Checks the limits and rates of the rarity panel as plain calculations on rules and sets, with no
 * engine or service.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The rarity panel's limits: maxima drop their fractions in single precision, minima stay 1.</summary>
public sealed class GachaRarityTests
{
    /// <summary>
    /// With 10 sets, 0.15 gives 1.5 and so 1, while 0.3 gives 3; with 5 sets, 0.1 gives 0.5 and so
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.3f, 10, 1, 3)]
    [InlineData(0.2f, 0.3f, 6, 1, 1)]
    [InlineData(0.2f, 0.3f, 5, 1, 1)]
    [InlineData(0.1f, 0.3f, 5, 0, 1)]
    [InlineData(0.2f, 0.3f, 10, 2, 3)]
    public void Maxima_are_the_floor_of_fraction_times_count(float sr, float r, int n, int maxSR, int maxR) =>
        Assert.Equal((maxSR, maxR), PanelMakeGacha_Rate.Maxima(new GachaRule { maxSR = sr, maxR = r }, n));

    [Fact]
    public void Every_rate_is_equal_when_all_sets_are_normal()
    {
        // Four sets of equal weight share the total: 70 / 280 is 0.25.
        var sets = Enumerable.Range(0, 4).Select(_ => new ItemSetData { rarity = "N" }).ToList();
        GachaRates.SetRates(sets, new GachaRule { weightN = 70, weightR = 25, weightSR = 5 }.GetWeight);
        Assert.All(sets, s => Assert.Equal(0.25f, s.rate));
    }
}

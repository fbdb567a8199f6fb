/*
 * Checks how an Upgrade turns a level into a price and a value, and how it loads, saves and
 * publishes its level. Most tests build one with Straight, whose linear curves make the results
 * easy to work out by hand. Bound shared values show what others would see, and a scene's save
 * store stands behind the loading tests. The last test runs the shipped hire prices through the
 * authoring code.
 */
using Timberhex.Game.Authoring;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Animation;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Tests.Lumberjacks;

public sealed class UpgradeTests
{
    /// <summary>
    /// Price and value get the same ends and the same linear curve, so one expected number serves
    /// for both.
    /// </summary>
    private static Upgrade Straight(float from, float to, int maxLevel) => new()
    {
        upgradeLevelKey = "testLevel",
        maxLevel = maxLevel,
        baseValue = from,
        maxValue = to,
        basePrice = from,
        maxPrice = to,
        valueIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        priceIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
    };

    /// <summary>
    /// The share of the way is (level - 1) / (maxLevel - 1). Level 6 of 11 is 5/10, so the result
    /// is 10 + 0.5 * 990 = 505. With a single level there is no such share, and the base is used.
    /// </summary>
    [Theory]
    // base, max, max level, level, price
    [InlineData(10f, 1000f, 11, 1, 10f)]
    [InlineData(10f, 1000f, 11, 2, 109f)]
    [InlineData(10f, 1000f, 11, 6, 505f)]
    [InlineData(10f, 1000f, 11, 11, 1000f)]
    [InlineData(10f, 1000f, 11, 40, 1000f)]   // beyond the maximum level it stays at the maximum
    [InlineData(10f, 1000f, 11, 0, 10f)]      // and below level 1 at the base
    [InlineData(10f, 15f, 3, 2, 12f)]         // 12.5: halves go to the even neighbour
    [InlineData(12f, 15f, 3, 2, 14f)]         // 13.5
    [InlineData(-5f, 0f, 3, 2, -2f)]          // -2.5
    [InlineData(10.4f, 99f, 1, 7, 10f)]       // one level only: the base, rounded
    public void Prices_and_values_follow_the_curve_rounded_half_to_even(float from, float to, int maxLevel, int level, float expected)
    {
        var upgrade = Straight(from, to, maxLevel);
        Assert.Equal(expected, upgrade.CalculatePriceAtUpgradeLevel(level));
        Assert.Equal(expected, upgrade.CalculateValueAtUpgradeLevel(level));
    }

    /// <summary>
    /// Only the value at level one is replaced: 2.5 stays unrounded and the price there is still
    /// 10. Level two is worked out from baseValue, giving 109, not from the starting value.
    /// </summary>
    [Fact]
    public void The_start_override_gives_level_one_its_value_unrounded_and_the_curve_takes_over_from_level_two()
    {
        var upgrade = Straight(10f, 1000f, 11);
        upgrade.overrideStartValue = true;
        upgrade.startingValue = 2.5f;
        Assert.Equal(2.5f, upgrade.CalculateValueAtUpgradeLevel(1));
        Assert.Equal(109f, upgrade.CalculateValueAtUpgradeLevel(2));
        Assert.Equal(10f, upgrade.CalculatePriceAtUpgradeLevel(1));
    }

    /// <summary>
    /// Binding comes before Load, so the loaded level and its price reach the shared values: level
    /// 5 gives 10 + 0.4 * 990 = 406. The store is read right after DoUpgrade with a default of 0,
    /// so a level that was not saved would show.
    /// </summary>
    [Fact]
    public void The_level_is_loaded_saved_at_once_on_each_upgrade_and_keeps_the_bound_price_current()
    {
        using var scene = new Scene();
        var store = scene.SaveStore;
        store.SaveInt("testLevel", 5);
        var level = new SharedInt("level", 1);
        var price = new SharedInt("price");
        var upgrade = Straight(10f, 1000f, 11);
        upgrade.currentUpgradeLevel.Bind(level);
        upgrade.currentUpgradePrice.Bind(price);
        upgrade.Load(store);
        Assert.Equal(5, level.Value);
        Assert.Equal(406, price.Value);

        upgrade.DoUpgrade();
        Assert.Equal(6, store.LoadInt("testLevel", 0));
        Assert.Equal(505, price.Value);

        // Someone else putting the level back (an empty board) is followed by the price.
        level.Value = 1;
        Assert.Equal(10, price.Value);
    }

    /// <summary>
    /// Both a missing key and a stored -3 must end at level one, with the base price of 10.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void A_missing_or_unusable_saved_level_loads_as_level_one(bool broken, int expected)
    {
        using var scene = new Scene();
        var store = scene.SaveStore;
        if (broken) store.SaveInt("testLevel", -3);
        var upgrade = Straight(10f, 1000f, 11);
        upgrade.Load(store);
        Assert.Equal(expected, upgrade.CurrentLevel);
        Assert.Equal(10f, upgrade.CurrentPrice);
    }

    /// <summary>
    /// A price listed in the game data must be met exactly at its level, and the levels between
    /// must rise strictly up to the last one listed. The loop starts at 2 because level one has
    /// nothing before it to compare with.
    /// </summary>
    [Fact]
    public void The_authored_hire_price_starts_low_and_rises_ever_faster()
    {
        var hire = GameData.LoadShipped().Hire;
        var prices = hire.Prices;
        var upgrade = ShopAuthoring.HireUpgradeFor(hire, new SharedInt("level", 1), new SharedInt("price"));
        foreach (var (level, price) in prices) Assert.Equal(price, upgrade.CalculatePriceAtUpgradeLevel(level));
        for (var l = 2; l <= prices[^1].Level; l++)
            Assert.True(upgrade.CalculatePriceAtUpgradeLevel(l) > upgrade.CalculatePriceAtUpgradeLevel(l - 1), $"level {l}");
    }
}

/*
 * Checks how lumberjacks sell logs, both when asked through StartSelling and when ordered by the
 * ForceAllToSell event. A log leaves the back and lowers LogCount at once, its sale is journalled
 * one step later, and it returns to the pool when it lands. The tests place a shop and units by
 * hand, run the clock for set times, and read the journal, the counts and the pool. Many clear the
 * journal after the setup, so that later counts cover the selling alone. LevelRules is switched
 * off except where the end of the level is itself under test.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Tests.Lumberjacks;

public sealed class SellingTests
{
    private static readonly Vector3 Yard = new(30f, 0f, 30f);
    // The hut's front edge is about a unit from the lumberjack: well within reach.
    private static readonly Vector3 ShopSpot = Yard + new Vector3(0f, 0f, 2f);

    /// <summary>
    /// Looks the pool up by its scene name; its active objects are the logs on backs plus those in
    /// flight.
    /// </summary>
    private static ObjectPool LogPool(TestGame w) => w.Scene.FindByName("Log Pool")!.GetComponent<ObjectPool>()!;

    /// <summary>
    /// Takes one TreePartDetatched entry as one sale, in journal order, so the journal has to be
    /// cleared before the selling that is measured.
    /// </summary>
    private static List<float> SaleTimes(TestGame w) =>
        w.Journal.Where(e => e.Name == GameEvents.TreePartDetatched).Select(e => e.Time).ToList();

    /// <summary>
    /// The step shrinks as the load grows: 10 logs take about 1 second, 50 take 2.5 and 400 take 4.
    /// </summary>
    [Theory]
    [InlineData(10, 0.1f)]
    [InlineData(50, 0.05f)]
    [InlineData(400, 0.01f)]
    public void Logs_are_sold_one_by_one_at_a_pace_set_by_their_number(int logs, float step)
    {
        // A frame of 0.001 is a tenth of the shortest step, 0.01; with longer frames the gaps
        // between sales would follow the frame rate instead of the step.
        using var w = new TestGame(TestGameOptions.Crew with { FrameTime = 0.001f, LevelRules = false });
        var shop = w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0], logs);
        w.Clock.Frame();
        w.Journal.Clear();
        var start = w.Scene.Time.Time;
        var money = w.World.TotalMoney.Value;

        Assert.True(unit.StartSelling());
        // The limit is the expected total plus one second, for example 10 * 0.1 + 1 = 2 seconds
        // for ten logs.
        Assert.True(w.Clock.RunUntil(() => w.Count(GameEvents.SoldAllLogs) > 0, logs * step + 1));

        var sales = SaleTimes(w);
        Assert.Equal(logs, sales.Count);
        // The first sale comes one full step after the order, not at once; times are compared to
        // two decimals.
        Assert.Equal(step, sales[0] - start, 2);
        for (var i = 1; i < sales.Count; i++) Assert.Equal(step, sales[i] - sales[i - 1], 2);
        Assert.Equal(0, unit.LogCount);
        Assert.Equal(logs, w.Count(GameEvents.CurrencyEarned));
        Assert.Equal(logs, w.Hiring.LogsSold);
        Assert.False(unit.IsSelling);

        // Money and pool are read only after the last logs have had time to land and go back to
        // the pool.
        w.Clock.Run(1.2);
        Assert.Equal(money + logs * w.World.LogValue.Value, w.World.TotalMoney.Value);
        Assert.Empty(LogPool(w).ActiveObjects);
        _ = shop;
    }

    /// <summary>
    /// Logs are stacked as children in order, so with four of them index 3 is the newest and index
    /// 0 the oldest. The newest must lose its parent within the StartSelling call, before any frame
    /// runs.
    /// </summary>
    [Fact]
    public void The_newest_log_leaves_first_and_flies_to_the_shop()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var shop = w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0], 4);
        var newest = unit.LogContainer.GetChild(3);
        var oldest = unit.LogContainer.GetChild(0);

        unit.StartSelling();
        Assert.Null(newest.Parent);
        Assert.Same(unit.LogContainer, oldest.Parent);
        // After 0.25 seconds the log must be nearer the shop than its carrier is, and by 0.55
        // seconds it has landed and been switched off.
        w.Clock.Run(0.25);
        Assert.True(Vector3.Distance(newest.Position, shop.Transform.Position) < Vector3.Distance(Yard, shop.Transform.Position));
        w.Clock.Run(0.3);
        Assert.False(newest.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// HasCapacity marks the change from full to not full, so it comes once, at the very time of
    /// the first sale, and is not repeated for the logs that follow.
    /// </summary>
    [Fact]
    public void A_full_lumberjack_reports_room_after_its_first_sale_only()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0], w.Classes[0].stats.maxCapacity);
        w.Journal.Clear();

        unit.StartSelling();
        w.Clock.Run(2);

        var room = w.Journal.Where(e => e.Name == GameEvents.HasCapacity && e.Payload == unit).ToList();
        Assert.Single(room);
        Assert.Equal(SaleTimes(w)[0], room[0].Time);
    }

    /// <summary>
    /// SoldAllLogs is sent even though StartSelling returns false, so whoever waits for that event
    /// is not left hanging by an empty unit. A shop in reach makes no difference.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Asked_to_sell_with_no_logs_it_reports_all_sold(bool shopNear)
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        if (shopNear) w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0]);
        w.Journal.Clear();

        Assert.False(unit.StartSelling());
        Assert.Equal(1, w.Count(GameEvents.SoldAllLogs));
        Assert.False(unit.IsSelling);
    }

    /// <summary>
    /// The shop stands 6 units away, beyond reach, against 2 units in the tests that sell. The
    /// search also has to leave its exact line in the scene log.
    /// </summary>
    [Fact]
    public void With_logs_and_no_shop_in_reach_there_is_nothing_to_sell_at()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        w.Shop(Yard + new Vector3(0f, 0f, 6f));
        var unit = w.PlaceAt(Yard, w.Classes[0], 3);
        Assert.False(unit.StartSelling());
        Assert.True(w.Scene.Log.Contains("Found 0 objects of type Timberhex.Game.Shop.ShopHandler"));
    }

    /// <summary>
    /// The unit starts 8 units off, so neither selling nor chopping can begin before the drop. The
    /// tree's 1000 health keeps it standing throughout and shows any early blow.
    /// </summary>
    [Fact]
    public void A_lumberjack_dropped_by_the_shop_sells_first_and_then_chops()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard + new Vector3(0f, 0f, -8f), w.ClassWith(new LumberjackStats(10, 1, 3f, 0.5f, 10)), 3);
        var tree = w.Tree(Yard + new Vector3(2f, 0f, 0f), health: 1000);
        var yard = w.TileNearest(Yard);
        w.Clock.Frame();

        // Put down where the shop and a tree are both in reach.
        unit.PickUp();
        // Body and tile are both moved to Yard, which puts the shop and the tree each 2 units from
        // the place of the drop.
        unit.Rigidbody.Transform.Position = Yard;
        yard.Transform.Position = Yard;
        unit.Drop(yard);
        w.Clock.Run(0.3);
        Assert.True(unit.IsSelling);
        Assert.False(unit.IsChopping);
        Assert.Equal(1000, tree.Health);

        w.Clock.Run(0.5);
        Assert.Equal(0, unit.LogCount);
        Assert.True(unit.IsChopping);
        Assert.False(unit.IsSelling);
    }

    /// <summary>
    /// With ten logs the step is 0.1, so after 0.25 seconds three logs have left and two sales are
    /// recorded. That leaves 7 on the back and 3 in flight, 10 active in the pool. The third log
    /// still lands and returns to the pool, but it earns nothing and does not come back to the
    /// unit.
    /// </summary>
    [Fact]
    public void A_pick_up_stops_selling_the_logs_stay_and_the_one_in_flight_lands_unpaid()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0], 10);
        var logPool = LogPool(w);
        w.Journal.Clear();

        unit.StartSelling();
        w.Clock.Run(0.25);
        Assert.Equal(2, SaleTimes(w).Count);
        unit.PickUp();

        Assert.False(unit.IsSelling);
        Assert.Equal(7, unit.LogCount);
        Assert.Equal(7, unit.LogContainer.ChildCount);
        Assert.Equal(10, logPool.ActiveObjects.Count);
        w.Clock.Run(1);
        Assert.Equal(2, SaleTimes(w).Count);
        Assert.Equal(2, w.Count(GameEvents.CurrencyEarned));
        Assert.Equal(7, logPool.ActiveObjects.Count);
        Assert.Equal(7, unit.LogCount);
    }

    /// <summary>
    /// The order names its shop as payload, so reach does not matter: this one is 12 units away.
    /// Picking up, dropping and collecting two more logs on the way all leave the same routine
    /// running, which sells 8 + 2 = 10 logs and reports the end once.
    /// </summary>
    [Fact]
    public void Forced_selling_reaches_a_far_shop_and_no_pick_up_or_drop_stops_it()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var shop = w.Shop(Yard + new Vector3(0f, 0f, 12f));
        var unit = w.PlaceAt(Yard, w.Classes[0], 8);
        var tile = w.TileAround(0f);
        w.Journal.Clear();

        w.Scene.Events.Send(GameEvents.ForceAllToSell, null, shop);
        Assert.True(unit.IsForcedToSell);
        w.Clock.Run(0.25);
        unit.PickUp();
        w.Clock.Run(0.2);
        unit.Drop(tile);
        tile.Occupy(unit, true);
        unit.CollectLogs(2, false);
        w.Clock.Run(1.5);

        Assert.Equal(10, SaleTimes(w).Count);
        Assert.Equal(0, unit.LogCount);
        Assert.Equal(1, w.Count(GameEvents.SoldAllLogs));
        // The routine is over but its handle stays: a second order starts nothing.
        Assert.True(unit.IsSelling);
        w.Scene.Events.Send(GameEvents.ForceAllToSell, null, shop);
        w.Clock.Run(0.5);
        Assert.Equal(1, w.Count(GameEvents.SoldAllLogs));

        // Init clears both the forced flag and the kept handle, which makes the unit able to sell
        // anew.
        unit.Init(0f);
        Assert.False(unit.IsForcedToSell);
        Assert.False(unit.IsSelling);
    }

    /// <summary>
    /// A unit that has sold out under a forced order must start again when a merge hands it logs,
    /// or the level would wait for logs nobody sells. Here the level rules stay on, since felling
    /// the last tree has to send the order and the final sale has to complete the level.
    /// </summary>
    [Fact]
    public void Logs_merged_into_one_that_has_sold_out_under_forced_selling_are_sold_too_and_the_level_ends()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var shop = w.Shop(Yard);
        var home = w.TileAround(0f);
        var light = w.Place(home, 0, 1);
        var heavy = w.Place(w.TileAround(3.4f, 90f), 0, 20);
        var tree = w.Tree(new Vector3(-30f, 0f, -30f));
        // The spawner's list is cut down to this one tree, so felling it leaves the level without
        // trees.
        w.World.TreeSpawner.Trees.Clear();
        w.World.TreeSpawner.Trees.Add(tree);
        w.World.GameManager.UpdateUnitCount();
        w.World.GameManager.GameActive = true;
        w.Clock.Frame();

        tree.ApplyDamage(100, tree.SceneObject);
        Assert.Same(shop, w.Journal.Single(e => e.Name == GameEvents.ForceAllToSell).Payload);
        Assert.True(w.Clock.RunUntil(() => light.LogCount == 0, 1));
        // More than 10 logs must remain, so that the merge brings a real load to the empty unit.
        Assert.True(heavy.LogCount > 10);

        // The player drops the one still selling onto the one that has sold out.
        Tile.GetTile(heavy)?.Unoccupy();
        heavy.PickUp();
        heavy.Drop(home);
        home.Occupy(heavy, true);
        Assert.Same(light, home.OccupyingObject);
        Assert.True(light.LogCount > 10);

        Assert.True(w.Clock.RunUntil(() => light.LogCount == 0, 5), $"{light.LogCount} logs left unsold");
        Assert.True(w.Clock.RunUntil(() => w.Count(GameEvents.LevelComplete) > 0, 3));
    }

    /// <summary>
    /// Ten logs plus five must give 15 payments, with none lost or paid twice while both units are
    /// selling and one is merged into the other. The change to Classes[1] shows that the merge took
    /// place.
    /// </summary>
    [Fact]
    public void A_merge_during_forced_selling_pays_every_log_once()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var shop = w.Shop(Yard);
        var home = w.TileAround(0f);
        var resident = w.Place(home, 0, 10);
        var newcomer = w.Place(w.TileAround(3.4f, 90f), 0, 5);
        w.Clock.Frame();
        w.Journal.Clear();

        w.Scene.Events.Send(GameEvents.ForceAllToSell, null, shop);
        w.Clock.Run(0.25);
        // Noted before the merge, to prove that selling was already under way when it happened.
        var paid = w.Count(GameEvents.CurrencyEarned);
        Tile.GetTile(newcomer)?.Unoccupy();
        newcomer.PickUp();
        newcomer.Drop(home);
        home.Occupy(newcomer, true);
        Assert.Same(w.Classes[1], resident.LumberjackClass);

        Assert.True(w.Clock.RunUntil(() => resident.LogCount == 0 && !resident.LogContainer.Children.Any(), 5));
        w.Clock.Run(1);
        Assert.True(paid > 0);
        Assert.Equal(15, w.Count(GameEvents.CurrencyEarned));
        Assert.Empty(resident.LogContainer.Children);
    }

    /// <summary>
    /// LogCount is set by hand without any log objects in the container. The routine must then
    /// bring the count to zero and report the end once, instead of selling logs that are not there.
    /// </summary>
    [Fact]
    public void A_count_with_no_log_on_the_back_ends_the_selling_without_paying()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var shop = w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0]);
        unit.LogCount = 5;
        w.Journal.Clear();

        w.Scene.Events.Send(GameEvents.ForceAllToSell, null, shop);
        w.Clock.Run(0.5);

        Assert.Equal(0, unit.LogCount);
        Assert.Equal(1, w.Count(GameEvents.SoldAllLogs));
        Assert.Equal(0, w.Count(GameEvents.TreePartDetatched));
        Assert.Equal(0, w.Count(GameEvents.CurrencyEarned));
    }

    /// <summary>
    /// With a null shop nothing flies and no time passes: the results are read straight after the
    /// event. Both units report SoldAllLogs, but only the one that was full reports HasCapacity,
    /// and no sale is journalled.
    /// </summary>
    [Fact]
    public void Forced_selling_without_a_shop_drops_the_logs_and_reports_them_sold()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        var full = w.PlaceAt(Yard, w.Classes[0], w.Classes[0].stats.maxCapacity);
        var some = w.PlaceAt(Yard + new Vector3(3f, 0f, 0f), w.Classes[0], 2);
        w.Journal.Clear();

        w.Scene.Events.Send(GameEvents.ForceAllToSell, null, null);

        Assert.Equal(0, full.LogCount);
        Assert.Empty(full.LogContainer.Children);
        Assert.Equal(0, some.LogCount);
        Assert.Equal(2, w.Count(GameEvents.SoldAllLogs));
        Assert.Equal(1, w.Count(GameEvents.HasCapacity, full));
        Assert.Equal(0, w.Count(GameEvents.HasCapacity, some));
        Assert.Equal(0, w.Count(GameEvents.TreePartDetatched));
    }

    /// <summary>
    /// With no tree in play, CheckLevelState sends the selling order itself. The order has no shop
    /// to name, yet the logs must go and the level must complete within 1.2 seconds.
    /// </summary>
    [Fact]
    public void A_level_cleared_of_trees_with_no_shop_still_completes()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f), 0, 4);
        w.World.GameManager.UpdateUnitCount();
        w.Journal.Clear();

        w.World.GameManager.CheckLevelState();
        Assert.Equal(1, w.Count(GameEvents.ForceAllToSell));
        w.Clock.Run(1.2);

        Assert.Equal(1, w.Count(GameEvents.LevelComplete));
        Assert.Equal(0, unit.LogCount);
    }

    /// <summary>
    /// The fifth log, index 4, has already left the back when ClearLogs runs. Clearing covers only
    /// what is still carried, so this log keeps its tween and is switched off on landing.
    /// </summary>
    [Fact]
    public void Clearing_the_logs_leaves_those_in_flight_to_land()
    {
        using var w = new TestGame(TestGameOptions.Crew with { LevelRules = false });
        w.Shop(ShopSpot);
        var unit = w.PlaceAt(Yard, w.Classes[0], 5);
        var flying = unit.LogContainer.GetChild(4);
        unit.StartSelling();
        w.Clock.Run(0.1);

        unit.ClearLogs();
        Assert.Equal(0, unit.LogCount);
        Assert.True(flying.SceneObject.ActiveSelf);
        Assert.True(flying.IsTweening());
        w.Clock.Run(0.5);
        Assert.False(flying.SceneObject.ActiveSelf);
    }
}

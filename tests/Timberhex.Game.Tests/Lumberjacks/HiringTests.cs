/*
 * Tests the hiring handler on a generated board: where a hire stands, what it costs, how the crew
 * list and the pools keep up, how classes are looked up and how saved lumberjacks return. Each
 * test builds its own TestGame and disposes of it, so nothing carries over between them. A hire
 * puts the lumberjack on its tile and sends LumberjackCreated within the call, then takes the
 * money over about half a second of simulated time and sends LumberjackMoved at the end. So
 * placement is checked straight after the call, while totals, saves and counts are checked after
 * the clock has run, for 0.6 seconds in several tests.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Lumberjacks;

public sealed class HiringTests
{
    /// <summary>
    /// With fewer than two lumberjacks the anchor is exactly the spawn point. The one placed off to
    /// the side in the second case must not pull it away.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_crew_of_one_or_none_is_joined_near_the_spawn_point(int crew)
    {
        using var w = new TestGame(TestGameOptions.Crew);
        if (crew == 1) w.Place(w.TileAround(3f, 90f));
        var spawn = w.World.SpawnPoint.Transform.Position;
        Assert.Equal(spawn, w.Hiring.GetSpawnAnchor());

        // Looked up before the hire, because the hire occupies this tile and the same query would
        // then answer with another one.
        var expected = w.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(spawn);
        w.World.TotalMoney.Value = 100;
        w.Hiring.HireNewLumberjack();

        // Skipping the crew already placed leaves just the hire, as the list keeps the order of
        // joining. Single also fails if the call added nobody, or more than one.
        var hired = Assert.Single(w.Hiring.Lumberjacks.Skip(crew));
        Assert.Same(expected, Tile.GetTile(hired));
        // Occupancy is kept on both sides, so the tile found from the lumberjack and the occupant
        // found from the tile have to agree.
        Assert.Same(hired, expected!.OccupyingObject);
    }

    [Fact]
    public void A_crew_of_two_is_joined_near_its_middle()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var a = w.Place(w.TileAround(3.4f, 90f));
        var b = w.Place(w.TileAround(3.4f, 0f));
        // From two lumberjacks on, the anchor is the mean of the body positions. It is compared
        // exactly, so the handler's arithmetic has to give the same floats as this sum and
        // halving.
        var middle = (a.Rigidbody.Transform.Position + b.Rigidbody.Transform.Position) / 2f;
        Assert.Equal(middle, w.Hiring.GetSpawnAnchor());

        var free = w.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(middle);
        w.World.TotalMoney.Value = 100;
        w.Hiring.HireNewLumberjack();

        Assert.Same(free, Tile.GetTile(w.Hiring.Lumberjacks[^1]));
    }

    [Fact]
    public void Without_a_spawn_point_a_lone_crew_is_joined_near_the_point_behind_the_origin()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        // Switching the object off is enough to count as having no spawn point. With no crew to
        // average either, the anchor falls back to a fixed point.
        w.World.SpawnPoint.SetActive(false);
        Assert.Equal(new Vector3(0, 0, -2), w.Hiring.GetSpawnAnchor());
    }

    /// <summary>
    /// A negative price means the current hire cost, while zero or more replaces it. So 5 coins are
    /// enough for a hire asked at 0 although the cost is 10, and 29 coins fail at 30 although they
    /// would cover that cost. Having exactly the price, 10 for 10, is enough.
    /// </summary>
    [Theory]
    // money, hire cost, price asked, hired, money after
    [InlineData(10, 10, -1, true, 0)]
    [InlineData(9, 10, -1, false, 9)]
    [InlineData(5, 10, 0, true, 5)]
    [InlineData(20, 10, 5, true, 15)]
    [InlineData(50, 10, 30, true, 20)]
    [InlineData(29, 10, 30, false, 29)]
    public void A_hire_costs_its_price_and_needs_the_money_for_it(int money, int cost, int price, bool hired, int after)
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = money;
        w.World.HireCost.Value = cost;

        w.Hiring.HireNewLumberjack(price);
        // The flag is already settled when the call returns: up while an accepted hire counts
        // down, even a free one, and down after a refusal. The 0.6 seconds that follow outlast the
        // count-down.
        Assert.Equal(hired, w.Hiring.PerformingHire);
        w.Clock.Run(0.6);

        Assert.Equal(after, w.World.TotalMoney.Value);
        Assert.Equal(hired ? 1 : 0, w.Crew().Count);
        Assert.Equal(hired ? 1 : 0, w.Hiring.HiresCompleted);
        Assert.Equal(hired ? 1 : 0, w.Count(GameEvents.LumberjackCreated));
        Assert.Equal(hired ? 1 : 0, w.Count(GameEvents.LumberjackMoved));
        // The total is saved only when a hire goes through. The fallback of -1 cannot be mistaken
        // for a total in these cases, so it shows that a refused hire wrote no key.
        Assert.Equal(hired ? after : -1, w.Scene.SaveStore.LoadInt(SaveFormat.TotalMoney.Name, -1));
        Assert.False(w.Hiring.PerformingHire);
    }

    [Fact]
    public void A_hired_lumberjack_starts_in_the_first_class_facing_the_camera_and_grows_in()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = 100;
        w.Hiring.HireNewLumberjack();
        var hired = w.Hiring.Lumberjacks.Single();

        Assert.Same(w.Classes[0], hired.LumberjackClass);
        Assert.False(hired.AutoInit);
        Assert.Same(hired, w.Journal.Single(e => e.Name == GameEvents.LumberjackCreated).Payload);
        Near.Equal(MathUtil.FromEuler(0, 180, 0), hired.Transform.Rotation, 0.01f);
        var model = hired.Animator.Transform;
        // No frame has run since the hire, so the model is still under a fifth of its final
        // height. After 0.6 seconds it has to reach the figure scale times the class scale, to
        // three decimals.
        Assert.True(model.LocalScale.Y < 0.2f * LumberjackAuthoring.FigureScale * w.Classes[0].characterScale);
        w.Clock.Run(0.6);
        Assert.Equal(LumberjackAuthoring.FigureScale * w.Classes[0].characterScale, model.LocalScale.Y, 3);
    }

    [Fact]
    public void The_money_counts_down_through_whole_values_and_ends_exactly_at_the_new_total()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = 100;
        var seen = new List<int>();
        // Subscribed after the 100 is set, so the list holds just the values written by the hire.
        w.World.TotalMoney.Changed += seen.Add;

        w.Hiring.HireNewLumberjack(37);
        var moved = -1f;
        // Until the event is journaled, FirstOrDefault yields an entry whose time is 0 and the
        // condition stays false. The assignment inside it keeps the event's time for the check
        // below, and the 2 ends the wait if no event comes.
        w.Clock.RunUntil(() => (moved = w.Journal.FirstOrDefault(e => e.Name == GameEvents.LumberjackMoved).Time) > 0, 2);

        Assert.Equal(0.5f, moved, 1);
        // 100 less 37 is 63. The checks below want more than five steps, none of them upwards and
        // none outside 63 to 100, so the counter may neither jump to the end nor overshoot and
        // come back.
        Assert.Equal(63, seen[^1]);
        Assert.True(seen.Count > 5);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1]);
        Assert.All(seen, v => Assert.InRange(v, 63, 100));
    }

    [Fact]
    public void The_count_down_truncates_so_a_single_coin_goes_at_the_first_step()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = 1;
        w.Hiring.HireNewLumberjack(1);
        // Going from 1 to 0, any value between the two truncates to 0. The coin is therefore gone
        // after two frames, while the hire itself is still running.
        w.Clock.Frames(2);
        Assert.True(w.Hiring.PerformingHire);
        Assert.Equal(0, w.World.TotalMoney.Value);
    }

    [Fact]
    public void Money_earned_during_the_count_down_is_kept_and_only_the_price_is_taken()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = 50;
        w.Hiring.HireNewLumberjack(10);
        // Stops shortly before the count-down ends, when most of the price has gone. The sale then
        // lands between two steps: 50 - 10 + 450 gives 490. A count-down that wrote its planned
        // end value of 40 would wipe the sale out.
        w.Clock.Run(0.45);
        // A sale credited while the counter counts.
        w.World.TotalMoney.Value += 450;
        w.Clock.Run(0.1);
        Assert.False(w.Hiring.PerformingHire);
        Assert.Equal(490, w.World.TotalMoney.Value);
    }

    [Fact]
    public void A_second_hire_during_the_count_down_is_ignored()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.World.TotalMoney.Value = 100;
        w.Hiring.HireNewLumberjack(10);
        Assert.False(w.Hiring.CanHire);
        w.Clock.Run(0.25);
        // Called halfway through the first count-down. The request is dropped, not queued: when
        // the first hire is over there is still one lumberjack and only 10 coins are gone.
        w.Hiring.HireNewLumberjack(10);
        w.Clock.Run(0.3);

        Assert.Single(w.Crew());
        Assert.Equal(90, w.World.TotalMoney.Value);
        Assert.True(w.Hiring.CanHire);
        // Once the count-down is over hiring works again, and the crew grows within the call,
        // without a frame in between.
        w.Hiring.HireNewLumberjack(10);
        Assert.Equal(2, w.Crew().Count);
    }

    [Fact]
    public void A_hire_with_no_free_tile_changes_nothing()
    {
        using var w = new TestGame(TestGameOptions.Crew with { BoardRadius = 2f });
        // Every tile gets an occupant, so the search for a free one finds nothing even though the
        // money is there.
        foreach (var tile in w.Tiles()) tile.Occupy(tile.SceneObject.AddComponent<TestOccupant>(), false);
        w.World.TotalMoney.Value = 100;

        w.Hiring.HireNewLumberjack();
        w.Clock.Run(0.6);

        // The refusal has to come before anything is changed. Even after longer than a count-down
        // takes, there is no money gone, no lumberjack, no event and no saved total.
        Assert.Equal(100, w.World.TotalMoney.Value);
        Assert.Empty(w.Crew());
        Assert.Empty(w.Hiring.Lumberjacks);
        Assert.False(w.Hiring.PerformingHire);
        Assert.Equal(0, w.Hiring.HiresCompleted);
        Assert.DoesNotContain(w.Journal, e => e.Name is GameEvents.LumberjackCreated or GameEvents.LumberjackMoved);
        Assert.False(w.Scene.SaveStore.HasKey(SaveFormat.TotalMoney.Name));
    }

    [Fact]
    public void The_spawn_effect_follows_its_target_in_the_colour_given_and_goes_back_after_three_seconds()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f));
        var pool = w.Hiring._spawnEffectObjectPool!;
        var color = w.Classes[3].characterColor;

        w.Hiring.PlaySpawnEffect(unit.Rigidbody.Transform, color);
        var effect = Assert.Single(pool.ActiveObjects);
        // The effect follows by being a child of the body's transform, so it moves with the body
        // and not just with the lumberjack's root.
        Assert.Same(unit.Rigidbody.Transform, effect.Transform.Parent);
        var particles = effect.GetComponentsInChildren<Timberhex.Platform.Rendering.ParticleSystem>();
        // Assert.All passes on an empty list, so this makes sure there are particle systems whose
        // colour can be checked.
        Assert.NotEmpty(particles);
        Assert.All(particles, p => Assert.Equal(color, p.StartColor));

        // The two runs bracket the three seconds: still out at 2.9, back in the pool by 3.1.
        w.Clock.Run(2.9);
        Assert.Single(pool.ActiveObjects);
        w.Clock.Run(0.2);
        Assert.Empty(pool.ActiveObjects);
    }

    [Fact]
    public void The_class_progression_names_the_next_class_and_the_saved_level()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var classes = w.Classes;
        // Its level is 0 like that of the first class, but it is not in the list. The lookup goes
        // by the object and not by the level field: a stranger has level -1, and the class after
        // it is the first.
        var stranger = new LumberjackClass { level = 0 };
        Assert.True(classes.Count >= 6);
        for (var i = 0; i + 1 < classes.Count; i++)
        {
            Assert.Same(classes[i + 1], w.Hiring.GetNextLumberjackClass(classes[i]));
            Assert.Equal(i, w.Hiring.GetLumberjackClassLevel(classes[i]));
        }
        // The last class has no successor, and null is how callers learn that.
        Assert.Null(w.Hiring.GetNextLumberjackClass(classes[^1]));
        Assert.Same(classes[0], w.Hiring.GetNextLumberjackClass(stranger));
        Assert.Equal(-1, w.Hiring.GetLumberjackClassLevel(stranger));
    }

    [Fact]
    public void Each_class_is_bigger_and_stronger_than_the_one_before()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var classes = w.Classes;
        // Each class is compared with its neighbour, so the strict rises hold across the whole
        // list. The time between hits has to fall, since a shorter wait is the stronger one, and
        // trees per hit may stay level. Colours and axes are compared between neighbours only.
        for (var i = 1; i < classes.Count; i++)
        {
            var (a, b) = (classes[i - 1], classes[i]);
            Assert.NotEqual(a.characterColor, b.characterColor);
            Assert.True(b.characterScale > a.characterScale);
            Assert.True(b.stats.damagePerHit > a.stats.damagePerHit);
            Assert.True(b.stats.maxCapacity > a.stats.maxCapacity);
            Assert.True(b.stats.hitRange > a.stats.hitRange);
            Assert.True(b.stats.timeBetweenHits < a.stats.timeBetweenHits);
            Assert.True(b.stats.treesPerHit >= a.stats.treesPerHit);
            Assert.NotSame(a.axePrefab, b.axePrefab);
            Assert.True(b.attackAnimations.Count >= 2);
        }
    }

    [Fact]
    public void Saved_lumberjacks_come_back_with_class_and_logs_and_a_record_outside_the_classes_is_skipped()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var a = w.TileAround(0f);
        var b = w.TileAround(3.4f, 90f);
        var c = w.TileAround(3.4f, 270f);
        // The second and third records lie just outside the class range, one past the last index
        // and one below zero. Both name tile b, so that tile staying free shows that neither was
        // set up, and the valid record after them shows that a skip does not end the restore.
        var records = new List<LumberjackData>
        {
            new(a.Transform.Position, 2, 30, -1),
            new(b.Transform.Position, w.Classes.Count, 1, -1),
            new(b.Transform.Position, -1, 1, -1),
            new(c.Transform.Position, 0, 0, -1),
        };

        w.Hiring.SpawnFromLumberjackData(records);

        Assert.Equal(2, w.Hiring.Lumberjacks.Count);
        var first = w.Hiring.Lumberjacks[0];
        Assert.Same(w.Classes[2], first.LumberjackClass);
        Assert.Equal(30, first.LogCount);
        // The count alone is not enough: each restored log has to be in the container as an object
        // too.
        Assert.Equal(30, first.LogContainer.ChildCount);
        Assert.Same(a, Tile.GetTile(first));
        Assert.Same(c, Tile.GetTile(w.Hiring.Lumberjacks[1]));
        Assert.False(b.IsOccupied);
        Assert.Equal(2, w.Scene.Log.Count("Skipped a saved lumberjack"));

        // A restore replaces the crew instead of adding to it, so an empty list of records leaves
        // nobody.
        w.Hiring.SpawnFromLumberjackData(new List<LumberjackData>());
        Assert.Empty(w.Hiring.Lumberjacks);
    }

    [Fact]
    public void The_list_follows_the_scene_on_request_and_can_be_emptied()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var a = w.Place(w.TileAround(0f));
        var b = w.Place(w.TileAround(3.4f));
        // Clears the list alone. The lumberjacks stay in the scene, which is where the next call
        // finds them again.
        w.Hiring.Lumberjacks.Clear();

        w.Hiring.FindExistingLumberjacks();
        Assert.Equal(2, w.Hiring.Lumberjacks.Count);
        Assert.Contains(a, w.Hiring.Lumberjacks);
        Assert.Contains(b, w.Hiring.Lumberjacks);
        w.Hiring.RemoveLumberjack(a);
        Assert.Equal(new[] { b }, w.Hiring.Lumberjacks);

        w.Hiring.ClearLumberjacks();
        w.Clock.Frame();
        Assert.Empty(w.Hiring.Lumberjacks);
        // Clearing removes the listed lumberjacks from the scene, while RemoveLumberjack only
        // takes one off the list. That is why a, removed before, is still there and b is not.
        Assert.False(b.IsPresent());
        Assert.True(a.IsPresent());
    }

    [Fact]
    public void A_crew_cleared_away_with_its_board_is_let_go_of_by_the_list_and_the_pools()
    {
        using var game = new TestGame(new() { Screens = false, TempSaveFolder = true });
        var hiring = game.World.HiringHandler;
        var crewPool = hiring._lumberjackObjectPool!;
        var logPool = game.Scene.FindByName("Log Pool")!.GetComponent<Timberhex.Platform.Pooling.ObjectPool>()!;
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        for (var level = 0; level < 4; level++)
        {
            game.Send(GameEvents.PlayLevel);
            game.World.TotalMoney.Value = 1000;
            for (var i = 0; i < 3; i++)
            {
                // Hired at price 0, so money plays no part. Each hire is run to its end because
                // another one during the count-down would be ignored.
                hiring.HireNewLumberjack(0);
                game.Clock.Run(0.6);
            }
            // Loaded with logs so that the log pool too has objects out when the board is cleared.
            foreach (var unit in hiring.Lumberjacks) unit.CollectLogs(3, true);

            game.Send(GameEvents.LevelComplete);
            game.Send(GameEvents.LoadLevel);
            // One LoadingComplete came from the load before the loop and each round adds one, so
            // round 0 waits for the second and round 3 for the fifth.
            Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) == level + 2, 3));
            game.Clock.Frame();

            Assert.All(hiring.Lumberjacks, unit => Assert.True(unit.IsPresent()));
            Assert.DoesNotContain(logPool.ActiveObjects, log => log.IsDestroyed);
        }
        game.Send(GameEvents.PlayLevel);
        hiring.HireNewLumberjack(0);
        Assert.DoesNotContain(crewPool.ActiveObjects, o => o.IsDestroyed);
        // Equal counts mean the pool tracks just the lumberjacks in the scene, with none left over
        // from the four boards before.
        Assert.Equal(game.Scene.FindAll<LumberjackController>().Count, crewPool.ActiveObjects.Count);
    }

    [Fact]
    public void A_second_hiring_handler_removes_itself()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        // The handler that was there first stays the instance. The newcomer gives way, so
        // references to the first remain good.
        var second = new SceneObject(w.Scene, "Another").AddComponent<HiringHandler>();
        w.Clock.Frame();
        Assert.False(second.IsPresent());
        Assert.Same(w.Hiring, HiringHandler.Instance);
    }

    /// <summary>Whether the hut stands between the camera and the chest of a lumberjack on the tile.</summary>
    private static bool HutHides(TestGame w, Tile tile)
    {
        var from = w.Camera.Transform.Position;
        // Aims 0.9 above the tile. The ray is cut off at the length of this vector, so a hut
        // standing beyond the lumberjack does not count as hiding it.
        var to = tile.Transform.Position + Vector3.UnitY * 0.9f - from;
        var mask = w.Scene.Layers.GetMask(LumberjackController.ShopLayer);
        return w.Scene.Physics.Raycast(new Platform.Geometry.Ray(from, Vector3.Normalize(to)), to.Length(), mask, true, out _);
    }

    [Fact]
    public void A_hire_whose_nearest_free_tile_is_hidden_behind_the_hut_stands_where_it_is_seen_about_as_near()
    {
        using var w = new TestGame(TestGameOptions.Crew with { BoardRadius = 6f, LevelRules = false });
        w.Shop(Vector3.Zero);
        w.Clock.Run(1.5);
        // Right behind the hut, seen from the camera's side.
        var behind = w.Tiles().Where(t => !t.IsOccupied && HutHides(w, t)).MinBy(t => t.Transform.Position.LengthSquared());
        // MinBy gives null when no tile is hidden. Without this check a changed camera or hut
        // could leave the test with nothing to prove.
        Assert.NotNull(behind);

        // The hidden tile is free and lies at distance zero from the point asked for, so a plain
        // nearest search would return it. Getting another tile shows that the view from the camera
        // counts as well.
        var pick = w.Hiring.SeenTileNear(behind.Transform.Position);
        Assert.NotNull(pick);
        Assert.False(HutHides(w, pick), "the hire stands behind the hut");
        Assert.False(pick.IsOccupied);
        Assert.True(Vector3.Distance(pick.Transform.Position, behind.Transform.Position) < 2.2f, "the hire stands far from the crew");

        // Where nothing hides it, the nearest free tile it is.
        var open = w.Tiles().Where(t => !t.IsOccupied && !HutHides(w, t)).MinBy(t => t.Transform.Position.LengthSquared())!;
        Assert.Same(open, w.Hiring.SeenTileNear(open.Transform.Position));
    }
}

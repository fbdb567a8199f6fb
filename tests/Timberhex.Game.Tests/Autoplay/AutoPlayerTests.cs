using System.Numerics;
using Timberhex.Game.Autoplay;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Autoplay;

/// <summary>The bot's judgement on small boards: what it presses, whom it moves, when it merges and hires.</summary>
public sealed class AutoPlayerTests
{
    /// <summary>Notes every press of the pointer and whether the interface was under it.</summary>
    private sealed class PressWatch : Component
    {
        public readonly List<(Vector2 At, bool OverUi)> Presses = new();

        protected override void OnUpdate()
        {
            var pointer = Scene.Pointer;
            if (!pointer.WentDown) return;
            var ui = Scene.FindFirst<UiInput>();
            Presses.Add((pointer.Position, ui?.FindTopmost(pointer.Position) is not null));
            if (ui?.FindTopmost(pointer.Position) is { } hit) Scene.Log.Info($"press over {hit.SceneObject.Name} at {pointer.Position}");
        }
    }

    /// <summary>A board of <paramref name="radius"/> in play, with no money (so no hire) unless a test gives some.</summary>
    private static TestGame Board(float radius = 7f, GameData? data = null)
    {
        var w = new TestGame(TestGameOptions.Crew with { BoardRadius = radius, Data = data });
        w.World.GameManager.GameActive = true;
        w.World.TotalMoney.Value = 0;
        return w;
    }

    /// <summary>The bot joins once the board is set: the game manager counts the crew placed on it.</summary>
    private static (AutoPlayer Bot, PressWatch Watch) Bot(TestGame w)
    {
        w.World.GameManager.UpdateUnitCount();
        return (new SceneObject(w.Scene, "Bot").AddComponent<AutoPlayer>(), new SceneObject(w.Scene, "Press Watch").AddComponent<PressWatch>());
    }

    private static List<LumberjackController> Crew(TestGame w) => w.Crew().Where(u => Tile.GetTile(u) is not null).ToList();

    /// <summary>The board tile seen under a screen point.</summary>
    private static Tile TileSeenAt(TestGame w, Vector2 screen)
    {
        var ray = w.Scene.MainCamera()!.ScreenPointToRay(screen);
        var ground = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        return w.TileNearest(ground);
    }

    private static List<DestructableTree> Grove(TestGame w, params Vector3[] near)
    {
        foreach (var p in near)
            w.World.TreeKinds[0].Template.Instantiate(w.Scene, w.TileNearest(p).Transform.Position, Quaternion.Identity, null, placeInWorld: true);
        w.World.TreeSpawner.FindExistingTrees();
        return w.World.TreeSpawner.Trees;
    }

    /// <summary>
    /// A board as a seeded game once stood still on it, the camera held where it was then (the same rotation every
    /// time: the game's camera looks down at the same angle). A new class's card stays shut: the screens that close
    /// it are not in this scene.
    /// </summary>
    private static TestGame StuckBoard(float radius, Vector3 camera)
    {
        var w = Board(radius);
        var eye = w.World.Camera;
        eye.SceneObject.GetComponent<FramingCamera>()!.Enabled = false;
        eye.Transform.Position = camera + Lattice(w);
        eye.Transform.Rotation = new Quaternion(0.43837115f, 0f, 0f, 0.89879405f);
        w.Scene.FindFirst<ClassCollection>()!.Enabled = false;
        return w;
    }

    /// <summary>Where this board's tiles lie against the game's islands, which have a tile on the origin.</summary>
    private static Vector3 Lattice(TestGame w) => w.TileNearest(0f, 0f).Transform.Position;

    /// <summary>The tile at (x, z) of the game's island lattice, on a board held by <see cref="StuckBoard"/>.</summary>
    private static Tile At(TestGame w, float x, float z) => w.TileNearest(new Vector3(x, 0f, z) + Lattice(w));

    private static void Plant(TestGame w, string kind, params (float X, float Z)[] at)
    {
        var template = w.World.TreeKinds.Single(k => k.TreeName == kind).Template;
        foreach (var (x, z) in at) template.Instantiate(w.Scene, At(w, x, z).Transform.Position, Quaternion.Identity, null, placeInWorld: true);
        w.World.TreeSpawner.FindExistingTrees();
    }

    private static Vector2 Screen(TestGame w, Vector3 world)
    {
        var p = w.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float Reach(LumberjackController unit, IEnumerable<DestructableTree> trees) =>
        trees.Where(t => !t.IsCompletelyDestroyed).Select(t => Vector3.Distance(t.Transform.Position, unit.Transform.Position)).DefaultIfEmpty(float.MaxValue).Min();

    [Fact]
    public void A_lumberjack_hidden_under_the_hire_panel_is_never_pressed_and_another_is_moved()
    {
        using var w = Board(radius: 12f);
        var ui = w.Scene.FindFirst<UiInput>()!;
        w.Clock.Frame();
        // The tile seen through the middle of the HIRE button: its lumberjack stands under the panel.
        var panel = w.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!.RectTransform!.ScreenRect;
        var hidden = TileSeenAt(w, panel.Center);
        Assert.NotNull(ui.FindTopmost(Screen(w, hidden.Transform.Position + new Vector3(0f, 0.5f, 0f))));
        // Of two classes, so that neither is merged into the other.
        var under = w.Place(hidden, classLevel: 1);
        var free = w.Place(w.TileAround(0f), classLevel: 0);
        var trees = Grove(w, new Vector3(5f, 0, 3f), new Vector3(6f, 0, 3.5f));
        var (bot, watch) = Bot(w);

        Assert.True(w.Clock.RunUntil(() => Reach(free, trees) < 2.2f, 20), $"the visible lumberjack was not moved; presses {watch.Presses.Count}, drags {bot.TreeDrags}, trees {string.Join(" ", trees.Select(t => t.Transform.Position))}, free at {free.Transform.Position}");
        Assert.NotEmpty(watch.Presses);
        Assert.False(w.Scene.Log.Contains("press over"), string.Join("\n", w.Scene.Log.Lines.Where(l => l.Contains("press over"))));
        Assert.DoesNotContain(watch.Presses, p => p.OverUi);
        Assert.Equal(bot.Drags, watch.Presses.Count);
        Assert.True(under.IsPresent());
    }

    [Fact]
    public void A_full_lumberjack_beside_the_shop_that_does_not_sell_is_moved_to_where_it_sells()
    {
        using var w = Board();
        var shop = w.Shop(Vector3.Zero);
        // Straight in front of the hut, near its middle but out of its reach: it never sells from here.
        var beside = w.TileNearest(new Vector3(0f, 0f, -2.6f));
        var unit = w.Place(beside, classLevel: 0, logs: 6);
        Assert.True(unit.IsAtMaxCapacity);
        w.Clock.Run(3);
        Assert.Equal(6, unit.LogCount);
        var (bot, _) = Bot(w);

        Assert.True(w.Clock.RunUntil(() => unit.LogCount == 0, 20), $"still {unit.LogCount} logs; sell drags {bot.SellDrags}");
        Assert.Equal(1, bot.SellDrags);
        Assert.NotSame(beside, Tile.GetTile(unit));
        Assert.Equal(6, w.Hiring.LogsSold);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Two_of_a_class_merge_when_the_merge_raises_the_crews_output(bool strongerNext, int merges)
    {
        var data = GameData.LoadShipped();
        var classes = data.Classes.ToList();
        if (!strongerNext)
        {
            // A next class that chops less than the two it is made of: merging would slow the crew down.
            classes[1] = classes[1] with { Stats = classes[0].Stats with { damagePerHit = 15 } };
        }
        using var w = Board(data: data with { Classes = classes });
        w.Place(w.TileNearest(new Vector3(-3f, 0f, 0f)));
        w.Place(w.TileNearest(new Vector3(3f, 0f, 0f)));
        Grove(w, new Vector3(-3f, 0f, 1.7f), new Vector3(3f, 0f, 1.7f), new Vector3(-4.5f, 0f, 0.9f), new Vector3(4.5f, 0f, 0.9f));
        var (bot, _) = Bot(w);

        w.Clock.Run(6);
        Assert.Equal(merges, bot.MergeDrags);
        Assert.Equal(merges == 1 ? 1 : 2, Crew(w).Count);
        if (merges == 1) Assert.Equal(1, Crew(w).Single().LumberjackClass.level);
    }

    [Fact]
    public void A_weak_merge_is_still_made_when_the_board_has_no_free_tile_by_trees()
    {
        var data = GameData.LoadShipped();
        var classes = data.Classes.ToList();
        classes[1] = classes[1] with { Stats = classes[0].Stats with { damagePerHit = 15 } };
        using var w = Board(radius: 4f, data: data with { Classes = classes });
        // Every tile but two is covered with trees, and the two lumberjacks stand on them.
        var tiles = w.Tiles();
        w.Place(tiles[0]);
        w.Place(tiles[^1]);
        Grove(w, tiles.Skip(1).SkipLast(1).Select(t => t.Transform.Position).ToArray());
        var (bot, _) = Bot(w);
        w.Clock.Run(6);
        Assert.Equal(1, bot.MergeDrags);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_hires_when_a_free_tile_stands_next_to_trees(bool treesNearFreeTiles)
    {
        using var w = Board(radius: 5f);
        // Enough for one hire at the first price.
        w.World.TotalMoney.Value = 12;
        var tree = Grove(w, new Vector3(3f, 0f, 0f))[0];
        if (!treesNearFreeTiles)
        {
            // Every tile next to the tree taken by a crew of one class each (so no merge either).
            var level = 0;
            foreach (var t in w.Tiles().Where(t => !t.IsOccupied && Vector3.Distance(t.Transform.Position, tree.Transform.Position) < 2.3f))
                w.Place(t, classLevel: level++);
        }
        w.Clock.Frame();
        var before = Crew(w).Count;
        var (bot, _) = Bot(w);
        w.Clock.Run(3);
        Assert.Equal(treesNearFreeTiles ? 1 : 0, bot.HirePresses);
        Assert.Equal(before + (treesNearFreeTiles ? 1 : 0), Crew(w).Count);
    }

    [Fact]
    public void A_lumberjack_in_front_of_one_under_the_interface_is_left_to_chop()
    {
        // A board a seeded game once stood still on, the camera where it was: a Logger with a part load and no tree
        // in reach sits under the pause button, so no finger lifts it to sell; another Logger stands beside the last
        // tree, in front of the first on the screen but hiding none of it. Moving that one aside frees nothing.
        using var w = StuckBoard(17f, new Vector3(-1.434f, 26.369f, -21.433f));
        // The island's coast runs just past the tree.
        foreach (var tile in w.Tiles().Where(t => t.Transform.Position.X > At(w, 9f, 0f).Transform.Position.X + 0.1f)) tile.SceneObject.DestroyImmediate();
        w.Shop(At(w, -6f, -10.392f).Transform.Position);
        Plant(w, "Baobab", (7.5f, 10.392f));
        var tree = w.World.TreeSpawner.Trees.Single();
        var full = tree.Health;
        // That level's wood: a Logger's swing takes a point or so off.
        w.Hiring._woodHardness.Value = 97f;
        var hidden = w.Place(At(w, 7.5f, 13.856f), classLevel: 3, logs: 12);
        var chopper = w.Place(At(w, 7.5f, 12.124f), classLevel: 3);
        w.Clock.Frame();
        Assert.Equal("Pause Button", w.Scene.FindFirst<UiInput>()!.FindTopmost(w.ScreenOf(hidden.Transform.Position + Vector3.UnitY))?.SceneObject.Name);
        var (bot, _) = Bot(w);

        Assert.True(w.Clock.RunUntil(() => tree.Health <= full - 10, 30), $"the tree stands at {tree.Health}; tree drags {bot.TreeDrags}, merges {bot.MergeDrags}, chopper at {chopper.Transform.Position}");
    }

    [Fact]
    public void A_merge_lets_go_only_where_the_one_to_drop_on_is_in_sight()
    {
        // A board a seeded game once stood still on, the camera where it was: the crew idles round the shop, the
        // trees stand further on. Of the two of a class, the nearer stands right behind a taller figure, which
        // hides it and its tile: a release there lands on the one in front, which refuses the merge.
        using var w = StuckBoard(14f, new Vector3(4.77f, 20.853f, -17.542f));
        w.Shop(At(w, 0f, 8.66f).Transform.Position);
        Plant(w, "Old Tree", (6f, -7.8f), (9f, -7.8f), (4.5f, -8.66f), (7.5f, -8.66f), (6f, -9.53f), (7.5f, -10.39f));
        var trees = w.World.TreeSpawner.Trees;
        var full = trees[0].Health;
        w.Place(At(w, 3f, 7.79f), classLevel: 6);
        w.Place(At(w, 3f, 9.53f), classLevel: 4);
        w.Place(At(w, 1.5f, 10.39f), classLevel: 5);
        w.Place(At(w, 3f, 11.26f), classLevel: 4);
        var (bot, _) = Bot(w);

        Assert.True(w.Clock.RunUntil(() => trees.Any(t => t.Health < full), 40), $"no tree chopped; merges {bot.MergeDrags}, tree drags {bot.TreeDrags}, crew {Crew(w).Count}");
    }

    [Fact]
    public void A_lumberjack_hidden_behind_the_logs_on_anothers_back_is_not_pressed_for()
    {
        // A board a seeded game once stood still on, the camera where it was: of two of a class, the one in front
        // chops with a back of logs that hides the other's figure, all but the top of its hat; a press there lifts
        // the one in front, so a merge must take that one to the other.
        using var w = StuckBoard(12f, new Vector3(0.9406f, 13.6944f, -14.7565f));
        w.Shop(At(w, 0f, 0f).Transform.Position);
        Plant(w, "Oak", (-1.5f, -6.93f), (4.5f, 6.93f));
        Plant(w, "Old Tree", (0f, -7.79f), (1.5f, -8.66f), (-4.5f, -6.93f));
        Plant(w, "Birch", (4.5f, 0f), (4.5f, 1.73f));
        w.Place(At(w, 1.5f, -1.73f), classLevel: 3);
        var front = w.Place(At(w, 0f, -6.06f), classLevel: 2, logs: 11);
        var behind = w.Place(At(w, 0f, -4.33f), classLevel: 2);
        // The one in front at work, turned to its trees, its back of logs to the other.
        w.Clock.Run(3);
        var (bot, _) = Bot(w);

        Assert.True(w.Clock.RunUntil(() => w.Crew().All(u => u.LumberjackClass.level != 2), 20), $"no merge; merge drags {bot.MergeDrags}, tree drags {bot.TreeDrags}, drags {bot.Drags}, front at {front.Transform.Position}, behind at {behind.Transform.Position}");
    }
}

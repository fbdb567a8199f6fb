/*
 * Drags a full lumberjack over the shop with simulated pointer input and checks that the shop's
 * SELL! sign and the sale agree. Drops supplies the level and roof or wall part to aim at, and
 * Screen turns world points into pointer positions. The test loads the level, fills a hired unit,
 * drags it frame by frame, checks the sign while the pointer is still down, then releases and
 * waits for the log count to fall.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Tests.Lumberjacks;

/// <summary>When the shop lights up and shows SELL! under a dragged lumberjack, letting go there sells its logs.</summary>
public sealed class SellBadgeTests
{
    /// <summary>
    /// Projects through the main camera, which must exist, and drops the depth, since the pointer
    /// needs only X and Y.
    /// </summary>
    private static Vector2 Screen(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Pairs four levels with five part names, giving 20 cases.
    /// </summary>
    public static TheoryData<int, string> Drops()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in new[] { 0, 1, 2, 3 })
            foreach (var part in new[] { "Roof Front", "Roof Back", "Ridge", "Sign", "Walls" })
                data.Add(level, part);
        return data;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_full_lumberjack_let_go_over_the_lit_shop_sells_its_logs(int level, string part)
    {
        using var game = new TestGame(new() { Screens = false, LevelOverride = level });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Run(0.5);
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        var hiring = game.World.HiringHandler;
        game.World.TotalMoney.Value = 1000;
        hiring.HireNewLumberjack();
        game.Clock.Run(0.6);
        var unit = hiring.Lumberjacks[^1];
        unit.StopChopping();
        unit.LogCount = unit.LumberjackClass.stats.maxCapacity;
        unit.Init(100f);
        game.Clock.Frame();
        Assert.True(unit.IsAtMaxCapacity);

        var renderers = shop.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // Matches by prefix, so a renderer whose name has more text after the part name still
        // counts; the first match is used.
        var over = renderers.FirstOrDefault(r => r.SceneObject.Name.StartsWith(part, StringComparison.Ordinal));
        Assert.NotNull(over);
        var target = over.WorldBounds.Center;

        var from = Screen(game, Tile.GetTile(unit)!.Transform.Position);
        game.Pointer.Press(from);
        game.Clock.Frame();
        // The last step has i / 20 = 1, so the drag ends exactly on the target, with a frame after
        // each move.
        for (var i = 1; i <= 20; i++)
        {
            game.Pointer.Move(Vector2.Lerp(from, Screen(game, target), i / 20f));
            game.Clock.Frame();
        }
        game.Clock.Frames(3);
        var badge = game.Scene.FindFirst<ShopNotifyHandler>()!;
        Assert.True(shop.IsHighlighted && badge.Notification is not null, $"pointing at the shop's {part} does not show SELL!");
        game.Pointer.Release(Screen(game, target));
        game.Clock.Frame();

        var full = unit.LumberjackClass.stats.maxCapacity;
        // One log fewer is enough: the drop has to start a sale, not finish it.
        Assert.True(game.Clock.RunUntil(() => unit.LogCount < full, 3), $"SELL! was shown but the drop did not sell ({unit.LogCount} logs)");
        Assert.Contains(Tile.GetTile(unit)!, shop.ConnectedTiles);
    }
}

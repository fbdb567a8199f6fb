/*
 * Covers the card shown at the end of a level: its coins, trees and time, its icons, and the
 * wording of prompts for mouse or touch. The tests change the money or play a level, then read the
 * text lines from the scene by the name of their row. The restart test runs two games one after
 * the other on the same save folder and keeps its own tally of coins and seconds, which the card
 * of the second game has to match.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

public sealed class LevelCompletePanelTests
{
    /// <summary>
    /// The text objects share the name "Text", so the parent's name tells the rows apart. Inactive
    /// ones are included, which lets a row be read whether or not its panel is showing.
    /// </summary>
    private static string TextOf(TestGame game, string row) =>
        game.Scene.FindAll<Text>(includeInactive: true).Single(t => t.SceneObject.Name == "Text" && t.SceneObject.Transform.Parent!.SceneObject.Name == row).Value;

    [Fact]
    public void The_complete_panel_shows_the_coins_credited_on_the_level_not_those_spent_and_celebrates()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        Assert.Equal("CLICK TO PLAY", game.World.Screens._startPrompt!.Value);
        // This tap starts the level, so the money changes below fall within it.
        game.Pointer.Tap(new Vector2(270f, 480f));
        game.Clock.Frames(2);

        var money = game.World.TotalMoney;
        money.Value += 30;
        money.Value -= 12;   // a hire
        money.Value += 7;
        game.Clock.Run(2.0);
        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();

        Assert.True(game.World.Screens.IsCompleteShown);
        // 30 + 7 = 37. The net change would be 25, which is what a card comparing start and end
        // money would show.
        Assert.Equal(37, game.World.Screens.CoinsEarned);
        Assert.Equal("+37 coins", TextOf(game, "Coins"));
        Assert.EndsWith("trees cut", TextOf(game, "Trees"));
        Assert.Equal("Time 0:02", TextOf(game, "Time"));
        Assert.True(game.Scene.FindFirst<ConfettiBurst>()!.IsPlaying);
    }

    /// <summary>Coins credited from now on, as the money counter shows them: every rise counts, spending does not.</summary>
    private static Func<int> CountCredits(TestGame game)
    {
        var money = game.World.TotalMoney;
        // Starting from the present amount keeps money already owned out of the tally. The last
        // value is updated on falls as well, so 100, 88, 95 counts 7 credited and not 0.
        var last = money.Value;
        var credited = 0;
        money.Changed += m =>
        {
            if (m > last) credited += m - last;
            last = m;
        };
        // The returned function reads the running total when called, so the caller decides at
        // which moment to take it.
        return () => credited;
    }

    /// <summary>
    /// Splits minutes from seconds: "Time 1:05" gives 1 * 60 + 5 = 65.
    /// </summary>
    private static int SecondsOf(string timeLine)
    {
        var clock = timeLine["Time ".Length..].Split(':');
        return int.Parse(clock[0], System.Globalization.CultureInfo.InvariantCulture) * 60 + int.Parse(clock[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(true)]  // with a crew, the restored level plays on at once
    [InlineData(false)] // with none, it waits on the start panel
    public void A_level_quit_midway_and_finished_after_a_restart_counts_the_coins_and_time_of_both_sessions(bool hire)
    {
        using var folder = new TempSaveFolder();
        int firstCoins;
        float firstSeconds;
        using (var first = new TestGame(new() { SaveFolder = folder.Path }))
        {
            first.RunUntil(GameEvents.LoadingComplete);
            first.Clock.Frame();
            // Set before the tally begins, so this 100 is not taken for a credit.
            first.World.TotalMoney.Value = 100;
            var credits = CountCredits(first);
            first.Pointer.Tap(new Vector2(270f, 480f));
            first.RunUntil(GameEvents.PlayLevel);
            if (hire) first.World.HiringHandler.HireNewLumberjack();
            first.World.TotalMoney.Value += 25;
            first.Clock.Run(40);
            // A crew may sell logs during the 40 seconds, so the sum is tallied and not assumed to
            // be 25. It is read before the quit ends the session.
            firstCoins = credits();
            // Each game runs on its own clock, so the sessions are measured as lengths from their
            // PlayLevel and then added.
            firstSeconds = first.Scene.Time.Time - first.First(GameEvents.PlayLevel).Time;
            first.Scene.SendApplicationQuit();
        }
        Assert.True(firstCoins >= 25);

        using var again = new TestGame(new() { SaveFolder = folder.Path });
        again.RunUntil(GameEvents.LoadingComplete);
        // The tally starts after loading, when the saved money is already back, so restoring it
        // does not count as a credit.
        var secondCredits = CountCredits(again);
        if (!hire)
        {
            again.Clock.Frame();
            again.Pointer.Tap(new Vector2(270f, 480f));
        }
        again.RunUntil(GameEvents.PlayLevel);
        Assert.Equal(hire, again.World.HiringHandler.Lumberjacks.Count > 0);
        // The loop runs over a copy, so it stays valid if felling changes the list. Damage equal
        // to the remaining health fells a tree in one blow, and trees already gone are passed
        // over.
        foreach (var tree in again.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(tree.Health, tree.SceneObject);
        again.RunUntil(GameEvents.LevelComplete, 30);
        again.Clock.Frame();
        var secondSeconds = again.First(GameEvents.LevelComplete).Time - again.First(GameEvents.PlayLevel).Time;

        Assert.True(again.World.Screens.IsCompleteShown);
        var coins = firstCoins + secondCredits();
        Assert.Equal("+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins", TextOf(again, "Coins"));
        // The line shows whole seconds, and the two sessions are measured from events, so one
        // second of difference either way is allowed.
        Assert.InRange(SecondsOf(TextOf(again, "Time")), (int)(firstSeconds + secondSeconds) - 1, (int)(firstSeconds + secondSeconds) + 1);
    }

    [Fact]
    public void Every_line_of_the_complete_card_has_an_icon_of_its_own_the_same_size()
    {
        using var game = new TestGame();
        var card = game.World.Screens._completePanel!.Transform.Find("Card")!;
        var icons = new[] { "Coins", "Trees", "Time" }.Select(row =>
        {
            var line = card.Find(row);
            Assert.NotNull(line);
            var icon = line.Find("Icon")?.SceneObject.GetComponent<Image>();
            Assert.True(icon is { Sprite.Length: > 0 }, $"the \"{row}\" line has no icon");
            return icon;
        }).ToList();
        // As many different sprites as rows means that no two lines share an icon.
        Assert.Equal(icons.Count, icons.Select(i => i.Sprite).Distinct().Count());
        Assert.All(icons, i => Assert.Equal(icons[0].RectTransform!.SizeDelta, i.RectTransform!.SizeDelta));
    }

    [Theory]
    [InlineData("Tap HIRE to hire", false, "Click HIRE to hire")]
    [InlineData("You can afford another one:\ntap HIRE", false, "You can afford another one:\nclick HIRE")]
    [InlineData("TAP TO PLAY", true, "TAP TO PLAY")]
    [InlineData("Drag it to the shop", false, "Drag it to the shop")]
    public void The_words_for_a_press_follow_the_pointer(string text, bool touch, string expected)
    {
        // Only the word for the press changes, and its case is kept: "Tap" becomes "Click" and
        // "tap" becomes "click". Touch leaves the text alone, as does a text without the word.
        var pointer = new Timberhex.Platform.Input.ScriptedPointer();
        Assert.Equal(expected, PointerWords.For(text, touch ? new TouchPointer() : pointer));
    }

    /// <summary>
    /// Reports touch and no presses at all, since the wording depends on nothing but the kind of
    /// pointer.
    /// </summary>
    private sealed class TouchPointer : Timberhex.Platform.Input.IPointerInput
    {
        public Vector2 Position => Vector2.Zero;
        public bool WentDown => false;
        public bool Held => false;
        public bool Released => false;
        public bool IsTouch => true;
        public void BeginFrame(int frame) { }
    }
}

using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;

namespace Timberhex.Game.Tests.Flow;

/// <summary>A class reached for the first time is greeted by its card once and only once, and joins the collection.</summary>
public sealed class ClassCollectionTests
{
    private static LumberjackController Merge(TestGame game, int classLevel)
    {
        var tiles = game.Tiles().Where(t => !t.IsOccupied).ToList();
        var a = game.Place(tiles[0], classLevel);
        var b = game.Place(tiles[^1], classLevel);
        a.DoMerge(b);
        game.Clock.Frame();
        return a;
    }

    [Fact]
    public void A_class_reached_the_first_time_shows_its_card_once_even_across_a_restart()
    {
        using var folder = new TempSaveFolder();
        using (var game = new TestGame(new() { SaveFolder = folder.Path }))
        {
            game.RunUntil(GameEvents.LoadingComplete);
            var classes = game.World.ClassCollection;
            Assert.Equal(1, classes.SeenCount);

            Merge(game, 0);
            Assert.True(classes.IsCardShown);
            Assert.Equal(1, classes.CardClass);
            Assert.Equal("New class!|Woodcutter  (class 2 of 7)|2|hits for 21 (was 10)\ncarries 12 logs (was 6)\nreaches 2.0 (was 1.9)\nswings every 0.95 s", classes.CardText);
            // Space presses the card's button, as a click would.
            game.Press(Key.Space);
            Assert.False(classes.IsCardShown);

            // A second Woodcutter is no news.
            Merge(game, 0);
            Assert.False(classes.IsCardShown);
            game.Clock.Frames(2);
        }

        // The save reached the disk with the class: the next start knows it, and greets only the next one.
        using (var again = new TestGame(new() { SaveFolder = folder.Path }))
        {
            again.RunUntil(GameEvents.LoadingComplete);
            var classes = again.World.ClassCollection;
            Assert.Equal(0b11, classes.SeenMask);
            Merge(again, 0);
            Assert.False(classes.IsCardShown);
            Merge(again, 1);
            Assert.Equal(2, classes.CardClass);

            classes.CloseCard();
            classes.OpenScreen();
            Assert.Equal(["Sprout", "Woodcutter", "Forester", "???", "???", "???", "???"], Enumerable.Range(0, 7).Select(classes.CellName));
        }
    }

    [Theory]
    [InlineData("-1", 0b1111111)]      // every bit a save can name
    [InlineData("\"lots\"", 0b1)]     // not a number: only the first class
    [InlineData("12", 0b1101)]        // the first class is always reached
    public void The_classes_reached_are_read_from_the_save_as_far_as_they_name_classes(string saved, int mask)
    {
        using var folder = new TempSaveFolder("{ \"classesSeen\": " + saved + " }");
        using var game = new TestGame(new() { SaveFolder = folder.Path });
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.Equal(mask, game.World.ClassCollection.SeenMask);
    }
}

using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Lumberjacks;

/// <summary>Later islands' wood is harder: a swing's damage is divided by the island's hardness, and never falls to nothing.</summary>
public sealed class WoodHardnessTests
{
    [Theory]
    // level index, class, damage a swing does there
    [InlineData(0, 0, 10)]     // the first islands are as the classes say
    [InlineData(3, 6, 480)]
    [InlineData(8, 2, 10)]     // level 9: hardness 4.25, on the straight segment from 2 (level 6) to 5 (level 10)
    [InlineData(99, 6, 3)]     // the hardest wood: 480 / 165
    [InlineData(99, 0, 1)]     // still a cut
    [InlineData(5000, 0, 1)]   // past the last point the hardness stays
    public void A_swing_on_a_later_island_cuts_less_but_always_cuts(int levelIndex, int classLevel, int damage)
    {
        using var game = new TestGame(new() { LevelOverride = levelIndex, Screens = false });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.Equal(damage, game.Hiring.Damage(game.Classes[classLevel].stats.damagePerHit));
    }
}

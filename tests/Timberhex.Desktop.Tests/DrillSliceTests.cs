using Timberhex.Drills;

namespace Timberhex.Desktop.Tests;

/// <summary>A small fixed slice of the drills in tools/ (the full runs take minutes and are run by hand).</summary>
public sealed class DrillSliceTests
{
    [Fact]
    public void The_readers_properties_hold_over_a_fixed_set_of_generated_records_and_files()
    {
        ReaderProperties.RunAll(40, seed: 17);
    }

    [Fact]
    public void Damaged_saves_of_every_kind_start_cleanly_with_what_was_not_damaged_kept()
    {
        // What a damaged save does, not how fast the start is: the benchmark measures that, and the drill run by
        // hand keeps its tight limit. Here the limit only tells a hang from a start slowed by a busy machine.
        var result = SaveFuzz.Run(cases: 36, seed: 3, limitSeconds: 60, jobs: 4);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.Equal(36, result.Clean);
    }

    [Fact]
    public void Damaged_recordings_of_every_kind_are_refused_in_one_line_or_replayed_cleanly()
    {
        // Two of each kind of damage; the limit only tells a hang from a replay slowed by a busy machine.
        var result = ReplayFuzz.Run(cases: 2 * RecordingMutator.Kinds, seed: 5, limitSeconds: 60, jobs: 4);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.True(result.Refused > 0 && result.Replayed > 0, $"{result.Refused} refused, {result.Replayed} replayed");
    }

    [Fact]
    public void Random_input_mixed_with_the_bot_breaks_no_invariant_over_two_levels()
    {
        var lines = new List<string>();
        var faults = Monkey.Run(events: 6000, levels: 2, seed: 9, lines.Add);
        Assert.True(faults == 0, string.Join("\n", lines));
    }

    [Fact]
    public void The_monkeys_checks_see_a_lumberjack_off_its_tile_and_negative_money()
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-monkey-check-").FullName;
        try
        {
            using var game = new DrillGame(folder, seed: 4, bot: false);
            var monkey = new Monkey(game, seed: 4);
            monkey.Watch(1.5);
            game.World.TotalMoney.Value = 50;
            game.World.HiringHandler.HireNewLumberjack();
            monkey.Watch(1);
            Assert.Empty(monkey.Faults);

            // Broken by hand: the tile lets go of its lumberjack, and the money goes below zero.
            var unit = game.World.HiringHandler.Lumberjacks[0];
            Timberhex.Game.Board.Tile.GetTile(unit)!.Unoccupy();
            game.World.TotalMoney.Value = -1;
            monkey.Watch(2);
            Assert.Contains(monkey.Faults, f => f.Contains("held by 0 tiles"));
            Assert.Contains(monkey.Faults, f => f.Contains("money -1"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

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
        var result = SaveFuzz.Run(cases: 36, seed: 3, limitSeconds: 5, jobs: 4);
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.Equal(36, result.Clean);
    }

    [Fact]
    public void Random_input_mixed_with_the_bot_breaks_no_invariant_over_two_levels()
    {
        var lines = new List<string>();
        var faults = Monkey.Run(events: 6000, levels: 2, seed: 9, lines.Add);
        Assert.True(faults == 0, string.Join("\n", lines));
    }
}

using System.Globalization;
using System.Text;

namespace Timberhex.Bench;

/// <summary>
/// How the frame's cost grows with the work: held crews of 1 to 40 on fixture islands of 50 to 300 tiles, each
/// cell a row in a process of its own, headless (µs a frame) and, with a display, windowed and uncapped (ms a
/// frame), each cell the least of its windows (another process's load only ever adds to a window's time). Cost
/// that grows no faster than the work shows as a cell no more than the smallest cell times the growth of units or
/// tiles; the table prints both growths beside the cost's.
/// </summary>
public static class ScalingBench
{
    public static readonly int[] Crews = [1, 5, 10, 20, 40];

    /// <summary>Passes over the grid: the benchmark's repeats.</summary>
    private static int Passes(BenchCommandLine.Choice choice) => choice.Runs;

    public static string Run(Fixtures fixtures, BenchCommandLine.Choice choice, bool windowed, List<string> notes)
    {
        var sb = new StringBuilder();
        sb.Append(Grid($"headless frame, µs (least of {Passes(choice)}×3 windows)", Passes(choice), fixtures, notes, island => new RowProcess.Request(RowProcess.Frame, island, 0)
        {
            Frames = Math.Max(60, choice.Frames / 2),
            Windows = 3,
        }));
        if (windowed)
            sb.AppendLine().Append(Grid($"windowed frame, uncapped {choice.Size}, ms (least of {Passes(choice)}×{Math.Max(40, choice.Frames / 3) / 20} blocks of 20 frames)", Passes(choice), fixtures, notes, island => new RowProcess.Request(RowProcess.Render, island, 0)
            {
                Frames = Math.Max(40, choice.Frames / 3),
                Size = $"{choice.Size.Width}x{choice.Size.Height}",
            }));
        else notes.Add("scaling: the windowed table is left out, no display");
        return sb.ToString();
    }

    private static string Grid(string title, int passes, Fixtures fixtures, List<string> notes, Func<Island, RowProcess.Request> request)
    {
        var cells = new double[Crews.Length, FixtureIslands.Sizes.Length];
        var noRoom = new bool[Crews.Length, FixtureIslands.Sizes.Length];
        for (var c = 0; c < Crews.Length; c++)
            for (var t = 0; t < FixtureIslands.Sizes.Length; t++) cells[c, t] = double.NaN;
        // Whole passes over the grid, each cell once a pass: a spell of the machine's load falls on a few cells of
        // one pass, not on every sample of one cell.
        for (var pass = 0; pass < passes; pass++)
            for (var c = 0; c < Crews.Length; c++)
                for (var t = 0; t < FixtureIslands.Sizes.Length; t++)
                {
                    if (noRoom[c, t]) continue;
                    var island = Island.Fixture(FixtureIslands.Sizes[t]);
                    try
                    {
                        var from = fixtures.HeldCrew(island, Crews[c]);
                        var result = RowProcess.Run(request(island) with { Crew = Crews[c], From = from }, fixtures);
                        // The least window: on a shared machine the others' load only ever adds to a window's time.
                        var least = result.Figures[0].Min;
                        if (double.IsNaN(cells[c, t]) || least < cells[c, t]) cells[c, t] = least;
                    }
                    catch (NoRoomException e)
                    {
                        noRoom[c, t] = true;
                        notes.Add($"scaling: {e.Message}");
                    }
                }
        var sb = new StringBuilder();
        sb.Append("| ").Append(title).Append(" | ");
        sb.AppendJoin(" | ", FixtureIslands.Sizes.Select(t => $"{t} tiles ({FixtureIslands.TreesOf(t)} trees)")).AppendLine(" |");
        sb.Append("|---|").Append(string.Concat(FixtureIslands.Sizes.Select(_ => "---:|"))).AppendLine();
        for (var c = 0; c < Crews.Length; c++)
        {
            sb.Append("| crew ").Append(Crews[c]).Append(" | ");
            sb.AppendJoin(" | ", Enumerable.Range(0, FixtureIslands.Sizes.Length).Select(t => double.IsNaN(cells[c, t]) ? "no room" : Table.Number(cells[c, t])));
            sb.AppendLine(" |");
        }
        // Growth against the work: the cost's factor beside the factor of units (crew 1 to 40) and of tiles (50 to 300).
        var last = FixtureIslands.Sizes.Length - 1;
        var crewGrowth = cells[Crews.Length - 1, last] / cells[0, last];
        var tileGrowth = cells[0, last] / cells[0, 0];
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"From crew 1 to 40 on {FixtureIslands.Sizes[last]} tiles the frame costs {crewGrowth:0.00}× (units 40×); from {FixtureIslands.Sizes[0]} to {FixtureIslands.Sizes[last]} tiles with a crew of 1, {tileGrowth:0.00}× (tiles {FixtureIslands.Sizes[last] / FixtureIslands.Sizes[0]}×)."));
        return sb.ToString();
    }
}

using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using CsCheck;
using Timberhex.Game.Flow;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Services;

namespace Timberhex.Drills;

/// <summary>
/// Properties of the saved level's reader, checked over generated records and generated JSON: what the game
/// writes reads back the same, and nothing a file can hold makes the reader throw or hand out a board it cannot hold.
/// </summary>
internal static class ReaderProperties
{
    private static readonly Gen<float> Coordinate = Gen.Int[-4000, 4000].Select(i => i / 8f);
    private static readonly Gen<Vector3> Position = Gen.Select(Coordinate, Coordinate, Coordinate, (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<string> Text = Gen.OneOf(Gen.Const("Grass (Instance)"), Gen.Const("Sand"), Gen.Const("Pine"), Gen.Const("Oak \"old\" é ✓"), Gen.String[0, 12]);

    private static readonly Gen<LevelStateData> Records =
        Gen.Select(Gen.Int[-1, 500], Position, Gen.Int[0, 40], Gen.Int[0, 100000], Gen.Int[0, 4000000], (level, shop, tiles, coins, ticks) => (level, shop, tiles, coins, ticks))
            .SelectMany(t => Gen.Select(
                Gen.Select(Position, Text, (p, s) => new TileData(p, s)).List[t.tiles],
                Gen.Select(Text, Position, Gen.Int[0, 500], Gen.Int[-1, 60], (s, p, h, i) => new TreeData(s, p, h, i)).List[0, t.tiles],
                Gen.Select(Position, Gen.Int[0, 6], Gen.Int[0, 40], Gen.Int[-1, 60], (p, c, l, i) => new LumberjackData(p, c, l, i)).List[0, Math.Min(t.tiles, 20)],
                (tiles, trees, crew) => new LevelStateData(crew, tiles, trees, t.shop, t.level) { coinsEarned = t.coins, playSeconds = t.ticks / 60.0 }));

    /// <summary>Random JSON built from the records' own member names (and a vector's), so that it often almost makes sense.</summary>
    private static readonly string[] Names =
        [.. SaveFormat.Records.SelectMany(r => r.Fields).Select(f => f.Name).Distinct(), "x", "y", "z", "other"];

    private static Gen<string> Json(int depth) => depth <= 0
        ? Gen.OneOf(Gen.Const("null"), Gen.Const("true"), Gen.Const("\"\\ud800\""), Gen.Const("1e308"), Gen.Const("-2147483649"), Gen.Const("2147483647"),
            Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.Double.Select(Number), Gen.String[0, 6].Select(Quoted))
        : Gen.Frequency(
            (3, Json(0)),
            (3, Gen.Select(Gen.Int[0, Names.Length - 1], Json(depth - 1)).List[0, 6].Select(members =>
                "{" + string.Join(",", members.Select(m => Quoted(Names[m.Item1]) + ":" + m.Item2)) + "}")),
            (2, Json(depth - 1).List[0, 6].Select(items => "[" + string.Join(",", items) + "]")));

    private static string Number(double d) => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0";

    private static string Quoted(string s) => JsonSerializer.Serialize(s);

    private static byte[] WriteRecord(LevelStateData record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) SaveFormat.Level.Write(w, record);
        return buffer.WrittenSpan.ToArray();
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException(what);
    }

    /// <summary>
    /// A record as the game writes it reads back exactly (its sizes within a real board's), with nothing logged:
    /// written again, it is the same bytes, whatever fields the format has.
    /// </summary>
    public static void RoundTrip(int iterations, int? seed = null) => Run(Records, record =>
    {
        var written = WriteRecord(record);
        using var document = JsonDocument.Parse(written);
        var reading = new SaveReading(new DebugLog());
        var read = SaveFormat.Level.Read(document.RootElement, reading);
        Check(read is not null && !reading.Damaged, "the record does not read back cleanly");
        Check(WriteRecord(read!).AsSpan().SequenceEqual(written), $"read back and written again it differs: {Encoding.UTF8.GetString(written)}");
    }, iterations, seed);

    /// <summary>Whatever JSON stands where the record should be, the reader returns a board within a board's limits.</summary>
    public static void AnyJsonReadsWithinLimits(int iterations, int? seed = null) => Run(Json(4), json =>
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) return;
        var read = SaveFormat.Level.Read(document.RootElement, new SaveReading(new DebugLog()));
        AssertWithinLimits(read ?? throw new InvalidOperationException("an object read as no record"));
    }, iterations, seed);

    /// <summary>A record's bytes with a few changed still never make the store or the reader throw.</summary>
    public static void DamagedBytesNeverThrow(int iterations, int? seed = null) =>
        Run(Gen.Select(Records, Gen.Int[1, 6].SelectMany(n => Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte).Array[n])), pair =>
        {
            var (record, flips) = pair;
            var bytes = Encoding.UTF8.GetBytes($"{{\"{SaveFormat.TotalMoney.Name}\": 5, \"{SaveFormat.LevelState.Name}\": ").Concat(WriteRecord(record)).Concat("}"u8.ToArray()).ToArray();
            foreach (var (at, value) in flips) bytes[at % bytes.Length] = value;
            var folder = Directory.CreateTempSubdirectory("timberhex-property-").FullName;
            try
            {
                File.WriteAllBytes(Path.Combine(folder, "save.json"), bytes);
                using var scene = new Timberhex.Platform.SceneGraph.Scene();
                scene.SaveStore.Initialise(folder);
                SaveFormat.TotalMoney.Load(scene.SaveStore, scene.Log);
                var read = SaveFormat.LevelState.Load(scene.SaveStore, scene.Log);
                if (read is not null) AssertWithinLimits(read);
                SaveFormat.TotalMoney.Save(scene.SaveStore, 6);
                scene.SaveStore.FlushNow();
                Check(scene.SaveStore.WriteCount == 1, "the store writes again");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }, iterations, seed);

    /// <summary>Seating gives every kept occupant a tile of its own, on that tile's centre.</summary>
    public static void SeatingGivesEachOccupantItsOwnTile(int iterations, int? seed = null) => Run(Records, record =>
    {
        var kept = Occupants(record).Count();
        RecordSeating.SeatOnFreeTiles(record, new DebugLog());
        // A cut-down tree holds no tile: it lies on the one below it, whoever stands there.
        var spots = Occupants(record).Where(o => o.HoldsTile).Select(o => o.Position).ToList();
        Check(spots.Count <= record.tiles.Count && spots.Count <= kept, "more occupants than tiles");
        Check(spots.Select(p => (p.X, p.Z)).Distinct().Count() == spots.Count, "two occupants on one spot");
        Check(!HasDuplicateTiles(record), "a tile listed twice is kept twice");
        Check(Occupants(record).All(o => record.tiles.Any(t => t.position == o.Position)), "an occupant off the tiles' centres");
    }, iterations, seed);

    /// <summary>
    /// Random cases with shrinking of a failure (CsCheck prints the seed that repeats it); with a seed, exactly the
    /// same cases every time, for the fixed slice in the test suite.
    /// </summary>
    private static void Run<T>(Gen<T> gen, Action<T> assert, int iterations, int? seed)
    {
        if (seed is null)
        {
            // CsCheck reports the seed and the shrunk case; the property's own words are kept for the report too.
            Exception? last = null;
            try
            {
                CsCheck.Check.Sample(gen, value =>
                {
                    try { assert(value); }
                    catch (Exception e) { last = e; throw; }
                }, iter: iterations, threads: 1);
            }
            catch (Exception e) when (last is not null)
            {
                throw new InvalidOperationException($"{e.Message} {last.GetType().Name}: {last.Message}", e);
            }
            return;
        }
        for (var i = 0; i < iterations; i++)
        {
            var value = gen.Generate(new PCG((uint)i, (ulong)seed.Value), null!, out _);
            try { assert(value); }
            catch (Exception e) { throw new InvalidOperationException($"case {i} of seed {seed}: {e.Message}", e); }
        }
    }

    /// <summary>Every entry of the level that stands on a tile, of whatever kind the format has.</summary>
    private static IEnumerable<(Vector3 Position, bool HoldsTile)> Occupants(LevelStateData record) =>
        SaveFormat.Occupants.SelectMany(o => Enumerable.Range(0, o.Count(record)).Select(i => (o.PositionOf(record, i), o.HoldsTile(record, i))));

    private static bool HasDuplicateTiles(LevelStateData record) =>
        record.tiles.Select(t => (t.position.X, t.position.Z)).Distinct().Count() != record.tiles.Count;

    private static void AssertWithinLimits(LevelStateData read)
    {
        Check(read.tiles.Count <= SaveFormat.MaxTiles, "tiles over the limit");
        Check(read.trees.Count <= read.tiles.Count, "more trees than tiles");
        Check(read.lumberjacks.Count <= Math.Min(read.tiles.Count, SaveFormat.MaxLumberjacks), "more lumberjacks than allowed");
        Check(read.lumberjacks.All(l => l.logCount is >= 0 and <= SaveFormat.MaxLogCount), "a log count out of range");
        Check(read.lumberjacks.Sum(l => l.logCount) <= SaveFormat.MaxLogsInTotal, "too many logs in all");
        Check(read.coinsEarned >= 0 && read.playSeconds is >= 0.0 and <= SaveFormat.MaxPlaySeconds, "coins earned or play time out of range");
        var positions = read.tiles.Select(t => t.position).Concat(read.trees.Select(t => t.position)).Concat(read.lumberjacks.Select(l => l.position)).Append(read.shopPosition);
        Check(positions.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= SaveFormat.MaxCoordinate
            && MathF.Abs(p.Y) <= SaveFormat.MaxCoordinate && MathF.Abs(p.Z) <= SaveFormat.MaxCoordinate), "a position off any board");
    }

    /// <summary>All the properties, each over <paramref name="iterations"/> cases; the number of cases checked.</summary>
    public static int RunAll(int iterations, int? seed = null)
    {
        RoundTrip(iterations, seed);
        AnyJsonReadsWithinLimits(iterations, seed);
        DamagedBytesNeverThrow(Math.Max(1, iterations / 4), seed);
        SeatingGivesEachOccupantItsOwnTile(iterations, seed);
        return iterations * 3 + Math.Max(1, iterations / 4);
    }
}

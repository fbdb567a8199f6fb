/*
 * Runs the game headless to report on its levels as they are really built. List loads the data,
 * passes each level to Build, prints a line for it and sums up the whole set. Build plays one
 * scene until loading completes and copies what it finds into a Built record, so nothing later
 * depends on the disposed scene. Draw then turns those records into a PNG, once for the contact
 * sheet and once for the strip, if asked for.
 */
using System.Globalization;
using SkiaSharp;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Session;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Islands;

/// <summary>
/// Lists the first hundred levels as the game builds them (each loaded headless, generated ones included):
/// outline, tiles, trees, kinds and season; and draws them from above, coloured as their season colours them.
/// </summary>
internal static class Lister
{
    private const int Levels = 100;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>The strip's six (from 0): one island of each of six seasons.</summary>
    private static readonly int[] StripLevels = [9, 26, 35, 48, 61, 79];

    /// <summary>One level as built: where its tiles and trees stand and the colours its season gives them.</summary>
    private sealed record Built(int Level, string Name, string Outline, string Season, List<(float X, float Z, bool Sand)> Tiles,
        List<(float X, float Z, string Kind, SKColor Color)> Trees, (float X, float Z) Shop, SKColor Grass, SKColor Sand, SKColor Water);

    /// <summary>
    /// The result is the process's exit code: 0 when no two islands share a tile layout, 1 when
    /// some do.
    /// </summary>
    public static int List(string data, string? sheet, string? strip)
    {
        var game = GameData.Load(data);
        // The catalogue's groups are flattened in order, so an index in this list is the level's
        // number less one, the form LevelOverride is given in Build.
        var tuned = game.Catalogue.SelectMany(c => c.Levels).Take(Levels).ToList();
        var built = new List<Built>();
        Console.WriteLine("level  outline      tiles  trees  season            name / kinds");
        for (var i = 0; i < tuned.Count; i++)
        {
            var b = Build(game, i, Outline(tuned[i]));
            built.Add(b);
            var kinds = string.Join(", ", b.Trees.GroupBy(t => t.Kind).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
            Console.WriteLine(string.Create(Inv, $"{i + 1,5}  {b.Outline,-11}  {b.Tiles.Count,5}  {b.Trees.Count,5}  {b.Season,-16}  {b.Name}: {kinds}"));
        }
        // An island's fingerprint is its tile positions to one decimal, sorted so that the order
        // of spawning doesn't matter. Sand, trees and names don't count: two islands that differ
        // only in those are the same here.
        var distinct = built.Select(b => string.Join(";", b.Tiles.Select(t => $"{t.X:0.0},{t.Z:0.0}").Order())).Distinct().Count();
        var outlines = built.Count(b => b.Outline is not "disc" and not "ellipse");
        Console.WriteLine($"islands: {distinct} distinct outlines of {built.Count}; {outlines} neither a disc nor an ellipse; " +
            $"{built.Select(b => b.Season).Distinct().Count()} seasons; {built.SelectMany(b => b.Trees).Select(t => t.Kind).Distinct().Count()} kinds of tree");
        if (sheet is not null) Draw(sheet, built, 10, 180);
        if (strip is not null)
        {
            // Six spread over the hundred, one of each season where it can.
            var six = StripLevels.Where(i => i < built.Count).Select(i => built[i]).ToList();
            // As many columns as islands makes a single row.
            Draw(strip, six, six.Count, 240);
        }
        return distinct == built.Count ? 0 : 1;
    }

    /// <summary>
    /// A level with a hand-made island has its own outline name; otherwise one with a layout counts
    /// as an ellipse, and the rest as discs.
    /// </summary>
    private static string Outline(LevelTuning level) =>
        level.Island is { } island ? island.Outline : level.Layout is not null ? "ellipse" : "disc";

    private static Built Build(GameData data, int level, string outline)
    {
        // Scripted input and a fixed portrait screen stand in for real devices, so a level loads
        // without a window.
        var services = new SceneServices { Pointer = new ScriptedPointer(), Keyboard = new ScriptedKeyboard(), Screen = new FixedScreen(540, 960) };
        using var scene = new Scene(services, 1) { CatchErrors = true };
        var session = GameBootstrap.Create(scene, new GameOptions { Seed = 1, LevelOverride = level, Data = data });
        var loaded = false;
        // Subscribed before the first frame runs, so an event raised during the frames below is
        // caught; the |= keeps it set when other events follow.
        scene.Events.Subscribe(e => loaded |= e.Name == GameEvents.LoadingComplete);
        // Waits at most 600 frames, ten seconds of game time, then goes on with whatever has been
        // built.
        for (var f = 0; f < 600 && !loaded; f++) scene.RunFrame(1f / 60f);
        scene.RunFrame(1f / 60f);
        var world = session.World;
        var current = world.GameManager.CurrentLevelOrNull;
        // Sand is told by the material's name; a tile without a material counts as grass. ToList
        // copies the values while the scene is still alive.
        var tiles = world.HexGridSpawner.HexTiles.SelectMany(r => r).Where(t => t.IsPresent())
            .Select(t => (t.Transform.Position.X, t.Transform.Position.Z, t.Material?.Name.Contains("Sand", StringComparison.Ordinal) == true)).ToList();
        var trees = world.TreeSpawner.Trees.Where(t => t.IsPresent())
            .Select(t => (t.Transform.Position.X, t.Transform.Position.Z, t.TreeName, Crown(t.SceneObject))).ToList();
        var shop = scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!.Transform.Position;
        var p = world.Palette;
        // The level is counted from 1 from here on. A missing or empty island name becomes "a
        // round island".
        return new Built(level + 1, current?.islandName is { Length: > 0 } n ? n : "a round island", outline, current?.season?.Name ?? "", tiles, trees,
            (shop.X, shop.Z), Sk(p.Grass.Color), Sk(p.Sand.Color), Sk(p.Water.Color));
    }

    // A tree's colour from above: its topmost part's.
    private static SKColor Crown(SceneObject tree)
    {
        // Inactive parts are searched too, and the first wins a tie in height. A tree with no
        // renderer, or whose top part has no material, comes out dark green.
        MeshRenderer? top = null;
        foreach (var r in tree.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (top is null || r.Transform.Position.Y > top.Transform.Position.Y) top = r;
        return top?.SharedMaterial is { } m ? Sk(m.Color) : SKColors.DarkGreen;
    }

    private static SKColor Sk(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return new SKColor(r, g, b);
    }

    private static void Draw(string file, List<Built> levels, int columns, int cell)
    {
        // Division rounded up, so a part-filled last row still gets its space: 100 islands in 10
        // columns take 10 rows, 101 would take 11.
        var rows = (levels.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(columns * cell, rows * cell);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(24, 32, 46));
        using var fontFace = SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "DejaVuSans-Bold.ttf"));
        using var font = new SKFont(fontFace, cell / 12f);
        using var paint = new SKPaint { IsAntialias = true };
        for (var i = 0; i < levels.Count; i++)
        {
            var b = levels[i];
            // Cells fill left to right, then down: with 10 columns of 180 pixels, index 23 starts
            // at x 540, y 360.
            var ox = i % columns * cell;
            var oy = i / columns * cell;
            paint.Color = b.Water;
            canvas.DrawRect(ox + 2, oy + 2, cell - 4, cell - 4, paint);
            // Tile positions are centres, and a hexagon reaches almost one unit beyond its own, so
            // the bounds grow by one on each side.
            var minX = b.Tiles.Min(t => t.X) - 1; var maxX = b.Tiles.Max(t => t.X) + 1;
            var minZ = b.Tiles.Min(t => t.Z) - 1; var maxZ = b.Tiles.Max(t => t.Z) + 1;
            // Pixels per world unit, one scale for both axes so that shapes aren't stretched; the
            // longer side decides. In a 180 pixel cell, an island 20 units long gets 164 / 20 =
            // 8.2.
            var scale = (cell - 16) / MathF.Max(maxX - minX, maxZ - minZ);
            // The centre sits a little low to leave room for the name. At, below, subtracts z
            // because world z goes up the picture while bitmap y grows downwards.
            var cx = ox + cell / 2f; var cy = oy + cell / 2f + cell / 24f;
            (float, float) At(float x, float z) => (cx + (x - (minX + maxX) / 2) * scale, cy - (z - (minZ + maxZ) / 2) * scale);
            foreach (var t in b.Tiles)
            {
                paint.Color = t.Sand ? b.Sand : b.Grass;
                var (x, y) = At(t.X, t.Z);
                using var hex = new SKPath();
                for (var k = 0; k < 6; k++)
                {
                    // Corners lie 60 degrees apart starting on the x axis, so the hexagon points
                    // sideways; the 0.98 leaves a thin seam of water between tiles.
                    var a = k * MathF.PI / 3f;
                    var px = x + MathF.Cos(a) * scale * 0.98f;
                    var py = y + MathF.Sin(a) * scale * 0.98f;
                    if (k == 0) hex.MoveTo(px, py); else hex.LineTo(px, py);
                }
                hex.Close();
                canvas.DrawPath(hex, paint);
            }
            foreach (var t in b.Trees)
            {
                paint.Color = t.Color;
                var (x, y) = At(t.X, t.Z);
                canvas.DrawCircle(x, y, scale * 0.55f, paint);
            }
            // The shop comes after tiles and trees so that it lies on top of them.
            paint.Color = new SKColor(192, 57, 43);
            var (sx, sy) = At(b.Shop.X, b.Shop.Z);
            canvas.DrawRect(sx - scale * 1.6f, sy - scale * 0.8f, scale * 3.2f, scale * 1.6f, paint);
            paint.Color = SKColors.White;
            canvas.DrawText(string.Create(Inv, $"{b.Level}  {b.Name}"), ox + 6, oy + font.Size + 4, SKTextAlign.Left, font, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        // The full path is taken first because a bare file name has no folder part of its own. An
        // existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var stream = File.Create(file);
        png.SaveTo(stream);
        Console.WriteLine($"islands: wrote {file}");
    }
}

using System.Numerics;
using Timberhex.Game.Authoring.Tuning;
using Timberhex.Game.Flow;
using Timberhex.Game.Trees;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The level catalogue of the levels data file: its collections in order, each level either a hand-made island
/// built on the board's own lattice or the parameters of a generated one.
/// </summary>
internal static class LevelCatalogue
{
    /// <summary>Where a hand-made island's shape passes this share of its half-axes, its land turns to sand.</summary>
    private const float SandFrom = 0.84f;

    public static void Build(AuthoredScene world)
    {
        foreach (var tuned in world.Data.Catalogue)
        {
            var collection = new LevelCollection { levelListName = tuned.Name, loop = tuned.Loop };
            foreach (var level in tuned.Levels) collection.levels.Add(Level(world, level));
            world.LevelCollections.Add(collection);
        }
    }

    private static LevelCollection.Level Level(AuthoredScene world, LevelTuning tuned)
    {
        if (tuned.Layout is { } layout) return Layout(world, layout, tuned.Tutorial);
        var level = new LevelCollection.Level
        {
            isTutorial = tuned.Tutorial,
            useLevelPrefab = false,
            levelRadius = tuned.Radius,
            treeDensity = tuned.Density,
        };
        // Each level gets records of its own: the spawner normalises the shares in place.
        foreach (var share in tuned.Trees) level.treeProportions.Add(new TreeProportion(KindNamed(world, share.Tree), share.Share));
        return level;
    }

    private static TreeTemplate KindNamed(AuthoredScene world, string name)
    {
        foreach (var kind in world.TreeKinds)
            if (kind.TreeName == name) return kind;
        // The data file's reader has already checked every name against the tree kinds.
        throw new GameDataException(GameData.LevelsFile, "", $"\"{name}\" is not a tree kind");
    }

    /// <summary>
    /// A hand-made island on the board's own lattice: land tiles where the ellipse holds the tile centre, sand along
    /// the rim, trees by bands on land beyond the clearing (every <c>OpenEvery</c>-th tile left open, so paths stay
    /// open), and the layout's own shop in the middle.
    /// </summary>
    private static LevelCollection.Level Layout(AuthoredScene world, IslandLayout layout, bool tutorial)
    {
        var bands = new TreeTemplate[layout.Bands.Count][];
        for (var b = 0; b < bands.Length; b++)
        {
            var kinds = layout.Bands[b].Kinds;
            bands[b] = new TreeTemplate[kinds.Count];
            for (var k = 0; k < kinds.Count; k++) bands[b][k] = KindNamed(world, kinds[k]);
        }
        var template = new Template(layout.Name, root =>
        {
            var lattice = BoardAuthoring.Lattice;
            var a = lattice.Apothem;
            var treeIndex = 0;
            for (var i = 0; i < lattice.rows; i++)
            {
                for (var j = 0; j < lattice.columns; j++)
                {
                    var x = 3f * lattice.radius * j - 3f * lattice.radius * (lattice.columns / 2) + (i % 2 == 0 ? 1.5f * lattice.radius : 0f);
                    var position = new Vector3(x, 0f, -(lattice.rows / 2) + a * i);
                    var s = MathF.Sqrt(position.X * position.X / (layout.HalfX * layout.HalfX) + position.Z * position.Z / (layout.HalfZ * layout.HalfZ));
                    if (s > 1f) continue;
                    var tile = world.TileTemplate.Instantiate(root.Scene, position, Quaternion.Identity, root.Transform, placeInWorld: true);
                    var sand = s > SandFrom;
                    if (sand && tile.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
                        renderer.SharedMaterial = world.Palette.Sand;
                    var d = position.Length();
                    if (sand || d < layout.Clearing) continue;
                    if (layout.OpenEvery > 0 && (i + j) % layout.OpenEvery == 0) continue;
                    var band = 0;
                    while (band + 1 < bands.Length && d > layout.Bands[band + 1].From) band++;
                    var kinds = bands[band];
                    var kind = kinds[treeIndex++ % kinds.Length];
                    kind.Template.Instantiate(root.Scene, position, MathUtil.FromEuler(0, (i * 47 + j * 91) % 360, 0), root.Transform, placeInWorld: true);
                }
            }
            world.ShopTemplate?.Instantiate(root.Scene, Vector3.Zero, Quaternion.Identity, root.Transform, placeInWorld: true);
        });
        return new LevelCollection.Level { useLevelPrefab = true, levelPrefab = template, isTutorial = tutorial };
    }
}

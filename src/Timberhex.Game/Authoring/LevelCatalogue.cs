using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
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
        var decor = new DecorationAuthoring(world);
        var seasons = Seasons(world);
        // A kind of tree is news on the first level of the catalogue it grows on.
        var met = new HashSet<string>();
        foreach (var tuned in world.Data.Catalogue)
        {
            var collection = new LevelCollection { levelListName = tuned.Name, loop = tuned.Loop };
            foreach (var level in tuned.Levels)
            {
                var built = Level(world, decor, level);
                if (level.Season is { } season && seasons.TryGetValue(season, out var look)) built.season = look;
                foreach (var kind in KindsOf(level))
                    if (met.Add(kind)) built.newKinds.Add(kind);
                collection.levels.Add(built);
            }
            world.LevelCollections.Add(collection);
        }
        // The level's decorations go up under this object on every load, fresh or restored.
        new SceneObject(world.Scene, "Island Dressing").AddComponent<IslandDressing>();
    }

    private static LevelCollection.Level Level(AuthoredScene world, DecorationAuthoring decor, LevelTuning tuned)
    {
        if (tuned.Island is { } island) return Island(world, decor, island, tuned.Tutorial);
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

    /// <summary>The kinds of tree a level grows, in the order it names them.</summary>
    private static IEnumerable<string> KindsOf(LevelTuning level)
    {
        if (level.Island is { } island)
        {
            foreach (var cell in island.Cells)
                if (cell.Tree is { } kind) yield return kind;
        }
        else if (level.Layout is { } layout)
        {
            foreach (var band in layout.Bands)
                foreach (var kind in band.Kinds) yield return kind;
        }
        else
            foreach (var share in level.Trees) yield return share.Tree;
    }

    /// <summary>
    /// The seasons' looks, by name. Each lists every material any season recolours, with this season's colour or,
    /// where it leaves one alone, the material's own, so that going from one season to the next leaves nothing behind.
    /// </summary>
    private static Dictionary<string, IslandSeason> Seasons(AuthoredScene world)
    {
        var tuned = world.Data.Seasons;
        var materials = new List<Material>();
        for (var i = 0; i < tuned.Count; i++)
            foreach (var name in tuned[i].Colors.Keys)
            {
                var material = world.Palette.Named(name) ?? throw new GameDataException(GameData.SeasonsFile, $"seasons[{i}].colors.{name}",
                    $"is not a material of the game ({string.Join(", ", world.Palette.All().Select(m => m.Name))})");
                if (!materials.Contains(material)) materials.Add(material);
            }
        var own = materials.Select(m => m.Color).ToArray();
        var looks = new Dictionary<string, IslandSeason>();
        foreach (var season in tuned)
        {
            var colors = new Platform.Rendering.Color[materials.Count];
            for (var m = 0; m < materials.Count; m++) colors[m] = season.Colors.TryGetValue(materials[m].Name, out var c) ? c : own[m];
            looks[season.Name] = new IslandSeason(season.Name, season.Sky, season.Sun, season.Ambient, materials.ToArray(), colors);
        }
        return looks;
    }

    private static TreeTemplate KindNamed(AuthoredScene world, string name)
    {
        foreach (var kind in world.TreeKinds)
            if (kind.TreeName == name) return kind;
        // The data file's reader has already checked every name against the tree kinds.
        throw new GameDataException(GameData.LevelsFile, "", $"\"{name}\" is not a tree kind");
    }

    /// <summary>
    /// A hand-made island of its own data file: its tiles as drawn (sand where it says so), a tree of the kind drawn
    /// on each of its tree tiles, and its own shop over its two shop tiles. Its decorations stand apart from the
    /// board, built on every load of the level.
    /// </summary>
    private static LevelCollection.Level Island(AuthoredScene world, DecorationAuthoring decor, IslandMap map, bool tutorial)
    {
        var kinds = new TreeTemplate?[map.Cells.Count];
        for (var i = 0; i < kinds.Length; i++)
            if (map.Cells[i].Tree is { } kind) kinds[i] = KindNamed(world, kind);
        var template = new Template(map.Name, root =>
        {
            for (var i = 0; i < map.Cells.Count; i++)
            {
                var cell = map.Cells[i];
                var tile = world.TileTemplate.Instantiate(root.Scene, cell.Position, Quaternion.Identity, root.Transform, placeInWorld: true);
                if (cell.Sand && tile.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
                    renderer.SharedMaterial = world.Palette.Sand;
                // A turn of its own for each tree, from where it stands, so a grove never looks stamped.
                if (kinds[i] is { } kind)
                    kind.Template.Instantiate(root.Scene, cell.Position, MathUtil.FromEuler(0, (i * 137) % 360, 0), root.Transform, placeInWorld: true);
            }
            world.ShopTemplate?.Instantiate(root.Scene, map.ShopPosition, Quaternion.Identity, root.Transform, placeInWorld: true);
        });
        return new LevelCollection.Level
        {
            useLevelPrefab = true,
            levelPrefab = template,
            isTutorial = tutorial,
            islandName = map.Name,
            decorPrefab = decor.Template(map.Name, map.Decorations),
        };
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
        return new LevelCollection.Level { useLevelPrefab = true, levelPrefab = template, isTutorial = tutorial, islandName = layout.Name };
    }
}

using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Trees;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The level catalogue: three hand-made islands to start with (played once), then generated levels whose
/// board grows from a radius of 8 to 16 (land out to 5 and 13: the rim of three tiles is sand), repeated for ever.
/// </summary>
internal static class LevelCatalogue
{
    public static void Build(AuthoredScene world)
    {
        var kinds = world.TreeKinds;
        var first = new LevelCollection { levelListName = "First islands", loop = false };
        if (kinds.Count > 0 && world.ShopTemplate is not null)
        {
            first.levels.Add(Layout(world, "First Grove", IslandShape(5.6f, 5.0f), 2.6f, (i, _) => kinds[0]));
            first.levels.Add(Layout(world, "Twin Groves", IslandShape(6.8f, 4.6f), 2.6f, (i, d) => kinds[(i % 3 == 0 ? 1 : 0) % kinds.Count]));
            first.levels.Add(Layout(world, "Old Wood", IslandShape(6.2f, 6.2f), 2.6f, (i, d) => kinds[(d > 4f ? 2 : i % 2) % kinds.Count]));
        }

        var generated = new LevelCollection { levelListName = "Islands", loop = true };
        for (var n = 0; n < 12; n++)
        {
            var level = new LevelCollection.Level
            {
                useLevelPrefab = false,
                levelRadius = 8f + n * (8f / 11f),
                treeDensity = MathF.Min(0.85f, 0.6f + n * 0.025f),
            };
            // Later islands mix in more of the bigger kinds, the first kind nearest the middle.
            for (var k = 0; k < kinds.Count; k++)
            {
                var weight = k == 0 ? 3f : MathF.Max(0f, n * 0.4f - (k - 1) * 1.2f + 0.6f);
                if (weight > 0f) level.treeProportions.Add(new TreeProportion(kinds[k], weight));
            }
            generated.levels.Add(level);
        }

        if (first.levels.Count > 0) world.LevelCollections.Add(first);
        world.LevelCollections.Add(generated);
    }

    /// <summary>Land where an ellipse of these half-axes holds the tile centre, a little ragged along its rim.</summary>
    private static Func<Vector3, float> IslandShape(float halfX, float halfZ) =>
        p => MathF.Sqrt(p.X * p.X / (halfX * halfX) + p.Z * p.Z / (halfZ * halfZ));

    /// <summary>
    /// A hand-made island on the board's own lattice: land tiles where the shape is within 1, sand along the
    /// rim, trees of the chosen kinds on land beyond the clearing, and the layout's own shop in the middle.
    /// </summary>
    private static LevelCollection.Level Layout(AuthoredScene world, string name, Func<Vector3, float> shape, float clearing, Func<int, float, TreeTemplate> kindAt)
    {
        var template = new Template(name, root =>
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
                    var s = shape(position);
                    if (s > 1f) continue;
                    var tile = world.TileTemplate.Instantiate(root.Scene, position, Quaternion.Identity, root.Transform, placeInWorld: true);
                    var sand = s > 0.84f;
                    if (sand && tile.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
                        renderer.SharedMaterial = world.Palette.Sand;
                    var d = position.Length();
                    if (sand || d < clearing) continue;
                    // Every other eligible tile of the inner land grows a tree, so paths stay open.
                    if ((i + j) % 3 == 0) continue;
                    var kind = kindAt(treeIndex++, d);
                    kind.Template.Instantiate(root.Scene, position, MathUtil.FromEuler(0, (i * 47 + j * 91) % 360, 0), root.Transform, placeInWorld: true);
                }
            }
            world.ShopTemplate!.Instantiate(root.Scene, Vector3.Zero, Quaternion.Identity, root.Transform, placeInWorld: true);
        });
        return new LevelCollection.Level { useLevelPrefab = true, levelPrefab = template, isTutorial = true };
    }
}

/*
 * Builds the board's land tile template, the spawner that lays tiles out and the sea under them.
 * The tile template is returned rather than stored, and the spawner takes it from the shared scene
 * object, so it has to be assigned there before the spawner is made. Tile meshes, tile collider
 * and lattice share one hex radius, which keeps what is drawn, what is hit and where tiles stand
 * in step.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>The land tile, the board spawner's lattice and the sea.</summary>
internal static class BoardAuthoring
{
    public const float HexRadius = 1f;
    public const float TileHeight = 0.5f;
    /// <summary>Enough lattice for the largest generated radius (about 14) around the origin.</summary>
    public static readonly HexGrid Lattice = new(12, 42, HexRadius);

    public static Template TileTemplate(AuthoredScene world)
    {
        var layer = world.Scene.Layers.NameToLayer("Tile");
        // Both meshes are made here, outside the build callback, so the tiles built from this
        // template share them. The top is 0.96 wide against the rim's 1, leaving a 0.04 band of
        // dark edge around the grass.
        var top = world.Meshes.HexPrism(HexRadius * 0.96f, TileHeight, -TileHeight);
        var rim = world.Meshes.HexPrism(HexRadius, TileHeight * 0.8f, -TileHeight - 0.02f);
        return new Template("Tile", root =>
        {
            root.Layer = layer;
            var collider = root.AddComponent<HexPrismCollider>();
            // The full radius, not the top's 0.96, so the dark edge belongs to the tile's collider
            // too.
            collider.Radius = HexRadius;
            collider.Height = TileHeight;
            var look = new SceneObject(root.Scene, "Top", root.Transform) { Layer = layer };
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = top;
            renderer.SharedMaterial = world.Palette.Grass;
            renderer.CastShadow = false;
            var edge = new SceneObject(root.Scene, "Edge", root.Transform) { Layer = layer };
            var edgeRenderer = edge.AddComponent<MeshRenderer>();
            edgeRenderer.Mesh = rim;
            edgeRenderer.SharedMaterial = world.Palette.DarkBark;
            edgeRenderer.CastShadow = false;
            var highlight = root.AddComponent<HighlightEffect>();
            highlight.Outline = true;
            highlight.OutlineColor = Color.FromHex("#FFF6B0");
            highlight.InnerGlow = true;
            highlight.InnerGlowColor = Color.FromHex("#FFF6B0").WithAlpha(0.35f);
            var tile = root.AddComponent<Tile>();
            tile._highlightEffect = highlight;
        })
        { Position = new Vector3(0, -100, 0) };
    }

    public static HexGridSpawner Spawner(AuthoredScene world)
    {
        var o = new SceneObject(world.Scene, "Hex Grid Spawner");
        var spawner = o.AddComponent<HexGridSpawner>();
        // Read once, here: a template assigned to the scene object later does not reach this
        // spawner.
        spawner._hexTilePrefab = world.TileTemplate;
        spawner._sandMaterial = world.Palette.Sand;
        spawner._hexGrid = Lattice;
        return spawner;
    }

    /// <summary>The sea: a wide surface under the board level that refuses every unit.</summary>
    public static void Water(AuthoredScene world)
    {
        var water = new SceneObject(world.Scene, "Water") { Layer = world.Scene.Layers.NameToLayer("Water") };
        water.Transform.Position = new Vector3(0, -0.35f, 0);
        var collider = water.AddComponent<BoxCollider>();
        collider.Size = new Vector3(200, 0.1f, 200);
        // With the object at -0.35, the 0.1 thick box spans heights -0.5 to -0.4, just under the
        // object's own level.
        collider.Center = new Vector3(0, -0.1f, 0);
        water.AddComponent<WaterTile>();
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = world.Palette.Water;
        renderer.CastShadow = false;
        var surface = water.AddComponent<WaterSurface>();
        surface.SizeX = 90;
        surface.SizeZ = 90;
        // 90 units over 36 cells gives cells 2.5 units wide.
        surface.CellsX = 36;
        surface.CellsZ = 36;
    }
}

/*
 * Compares the ground heights ShadowGround keeps between frames with rays cast afresh into the
 * same physics scene. The theory builds a small island, checks it twice at rest, then applies one
 * named change in the middle of a frame and checks again during and after each of eight frames.
 * One ShadowGround serves the whole test, so an answer kept too long shows up as a difference.
 * AssertFresh makes the comparison, calling Begin before it asks for any spot.
 */
using System.Numerics;
using Timberhex.Desktop.Rendering;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// The shadows' kept ground must never be stale: frame after frame, whatever moves, each spot's answer is the one
/// a fresh ray cast gives, on the real scene and its physics.
/// </summary>
public sealed class ShadowGroundTests
{
    /// <summary>
    /// How far below a spot ground is looked for. The high tile that sinks by 30 goes from y = 1 to
    /// y = -29, while the ray from its spot at y = 3 ends at y = -9, so the right answer becomes no
    /// ground.
    /// </summary>
    private const float Drop = 12f;

    /// <summary>
    /// The two tiles are children of the board, so moving the board moves both without touching
    /// their own transforms. The crate stands outside the board and has a physics body.
    /// </summary>
    private sealed class Island
    {
        public Island()
        {
            Scene = new Scene();
            Tile = Scene.Layers.NameToLayer("Tile");
            Board = new SceneObject(Scene, "Board") { Layer = Tile };
            Low = AddTile("Low", new Vector3(0f, 0f, 0f));
            High = AddTile("High", new Vector3(4f, 1f, 0f));
            var crate = new SceneObject(Scene, "Crate") { Layer = Tile };
            crate.Transform.Position = new Vector3(8f, 3f, 0f);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            Falling = crate.AddComponent<PhysicsBody>();
            // Kinematic and without gravity, the crate hangs still until the "body falls" case
            // releases it.
            Falling.IsKinematic = true;
            Falling.UseGravity = false;
        }

        public Scene Scene { get; }
        public int Tile { get; }
        public SceneObject Board { get; }
        public SceneObject Low { get; }
        public SceneObject High { get; }
        public PhysicsBody Falling { get; }
        /// <summary>
        /// One bit for the tile layer, as ray casts expect: layer 3 would give 8. An object moved
        /// to another layer drops out of it.
        /// </summary>
        public int Mask => 1 << Tile;

        // Spots over the low tile, the high tile and the crate: what casts them (a lumberjack, a tree) stands there.
        public Vector3[] Spots { get; } = { new(0f, 2f, 0f), new(4f, 3f, 0f), new(8f, 5f, 0f) };

        private SceneObject AddTile(string name, Vector3 at)
        {
            var o = new SceneObject(Scene, name, Board.Transform);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
            return o;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "nothing", "tile rises", "tile sinks away", "board moves", "tile slides under another spot", "caster moves",
        "caster steps onto another tile", "tile leaves the tile layer", "tile switched off", "tile destroyed",
        "collider grows", "body falls", "tile added under a spot",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_spot_finds_the_ground_a_fresh_ray_finds_whatever_moved(string change)
    {
        var island = new Island();
        using var scene = island.Scene;
        var ground = new ShadowGround();
        scene.RunFrame(1f / 60f);
        AssertFresh(island, ground, "at first");
        AssertFresh(island, ground, "unchanged");
        // With nothing changed, the second pass must not cast a single ray. Without this check the
        // test would also pass if no answer were ever kept.
        Assert.Equal(0, ground.Casts);

        // Only chosen here and run later, inside a frame. In "tile slides under another spot" the
        // high tile comes to lie over the low one: spot 0 gets new ground though its own tile
        // never moved, and spot 1 loses its ground. A name with no case throws, so an entry added
        // to Changes alone can't pass unnoticed.
        Action apply = change switch
        {
            "nothing" => () => { }
            ,
            "tile rises" => () => island.Low.Transform.Position += new Vector3(0f, 0.7f, 0f),
            "tile sinks away" => () => island.High.Transform.Position -= new Vector3(0f, 30f, 0f),
            "board moves" => () => island.Board.Transform.Position += new Vector3(0f, 0.4f, 0.5f),
            "tile slides under another spot" => () => island.High.Transform.Position = new Vector3(0f, 1f, 0f),
            "caster moves" => () => island.Spots[0] += new Vector3(0.3f, 0f, 0.2f),
            "caster steps onto another tile" => () => island.Spots[0] = new Vector3(4f, 3f, 0.5f),
            "tile leaves the tile layer" => () => island.Low.Layer = Layers.Default,
            "tile switched off" => () => island.Low.GetComponent<BoxCollider>()!.Enabled = false,
            "tile destroyed" => () => scene.Destroy(island.High),
            "collider grows" => () => island.Low.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 2f),
            "body falls" => () => { island.Falling.IsKinematic = false; island.Falling.UseGravity = true; }
            ,
            "tile added under a spot" => () =>
            {
                var o = new SceneObject(scene, "New", island.Board.Transform);
                o.Transform.Position = new Vector3(8f, 0.5f, 0f);
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
            }
            ,
            _ => throw new ArgumentException(change),
        };
        // Mid-frame (what the frame's hooks do before it draws), then a few frames on.
        var applied = false;
        // Several frames are needed because a falling body moves on in each of them, not just in
        // the one where it was released.
        for (var frame = 0; frame < 8; frame++)
        {
            scene.RunFrame(1f / 60f, () =>
            {
                // The callback runs in every frame, but the changes written with += or -= would
                // add up if repeated.
                if (!applied) { apply(); applied = true; }
                AssertFresh(island, ground, $"in frame {frame} after '{change}'");
            });
            AssertFresh(island, ground, $"after frame {frame} of '{change}'");
        }
    }

    private static void AssertFresh(Island island, ShadowGround ground, string when)
    {
        var physics = island.Scene.Physics;
        ground.Begin(physics, island.Mask);
        for (var i = 0; i < island.Spots.Length; i++)
        {
            var spot = island.Spots[i];
            // The index tells ShadowGround which spot is asking, so it must mean the same spot in
            // every pass, even after that spot has moved.
            var kept = ground.TryFind(i, spot, Drop, out var height);
            // The ray starts from the grid point, not from the spot itself, to match the kept
            // answer. Near a tile's edge the two could meet different ground.
            var fresh = physics.Raycast(ShadowGround.OnGrid(spot), -Vector3.UnitY, Drop, island.Mask, false, out var hit);
            Assert.True(kept == fresh, $"spot {i} {when}: kept {(kept ? "ground" : "none")}, a fresh ray {(fresh ? "ground" : "none")}");
            // Heights are compared only where there is ground, since a miss has no hit point.
            if (fresh) Assert.True(MathF.Abs(height - hit.Point.Y) < 1e-5f, $"spot {i} {when}: kept ground at {height}, a fresh ray at {hit.Point.Y}");
        }
    }
}

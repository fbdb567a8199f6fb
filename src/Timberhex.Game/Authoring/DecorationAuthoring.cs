using System.Numerics;
using Timberhex.Game.Decor;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// Builds an island's decorations: rocks and reeds by the shore, flowers and bushes on the land, a jetty,
/// leaping fish and wheeling birds. None has a collider or takes a tile, so none is ever in a unit's way.
/// </summary>
internal sealed class DecorationAuthoring
{
    /// <summary>The calm sea's height, where shore things stand and fish leap from.</summary>
    private const float SeaLevel = -0.3f;

    private readonly Mesh _rock;
    private readonly Mesh _reed;
    private readonly Mesh _petal;
    private readonly Mesh _bush;
    private readonly Mesh _plank;
    private readonly Mesh _post;
    private readonly Mesh _fish;
    private readonly Mesh _wing;
    private readonly Palette _palette;

    public DecorationAuthoring(AuthoredScene world)
    {
        var m = world.Meshes;
        _palette = world.Palette;
        _rock = m.Sphere(0.32f, 1);
        _reed = m.Cone(0.05f, 0.7f, 4);
        _petal = m.Sphere(0.07f, 0);
        _bush = m.Sphere(0.26f, 1);
        _plank = m.Box(new Vector3(0.9f, 0.08f, 2.4f), new Vector3(0f, 0f, 1.2f));
        _post = m.Cylinder(0.06f, 0.7f, 5, -0.6f);
        _fish = m.Box(new Vector3(0.1f, 0.12f, 0.34f));
        _wing = m.Box(new Vector3(0.5f, 0.03f, 0.12f));
    }

    /// <summary>A template that builds all of <paramref name="decorations"/>, or null when there are none.</summary>
    public Template? Template(string islandName, IReadOnlyList<Decoration> decorations)
    {
        if (decorations.Count == 0) return null;
        return new Template(islandName + " Decor", root =>
        {
            for (var i = 0; i < decorations.Count; i++) Build(root, decorations[i], i);
        });
    }

    private void Build(SceneObject root, Decoration d, int index)
    {
        var o = new SceneObject(root.Scene, d.Kind, root.Transform);
        var t = o.Transform;
        t.LocalPosition = d.Position;
        t.LocalRotation = MathUtil.FromEuler(0f, d.Turn, 0f);
        t.LocalScale = new Vector3(d.Size);
        var p = _palette;
        switch (d.Kind)
        {
            case "rock":
                // Half sunk in the sea or sitting on the sand: squat, never round.
                Piece(o, _rock, p.Rock, new Vector3(0f, SeaLevel + 0.02f, 0f), new Vector3(1.2f, 0.65f, 0.9f));
                Piece(o, _rock, p.Rock, new Vector3(0.32f, SeaLevel, 0.18f), new Vector3(0.6f, 0.4f, 0.5f));
                break;
            case "reeds":
                for (var k = 0; k < 5; k++)
                {
                    var (s, c) = MathF.SinCos(k * 2.4f);
                    Piece(o, _reed, p.Reed, new Vector3(c * 0.22f, SeaLevel - 0.05f, s * 0.22f), new Vector3(1f, 0.8f + 0.1f * k, 1f));
                }
                break;
            case "flowers":
                // A few petals low on the grass, toward a tile's edge, where a figure's feet do not stand.
                var petals = new[] { p.PetalWhite, p.PetalYellow, p.PetalPink };
                for (var k = 0; k < 5; k++)
                {
                    var (s, c) = MathF.SinCos(k * 1.3f + index);
                    Piece(o, _petal, petals[(k + index) % petals.Length], new Vector3(c * 0.25f, 0.05f, s * 0.25f), Vector3.One);
                }
                break;
            case "bush":
                Piece(o, _bush, p.Bush, new Vector3(0f, 0.08f, 0f), new Vector3(1f, 0.75f, 1f));
                Piece(o, _bush, p.Bush, new Vector3(0.22f, 0.05f, 0.1f), new Vector3(0.7f, 0.6f, 0.7f));
                break;
            case "jetty":
                // From the shore out over the sea along its heading.
                Piece(o, _plank, p.Wood, new Vector3(0f, -0.06f, 0f), Vector3.One);
                for (var k = 0; k < 2; k++)
                {
                    Piece(o, _post, p.DarkBark, new Vector3(-0.38f, 0f, 1.3f + k), Vector3.One);
                    Piece(o, _post, p.DarkBark, new Vector3(0.38f, 0f, 1.3f + k), Vector3.One);
                }
                break;
            case "fish":
                t.LocalScale = Vector3.One;
                Piece(o, _fish, p.Fish, Vector3.Zero, new Vector3(d.Size));
                var (fs, fc) = MathF.SinCos(d.Turn * MathUtil.Deg2Rad);
                var leap = o.AddComponent<Leaping>();
                leap.Start = new Vector3(d.Position.X, SeaLevel, d.Position.Z);
                leap.Heading = new Vector3(fs, 0f, fc);
                leap.Period = 5f + index % 4;
                leap.Phase = (index * 0.37f) % 1f;
                break;
            case "birds":
                t.LocalScale = Vector3.One;
                Piece(o, _wing, p.Bird, new Vector3(-0.2f, 0f, 0f), new Vector3(d.Size), roll: 18f);
                Piece(o, _wing, p.Bird, new Vector3(0.2f, 0f, 0f), new Vector3(d.Size), roll: -18f);
                var circle = o.AddComponent<Circling>();
                circle.Centre = new Vector3(d.Position.X, 5.5f + index % 3, d.Position.Z);
                circle.Radius = 2.5f + index % 3;
                circle.Speed = index % 2 == 0 ? 0.45f : -0.4f;
                circle.Phase = d.Turn * MathUtil.Deg2Rad;
                break;
        }
    }

    private static void Piece(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, float roll = 0f)
    {
        var o = new SceneObject(parent.Scene, "Look", parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (roll != 0f) o.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, roll);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadow = false;
    }
}

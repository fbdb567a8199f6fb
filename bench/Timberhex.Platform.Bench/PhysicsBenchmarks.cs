/*
 * Times overlap, ray and stepping work on one scene that Setup builds and the benchmarks then
 * share. Setup has to run first, as it fills the tree list and tile mask they read. Tree rotations
 * and the contents of the result list carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Bench;

/// <summary>
/// The physics work of a played frame on a board of 400 hexagonal tiles with 200 standing trees:
/// the adjacency overlap, the pointer ray and a fixed step with everything at rest or swaying.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IDisposable
{
    private readonly List<Collider> _found = new();
    private readonly List<Transform> _trees = new();
    private Scene _scene = null!;
    private int _tileMask;
    private float _sway;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var tileLayer = _scene.Layers.NameToLayer("Tile");
        var rowStep = MathF.Sqrt(3f) / 2f;
        for (var i = 0; i < 20; i++)
            for (var j = 0; j < 20; j++)
            {
                var tile = new SceneObject(_scene, "tile") { Layer = tileLayer };
                // Even rows are shifted by half the column spacing of 3, which staggers the
                // hexagons. Row 10, column 10 lands at x = 3 * 10 + 1.5 = 31.5.
                tile.Transform.Position = new Vector3(3f * j + (i % 2 == 0 ? 1.5f : 0f), 0f, rowStep * i);
                tile.AddComponent(new HexPrismCollider());
                // Since i * 20 is even, this keeps the even columns: 10 trees a row, 200 in all,
                // with 600 kinematic box parts.
                if ((i * 20 + j) % 2 != 0) continue;
                var tree = new SceneObject(_scene, "tree", tile.Transform);
                for (var k = 0; k < 3; k++)
                {
                    var part = new SceneObject(_scene, "part", tree.Transform);
                    part.Transform.LocalPosition = new Vector3(0f, 0.3f + 0.5f * k, 0f);
                    part.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.5f, 0.6f) });
                    part.AddComponent(new PhysicsBody { IsKinematic = true });
                }
                _trees.Add(tree.Transform);
            }
        _tileMask = _scene.Layers.GetMask("Tile");
        _scene.RunFrame(0.02f);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _scene.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The sphere is centred on the tile of row 10, column 10, well inside the board, and the list
    /// is reused between calls.
    /// </summary>
    [Benchmark]
    public int AdjacentTiles() => _scene.Physics.OverlapSphere(new Vector3(31.5f, 0f, 10f * MathF.Sqrt(3f) / 2f), 1.5f, Layers.Everything, true, _found);

    [Benchmark]
    public bool PointerRay() => _scene.Physics.Raycast(new Vector3(20f, 30f, -10f), new Vector3(0.2f, -1f, 0.8f), 2000f, _tileMask, true, out _);

    [Benchmark]
    public void StepAtRest() => _scene.RunFrame(0.02f);

    [Benchmark]
    public void StepWithSwayingTrees()
    {
        // Advancing the angle gives each step a new rotation, within 0.05 radians either way, so
        // the tree parts really move.
        _sway += 1f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_sway) * 0.05f);
        for (var i = 0; i < _trees.Count; i++) _trees[i].LocalRotation = turn;
        _scene.RunFrame(0.02f);
    }
}

using System.Numerics;
using Timberhex.Game.Trees;

namespace Timberhex.Game.Feedback;

/// <summary>
/// The board's trees sorted into square cells on the ground, so that "the trees within this distance" and "the standing
/// tree nearest this point" look at the few cells round a point instead of the whole forest: the camera asks both for
/// every lumberjack in every frame. Trees stand still; the cells are made again when the list or a tree's place changes.
/// The answers are the whole forest's exactly (the same distances, ties to the tree first in the list).
/// </summary>
internal sealed class TreeCells
{
    private const float CellSize = 3f;
    // Below this a cell's bound is trusted to rule out the trees beyond it (the distances are worked out in floats).
    private const float BoundSlack = 1e-3f;

    private List<DestructableTree>? _trees;
    private Vector3[] _places = [];
    private int[] _versions = [];
    // The trees of each cell, cell by cell: those of cell c are _entries[_starts[c] .. _starts[c + 1]).
    private int[] _starts = [];
    private int[] _entries = [];
    private int[] _fill = [];
    private DestructableTree[] _refs = [];
    // The nearest answers of late, by the point asked from (lumberjacks standing still ask the same every frame).
    private readonly (bool Set, Vector3 From, int Best)[] _kept = new (bool, Vector3, int)[64];
    private int _count = -1;
    private int _minX;
    private int _minZ;
    private int _width;
    private int _depth;

    /// <summary>Where tree <paramref name="index"/> of the list stood when the cells were made (its place now: see <see cref="Update"/>).</summary>
    public Vector3 PlaceOf(int index) => _places[index];

    /// <summary>Makes the cells again when the list is another, or longer or shorter, or a tree has moved.</summary>
    public void Update(List<DestructableTree> trees)
    {
        if (ReferenceEquals(trees, _trees) && trees.Count == _count && NoneMoved(trees)) return;
        Build(trees);
    }

    private bool NoneMoved(List<DestructableTree> trees)
    {
        for (var i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (!ReferenceEquals(tree, _refs[i])) return false;
            if (tree.IsDestroyed || tree.SceneObject.IsDestroyed) continue;
            var t = tree.Transform;
            if (t.Version == _versions[i]) continue;
            // A tree that turned in the wind has not moved: only its place counts.
            if (t.Position != _places[i]) return false;
            _versions[i] = t.Version;
        }
        return true;
    }

    private void Build(List<DestructableTree> trees)
    {
        _trees = trees;
        // Answers kept from the cells before are for other trees.
        Array.Clear(_kept);
        _count = trees.Count;
        if (_places.Length < _count)
        {
            _places = new Vector3[_count];
            _versions = new int[_count];
            _refs = new DestructableTree[_count];
            _entries = new int[_count];
        }
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (var i = 0; i < _count; i++)
        {
            var tree = trees[i];
            _refs[i] = tree;
            var gone = tree.IsDestroyed || tree.SceneObject.IsDestroyed;
            _places[i] = gone ? default : tree.Transform.Position;
            _versions[i] = gone ? -1 : tree.Transform.Version;
            var (x, z) = CellOf(_places[i]);
            minX = Math.Min(minX, x);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxZ = Math.Max(maxZ, z);
        }
        if (_count == 0) minX = minZ = maxX = maxZ = 0;
        _minX = minX;
        _minZ = minZ;
        _width = maxX - minX + 1;
        _depth = maxZ - minZ + 1;
        var cells = _width * _depth;
        if (_starts.Length < cells + 1)
        {
            _starts = new int[cells + 1];
            _fill = new int[cells];
        }
        Array.Clear(_starts, 0, cells + 1);
        for (var i = 0; i < _count; i++) _starts[Cell(_places[i]) + 1]++;
        for (var c = 0; c < cells; c++) _starts[c + 1] += _starts[c];
        Array.Copy(_starts, _fill, cells);
        // Each cell lists its trees in the list's order.
        for (var i = 0; i < _count; i++) _entries[_fill[Cell(_places[i])]++] = i;
    }

    /// <summary>Adds to <paramref name="found"/> every tree index whose cell lies within <paramref name="radius"/> of <paramref name="from"/> on the ground (a superset of the trees that near).</summary>
    public void Near(Vector3 from, float radius, List<int> found)
    {
        var box = new Vector3(radius + BoundSlack, 0f, radius + BoundSlack);
        var (x0, z0) = CellOf(from - box);
        var (x1, z1) = CellOf(from + box);
        x0 = Math.Max(x0, _minX);
        z0 = Math.Max(z0, _minZ);
        x1 = Math.Min(x1, _minX + _width - 1);
        z1 = Math.Min(z1, _minZ + _depth - 1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var c = (z - _minZ) * _width + (x - _minX);
                for (var e = _starts[c]; e < _starts[c + 1]; e++) found.Add(_entries[e]);
            }
    }

    /// <summary>
    /// <see cref="Nearest"/> for a test that only ever turns trees away once it has taken them, never back (a tree
    /// cut down stays down): asked again from the same point, the answer found then holds while that tree is still
    /// taken, for no other can have come nearer.
    /// </summary>
    public int NearestOfFewer(Vector3 from, Func<int, bool> accept)
    {
        ref var kept = ref _kept[(int)((uint)HashCode.Combine(from.X, from.Y, from.Z) % (uint)_kept.Length)];
        if (kept.Set && SameBits(kept.From, from) && (kept.Best < 0 || accept(kept.Best))) return kept.Best;
        var best = Nearest(from, accept);
        kept = (true, from, best);
        return best;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// The tree nearest <paramref name="from"/> (by squared distance, ties to the first in the list) among those
    /// <paramref name="accept"/> takes, or −1: the cells are searched ring by ring out from the point's own, until no
    /// cell further out can hold a nearer one.
    /// </summary>
    public int Nearest(Vector3 from, Func<int, bool> accept)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        if (_count == 0) return best;
        var (cx, cz) = CellOf(from);
        var rings = Math.Max(Math.Max(cx - _minX, _minX + _width - 1 - cx), Math.Max(cz - _minZ, _minZ + _depth - 1 - cz));
        for (var ring = 0; ring <= rings; ring++)
        {
            // Every cell of this ring and beyond lies at least (ring - 1) cells away on one axis.
            var bound = (ring - 1) * CellSize - BoundSlack;
            if (best >= 0 && bound > 0f && bestDistance < bound * bound) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < _minZ || z >= _minZ + _depth) continue;
                var edge = z == cz - ring || z == cz + ring;
                for (var x = cx - ring; x <= cx + ring; x += edge ? 1 : 2 * ring)
                {
                    if (x >= _minX && x < _minX + _width)
                    {
                        var c = (z - _minZ) * _width + (x - _minX);
                        for (var e = _starts[c]; e < _starts[c + 1]; e++)
                        {
                            var i = _entries[e];
                            var d = Vector3.DistanceSquared(_places[i], from);
                            if (d > bestDistance || (d == bestDistance && i > best) || !accept(i)) continue;
                            best = i;
                            bestDistance = d;
                        }
                    }
                }
            }
        }
        return best;
    }

    private static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private int Cell(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return (z - _minZ) * _width + (x - _minX);
    }
}

using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>The camera's cells of trees answer as a look at every tree would: the same trees near a point, the same nearest one.</summary>
public sealed class TreeCellsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Near_and_nearest_find_what_a_look_at_every_tree_finds_ties_going_to_the_first(int seed)
    {
        using var game = new TestGame(TestGameOptions.Crew);
        var random = new Random(seed);
        var trees = new List<DestructableTree>();
        // Scattered trees, some on cell edges, some on one spot (a tie), some cut down (not accepted).
        for (var i = 0; i < 60; i++)
        {
            var p = i % 7 == 0 ? new Vector3(3f * random.Next(-4, 5), 0f, 3f * random.Next(-4, 5))
                : i % 11 == 0 && trees.Count > 0 ? trees[random.Next(trees.Count)].Transform.Position
                : new Vector3(random.NextSingle() * 30f - 15f, random.NextSingle() * 0.2f, random.NextSingle() * 30f - 15f);
            trees.Add(game.Tree(p));
        }
        var standing = trees.Select((_, i) => i % 5 != 3).ToArray();
        var cells = new TreeCells();
        cells.Update(trees);
        var near = new List<int>();
        for (var q = 0; q < 300; q++)
        {
            var from = q % 10 == 0 ? trees[random.Next(trees.Count)].Transform.Position
                : new Vector3(random.NextSingle() * 50f - 25f, 0f, random.NextSingle() * 50f - 25f);
            var radius = random.NextSingle() * 6f;
            near.Clear();
            cells.Near(from, radius, near);
            for (var i = 0; i < trees.Count; i++)
                if (Vector3.Distance(from, trees[i].Transform.Position) <= radius) Assert.Contains(i, near);

            var best = -1;
            var bestDistance = float.PositiveInfinity;
            for (var i = 0; i < trees.Count; i++)
            {
                var d = Vector3.DistanceSquared(trees[i].Transform.Position, from);
                if (!standing[i] || d >= bestDistance) continue;
                best = i;
                bestDistance = d;
            }
            Assert.Equal(best, cells.Nearest(from, i => standing[i]));
        }

        // Asked again and again from the same points while trees are cut down one by one: the kept answers hold.
        var points = Enumerable.Range(0, 8).Select(_ => new Vector3(random.NextSingle() * 30f - 15f, 0f, random.NextSingle() * 30f - 15f)).ToArray();
        for (var cut = 0; cut <= trees.Count; cut++)
        {
            foreach (var from in points)
            {
                var expected = -1;
                var least = float.PositiveInfinity;
                for (var i = 0; i < trees.Count; i++)
                {
                    var d = Vector3.DistanceSquared(trees[i].Transform.Position, from);
                    if (!standing[i] || d >= least) continue;
                    expected = i;
                    least = d;
                }
                Assert.Equal(expected, cells.NearestOfFewer(from, i => standing[i]));
            }
            if (cut < trees.Count) standing[random.Next(trees.Count)] = false;
        }

        // A tree moved: the cells follow it.
        trees[0].Transform.Position = new Vector3(40f, 0f, 40f);
        cells.Update(trees);
        Assert.Equal(0, cells.Nearest(new Vector3(41f, 0f, 41f), _ => true));
    }
}

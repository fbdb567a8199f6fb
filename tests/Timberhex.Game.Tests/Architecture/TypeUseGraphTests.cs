/*
 * Checks TypeUseGraph against small sample types nested in GraphSamples. One graph of the assembly
 * is built once into Samples and shared by the tests, which ask it for the uses of a single group,
 * for pairs of groups and for cycles. Group names come from nameof, so a renamed sample cannot
 * silently drop out of a test.
 */
namespace Timberhex.Game.Tests.Architecture;

/// <summary>The use graph sees a use wherever the compiled code keeps it, and sees none where there is none.</summary>
public sealed class TypeUseGraphTests
{
    /// <summary>
    /// The second name in the nesting becomes the group, so a type nested deeper, such as the class
    /// the compiler makes for a lambda, counts towards its sample. Types outside GraphSamples, and
    /// GraphSamples itself, get null instead of a group.
    /// </summary>
    private static readonly TypeUseGraph Samples = TypeUseGraph.Of(typeof(GraphSamples).Assembly,
        (ns, nesting) => ns == typeof(GraphSamples).Namespace && nesting.Count > 1 && nesting[0] == nameof(GraphSamples) ? nesting[1] : null);

    private static readonly string[] TargetGroup = [nameof(GraphSamples.Target), nameof(GraphSamples.ITarget),
        nameof(GraphSamples.TargetException), nameof(GraphSamples.TargetAttribute)];

    [Theory]
    [InlineData(nameof(GraphSamples.FieldType))]
    [InlineData(nameof(GraphSamples.GenericArgument))]
    [InlineData(nameof(GraphSamples.BaseType))]
    [InlineData(nameof(GraphSamples.Interface))]
    [InlineData(nameof(GraphSamples.Parameter))]
    [InlineData(nameof(GraphSamples.StaticField))]
    [InlineData(nameof(GraphSamples.CallInLambda))]
    [InlineData(nameof(GraphSamples.CallInIterator))]
    [InlineData(nameof(GraphSamples.CallInAsync))]
    [InlineData(nameof(GraphSamples.TypeOf))]
    [InlineData(nameof(GraphSamples.GenericMethodArgument))]
    [InlineData(nameof(GraphSamples.Catch))]
    [InlineData(nameof(GraphSamples.Attributed))]
    public void Each_way_of_using_a_type_is_seen(string group)
    {
        var used = Samples.UsesOf(group).Keys.ToList();
        // One hit inside the target group here and no name outside it below: together they say the
        // sample has exactly one use.
        Assert.Single(used, u => TargetGroup.Contains(u));
        Assert.All(used, u => Assert.Contains(u, TargetGroup));
    }

    [Fact]
    public void A_type_that_uses_nothing_of_the_assembly_has_no_uses()
    {
        Assert.Empty(Samples.UsesOf(nameof(GraphSamples.Quiet)));
        Assert.Empty(Samples.UsesOf(nameof(GraphSamples.Target)));
    }

    [Fact]
    public void Only_groups_that_use_each_other_make_a_pair()
    {
        // Rock, Paper and Scissors form a ring but no pair, so they must not turn up here. Naming
        // one half of a pair in the set is enough to drop it.
        Assert.Equal([(nameof(GraphSamples.Ping), nameof(GraphSamples.Pong))], Samples.MutualPairs(new HashSet<string>()));
        Assert.Empty(Samples.MutualPairs(new HashSet<string> { nameof(GraphSamples.Pong) }));
    }

    [Fact]
    public void Groups_that_go_round_make_a_cycle_and_one_way_uses_none()
    {
        // Only the cycles are sorted here, by their first member; the names within a cycle must
        // already come in this order.
        Assert.Equal(
            [
                [nameof(GraphSamples.Paper), nameof(GraphSamples.Rock), nameof(GraphSamples.Scissors)],
                [nameof(GraphSamples.Ping), nameof(GraphSamples.Pong)],
            ],
            Samples.Cycles().OrderBy(c => c[0], StringComparer.Ordinal));
    }
}

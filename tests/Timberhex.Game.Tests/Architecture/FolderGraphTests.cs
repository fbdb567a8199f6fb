using System.Reflection;
using Timberhex.Game.Flow;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend on each other one way only, in its compiled code and in its sources: what two of
/// them share sits in a contract folder that uses neither back (the event names, the saved records, the
/// interfaces of <c>Contracts</c>).
/// </summary>
public sealed class FolderGraphTests
{
    private static readonly FolderGraph Game = FolderGraph.Of(typeof(GameManager).Assembly);

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var pairs = Game.MutualUses();
        Assert.True(pairs.Count == 0, "Folders that use each other:\n" + string.Join("\n", pairs));
    }

    [Fact]
    public void No_folder_reaches_itself_again_through_others()
    {
        var cycles = Game.Cycles();
        Assert.True(cycles.Count == 0, "Folders that go round:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var wrong = Game.MisplacedNamespaces();
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    [Theory]
    // The orchestrator builds levels on the board, the entry point builds the authored scene, which adds the manager.
    [InlineData("Flow", "Board")]
    [InlineData("Session", "Authoring")]
    [InlineData("Authoring", "Flow")]
    [InlineData("Trees", "Contracts")]
    public void The_graph_sees_the_uses_the_game_is_built_on(string from, string to) =>
        Assert.True(Game.Uses.Uses(from, to), $"{from} -> {to} not seen; {from} uses: {string.Join(", ", Game.Uses.UsesOf(from).Keys)}");

    [Theory]
    [InlineData("Events")]
    [InlineData("SaveRecords")]
    [InlineData("Contracts")]
    public void A_contract_folder_holds_no_component(string folder)
    {
        var types = typeof(GameManager).Assembly.GetTypes().Where(t => t.Namespace == "Timberhex.Game." + folder).ToList();
        Assert.NotEmpty(types);
        Assert.DoesNotContain(types, t => t.IsSubclassOf(typeof(Component)));
    }

    [Theory]
    [InlineData("Events")]
    [InlineData("SaveRecords")]
    [InlineData("Contracts")]
    // What the parts share reaches the board, the crew or the trees through interfaces, not through the
    // component that happens to implement them today (the board's spawner, say).
    public void A_contract_folder_names_none_of_the_games_components(string folder)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = new List<string>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes().Where(t => t.Namespace == "Timberhex.Game." + folder))
            foreach (var member in type.GetMembers(all))
            {
                var used = member switch
                {
                    FieldInfo f => [f.FieldType],
                    PropertyInfo p => [p.PropertyType],
                    MethodInfo m => m.GetParameters().Select(a => a.ParameterType).Append(m.ReturnType),
                    ConstructorInfo c => c.GetParameters().Select(a => a.ParameterType),
                    _ => Enumerable.Empty<Type>(),
                };
                named.AddRange(used.SelectMany(Parts).Where(IsGameComponent).Select(t => $"{type.Name}.{member.Name}: {t.Name}"));
            }
        Assert.True(named.Count == 0, "Contract members that name a component of the game:\n" + string.Join("\n", named));

        static IEnumerable<Type> Parts(Type t) =>
            t.HasElementType ? Parts(t.GetElementType()!)
            : t.IsGenericType ? t.GetGenericArguments().SelectMany(Parts).Prepend(t)
            : [t];

        static bool IsGameComponent(Type t) => t.Assembly == typeof(GameManager).Assembly && t.IsSubclassOf(typeof(Component));
    }
}

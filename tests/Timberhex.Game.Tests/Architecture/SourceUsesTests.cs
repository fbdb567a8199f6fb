using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>The source scan sees a folder's use that the compiled code has lost, and takes no look-alike for one.</summary>
public sealed class SourceUsesTests
{
    private static readonly SourceTree Game = SourceTree.Read(Path.Combine(Repository.Root, "src", "Timberhex.Game"), "Timberhex.Game");

    private static TypeUseGraph Scan(string source)
    {
        using var folder = new TempSaveFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "obj"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "Board"));
        File.WriteAllText(Path.Combine(folder.Path, "Board", "Sample.cs"), source);
        // What a build leaves behind is no source of the game.
        File.WriteAllText(Path.Combine(folder.Path, "obj", "Generated.cs"), "namespace Timberhex.Game.Board;\nusing Timberhex.Game.Shop;\n");
        var graph = new TypeUseGraph();
        SourceUses.AddTo(graph, SourceTree.Read(folder.Path, "Timberhex.Game"), Game);
        return graph;
    }

    [Theory]
    [InlineData("using Timberhex.Game.Flow;\nnamespace Timberhex.Game.Board;\nstatic class S;")]
    [InlineData("using static Timberhex.Game.Flow.GameManager;\nnamespace Timberhex.Game.Board;\nstatic class S;")]
    [InlineData("using Manager = Timberhex.Game.Flow.GameManager;\nnamespace Timberhex.Game.Board;\nstatic class S;")]
    [InlineData("namespace Timberhex.Game.Board;\nstatic class S { const int M = Flow.GameManager.DefaultMoney; }")]
    [InlineData("namespace Timberhex.Game.Board;\nstatic class S { const int M = Timberhex.Game.Flow.GameManager.DefaultMoney; }")]
    [InlineData("namespace Timberhex.Game.Board;\nstatic class S { const string N = nameof(global::Timberhex.Game.Flow.LevelPicker); }")]
    [InlineData("namespace Timberhex.Game.Board;\n/// <see cref=\"Flow.GameManager\"/>\nstatic class S;")]
    public void A_use_the_compiled_code_may_not_show_is_seen(string source)
    {
        var graph = Scan(source);
        Assert.Equal(["Flow"], graph.UsesOf("Board").Keys);
    }

    [Theory]
    // Its own folder, a member that happens to share a folder's name, and a word that is no type of it.
    [InlineData("using Timberhex.Game.Board;\nnamespace Timberhex.Game.Board;\nstatic class S;")]
    [InlineData("namespace Timberhex.Game.Board;\nstatic class S { static int Flow = 1; static string T = S.Flow.ToString(); }")]
    [InlineData("namespace Timberhex.Game.Board;\nstatic class S { static string T = \"Flow.Nothing\"; }")]
    [InlineData("using Timberhex.Platform.SceneGraph;\nnamespace Timberhex.Game.Board;\nstatic class S;")]
    public void A_look_alike_is_no_use(string source) => Assert.Empty(Scan(source).UsesOf("Board"));
}

using Timberhex.Game.Board;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>What a <see cref="TestGame"/> builds and how it runs. The defaults are the whole game with its screens.</summary>
internal sealed record TestGameOptions
{
    /// <summary>The authored scene with no level, on a generated board of radius 4: where the crew, trees and shops are tested.</summary>
    public static TestGameOptions Crew => new() { Parts = TestParts.Authored, BoardRadius = 4f };

    /// <summary>A small play field of radius 4.5 under a camera looking straight down.</summary>
    public static TestGameOptions Field => new() { Parts = TestParts.Field, BoardRadius = 4.5f };

    /// <summary>Hand-made tiles and tree kinds in an otherwise empty scene.</summary>
    public static TestGameOptions Trees => new() { Parts = TestParts.Trees };

    /// <summary>
    /// The authored scene on a 1080 × 1920 screen with no board, the camera held still above the origin and one
    /// fixed step per frame (0.02 s), so "the next fixed step" is "the next frame": see <see cref="TestIndicators"/>.
    /// </summary>
    public static TestGameOptions Indicators => new()
    {
        Parts = TestParts.Authored,
        Screen = new FixedScreen(TestIndicators.Width, TestIndicators.Height),
        FrameTime = 0.02f,
        SetUpIndicators = true,
    };

    /// <summary>The board alone, on <paramref name="lattice"/>, to spawn out to <paramref name="radius"/>.</summary>
    public static TestGameOptions Board(HexGrid lattice, float radius) => new() { Parts = TestParts.Board, Lattice = lattice, BoardRadius = radius };

    public TestParts Parts { get; init; } = TestParts.Game;

    /// <summary>Radius of the generated board; null leaves the authored one (and, in the authored scene, spawns none).</summary>
    public float? BoardRadius { get; init; }

    /// <summary>The board's lattice (board parts only); null keeps the authored one.</summary>
    public HexGrid? Lattice { get; init; }

    public float FrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 7;
    public IScreen Screen { get; init; } = new FixedScreen(540, 960);

    /// <summary>Off, the interface does not ask for the first level, so a test sends "LoadLevel" itself (whole game only).</summary>
    public bool Screens { get; init; } = true;

    /// <summary>Off, the game manager does not react to events: no end-of-level selling when the last tree falls (authored scene only).</summary>
    public bool LevelRules { get; init; } = true;

    /// <summary>Folder of the save file; null keeps everything in memory.</summary>
    public string? SaveFolder { get; init; }

    /// <summary>A save folder of the game's own, removed when it is disposed (overrides <see cref="SaveFolder"/>).</summary>
    public bool TempSaveFolder { get; init; }

    public int LevelOverride { get; init; } = -1;
    public bool Debug { get; init; }
    public bool Bot { get; init; }
    /// <summary>With <see cref="Bot"/>: the bot plays through the keys only.</summary>
    public bool Keys { get; init; }
    /// <summary>With <see cref="Bot"/>, the bot plays at a person's pace.</summary>
    public bool Person { get; init; }

    /// <summary>Tuned values other than the shipped ones.</summary>
    public GameData? Data { get; init; }

    /// <summary>Tree kinds made by <see cref="TestTrees.Kind"/> carry each part's mesh on a child of the part, as the game's trees do.</summary>
    public bool TreeMeshOnChild { get; init; }

    /// <summary>The camera held still over the origin and the tree indicators set up as <see cref="TestIndicators"/> says (authored scene only).</summary>
    public bool SetUpIndicators { get; init; }
}

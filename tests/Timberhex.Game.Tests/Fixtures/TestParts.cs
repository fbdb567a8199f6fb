namespace Timberhex.Game.Tests.Fixtures;

/// <summary>How much of the authored game a <see cref="TestGame"/> builds, from least to most.</summary>
internal enum TestParts
{
    /// <summary>An empty scene with a tree spawner and an impact-effect pool: tiles and tree kinds are the test's own (<see cref="TestGame.Trees"/>).</summary>
    Trees,

    /// <summary>The authored tile template and a board spawner on the chosen lattice, no tiles spawned yet.</summary>
    Board,

    /// <summary>A disc of authored tiles, a game manager that knows the board and a main camera looking straight down on the origin.</summary>
    Field,

    /// <summary>The whole authored scene with no level loaded: screens and the scene's shop off, the board the test's own.</summary>
    Authored,

    /// <summary>The game as the program starts it, with or without its screens.</summary>
    Game,
}

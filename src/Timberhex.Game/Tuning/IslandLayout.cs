namespace Timberhex.Game.Tuning;

/// <summary>
/// A hand-made island on the board's lattice: land where an ellipse of the half-axes holds the tile, sand along
/// its rim, a clearing around the shop in the middle, every <see cref="OpenEvery"/>-th tile left open for paths
/// (0: none), and trees by bands of distance.
/// </summary>
public sealed record IslandLayout(string Name, float HalfX, float HalfZ, float Clearing, int OpenEvery, IReadOnlyList<TreeBand> Bands);

using Timberhex.Game.Board;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Contracts;

/// <summary>
/// What the parts of a level reach of the game that runs it: the board, the crew, the unit last dragged, whether
/// play is on, and saving. The game manager provides it; the parts it builds reach it here rather than through
/// the manager, which knows them.
/// </summary>
internal interface IGameContext
{
    /// <summary>The one the scene's game manager provides; null while there is none.</summary>
    static IGameContext? Instance => SceneSingleton.Instance<IGameContext>();

    /// <summary>The money a new game starts with.</summary>
    const int DefaultMoney = SaveRecords.SaveFormat.StartingMoney;

    /// <summary>The board of the level being played.</summary>
    IHexBoard? HexGridSpawner { get; }
    /// <summary>The point the trees sway about.</summary>
    Transform? CentralPoint { get; }
    /// <summary>The crew on the board.</summary>
    IReadOnlyList<IDraggable> Units { get; }
    /// <summary>The unit picked up last (the first of the crew until one is).</summary>
    IDraggable? LastDraggable { get; set; }
    /// <summary>A level is being played: loaded, started and not yet over.</summary>
    bool GameActive { get; }
    /// <summary>Run, in order, at the start of each save, so a part can write its own keys with it.</summary>
    ActionList onStateSave { get; }

    /// <summary>Stores the money: the amount given, or the settled amount when it is negative.</summary>
    void SaveMoney(int moneyAmount);
    /// <summary>Writes the whole save now.</summary>
    void SaveLevelState();
}

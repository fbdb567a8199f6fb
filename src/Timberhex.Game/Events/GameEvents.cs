/*
 * Gives senders and subscribers of scene events one shared spelling per message name. Handlers
 * match GameEvent.Name against these as switch case labels, so they must stay compile-time
 * constants, and renaming one also changes the text sent.
 */
namespace Timberhex.Game.Events;

/// <summary>The names of the game events; each constant's text equals its name.</summary>
public static class GameEvents
{
    public const string LoadLevel = nameof(LoadLevel);
    public const string PlayLevel = nameof(PlayLevel);
    public const string Play = nameof(Play);
    public const string RestartLevel = nameof(RestartLevel);
    public const string LoadingComplete = nameof(LoadingComplete);
    public const string LevelComplete = nameof(LevelComplete);
    public const string LevelFailed = nameof(LevelFailed);
    public const string TreeDestroyed = nameof(TreeDestroyed);
    public const string TreePartDetatched = nameof(TreePartDetatched);
    public const string TreePartCollected = nameof(TreePartCollected);
    public const string TreePartSold = nameof(TreePartSold);
    public const string UnitPickedUp = nameof(UnitPickedUp);
    /// <summary>
    /// Ends the camera hold that UnitPickedUp began; without it the rig stays held until a
    /// level-load snap or the camera handler is disabled.
    /// </summary>
    public const string UnitDropped = nameof(UnitDropped);
    public const string LumberjackCreated = nameof(LumberjackCreated);
    /// <summary>
    /// The payload must be the surviving LumberjackController, or no class name pops up.
    /// </summary>
    public const string LumberjacksMerged = nameof(LumberjacksMerged);
    public const string LumberjackMoved = nameof(LumberjackMoved);
    public const string UpdateCamera = nameof(UpdateCamera);
    public const string CurrencyEarned = nameof(CurrencyEarned);
    public const string CurrencyEarnedEnd = nameof(CurrencyEarnedEnd);
    public const string CapacityReached = nameof(CapacityReached);
    /// <summary>
    /// Carries the LumberjackController whose badge, shown on CapacityReached, should shrink away;
    /// repeats during the shrink are ignored.
    /// </summary>
    public const string HasCapacity = nameof(HasCapacity);
    public const string SoldAllLogs = nameof(SoldAllLogs);
    public const string EnableSceneShop = nameof(EnableSceneShop);
    public const string DisableSceneShop = nameof(DisableSceneShop);
    public const string ForceAllToSell = nameof(ForceAllToSell);
    public const string TutorialStepCompleted = nameof(TutorialStepCompleted);
}

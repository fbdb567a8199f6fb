/*
 * Separates reporting progress from where it goes, a file or memory.
 */
namespace Timberhex.Platform.Services;

/// <summary>Reports the player's progression.</summary>
public interface IAnalytics
{
    void Initialize();
    void Progression(ProgressionStatus status, string progressionName);
}

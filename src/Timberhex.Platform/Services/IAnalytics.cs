namespace Timberhex.Platform.Services;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Reports the player's progression.</summary>
public interface IAnalytics
{
    void Initialize();
    void Progression(ProgressionStatus status, string progressionName);
}

namespace Timberhex.Platform.Tweening;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Odd cycles run backwards, from the end value to the start value (plain tweens only).</summary>
    Yoyo,
}

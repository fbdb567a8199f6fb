namespace Timberhex.Platform.Animation;

/// <summary>One test of a transition against a parameter's current value.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

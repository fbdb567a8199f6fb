namespace Timberhex.Platform.Animation;

/// <summary>
/// How a condition tests its parameter: <see cref="If"/> holds for a set bool or trigger, <see cref="IfNot"/>
/// for a clear one; the comparisons test a float or int against the condition's threshold.
/// </summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

namespace Timberhex.Platform.Animation;

/// <summary>
/// The kinds of animator parameters. A trigger is a bool that stays set until a transition that tests it
/// is taken (which clears it) or it is reset.
/// </summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

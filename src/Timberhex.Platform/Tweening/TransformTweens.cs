using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each tween's target is the transform, and its start value is read when
/// its delay is over. Moves and rotations use the scene's default ease; punches and shakes run evenly (their
/// own envelope does the easing). Rotations take the shortest way.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration) =>
        Vector(t, TransformProperty.Position, position, -1, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 localPosition, float duration) =>
        Vector(t, TransformProperty.LocalPosition, localPosition, -1, duration);

    /// <summary>Moves the world Y only; the other axes stay free for other tweens or code.</summary>
    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Vector(t, TransformProperty.Position, new Vector3(0f, y, 0f), 1, duration);

    /// <summary>Turns the world rotation to <paramref name="rotation"/>.</summary>
    public static Tween RotateTo(this Transform t, Quaternion rotation, float duration) =>
        QuaternionTween.Start(SceneOf(t), t, new QuaternionAccess(t, local: false), rotation, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.RotateTo(MathUtil.FromEuler(eulerDegrees), duration);

    public static Tween LocalRotateTo(this Transform t, Quaternion localRotation, float duration) =>
        QuaternionTween.Start(SceneOf(t), t, new QuaternionAccess(t, local: true), localRotation, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 localEulerDegrees, float duration) =>
        t.LocalRotateTo(MathUtil.FromEuler(localEulerDegrees), duration);

    /// <summary>Turns about the vertical axis only, upright, until the forward axis faces <paramref name="point"/> (seen from above).</summary>
    public static Tween LookAtYOnly(this Transform t, Vector3 point, float duration) =>
        QuaternionTween.LookAt(SceneOf(t), t, point, duration);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Vector(t, TransformProperty.LocalScale, scale, -1, duration);

    /// <summary>Scales uniformly to <paramref name="scale"/> on all axes.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration) =>
        t.ScaleTo(new Vector3(scale), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it spring back: <paramref name="vibrato"/>
    /// half-swings that shrink to nothing; <paramref name="elasticity"/> in [0, 1] is how far the swings go back past the start.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchTween.Start(SceneOf(t), t, new Vector3Access(t, TransformProperty.LocalScale), punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position about its start for <paramref name="duration"/> seconds: <paramref name="vibrato"/>
    /// random jolts of up to <paramref name="strength"/>, each roughly opposite the last within
    /// <paramref name="randomness"/> degrees, shrinking towards the end with <paramref name="fadeOut"/>; with
    /// <paramref name="snapping"/> positions are rounded to whole units. It always ends back at the start.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position with a strength per axis; see the overload with a single strength.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeTween.Start(SceneOf(t), t, new Vector3Access(t, TransformProperty.LocalPosition), duration, strength,
            vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strengthDegrees"/> about each axis; otherwise like <see cref="ShakePosition(Transform, float, float, int, float, bool, bool)"/>.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strengthDegrees = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strengthDegrees), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation with a strength in degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakeTween.Rotation(SceneOf(t), t, duration, strengthDegrees, vibrato, randomness, fadeOut);

    /// <summary>Kills the transform's tweens; with <paramref name="complete"/> each jumps to its end and completes first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => SceneOf(t).Tweens.KillTweensOf(t, complete);

    /// <summary>Completes at once every tween running on the transform.</summary>
    public static int CompleteTweens(this Transform t) => SceneOf(t).Tweens.CompleteTweensOf(t);

    public static bool IsTweening(this Transform t) => SceneOf(t).Tweens.IsTweening(t);

    private static Vector3Tween Vector(Transform t, TransformProperty property, Vector3 end, int axis, float duration) =>
        Vector3Tween.Start(SceneOf(t), t, new Vector3Access(t, property), end, axis, duration);

    private static Scene SceneOf(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.SceneObject.Scene;
    }
}

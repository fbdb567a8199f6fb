/*
 * Checks the tweens that move, turn and scale a transform, and what becomes of them when their
 * target is killed or destroyed. Tests build a TweenWorld, start tweens, advance time with Run and
 * compare the pose with values worked out by hand. The motion tests mostly use a linear ease, so
 * half the time means half the way. The lifetime tests count completions instead, since a tween
 * that dies with its target must not report that it finished.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class TransformTweenTests
{
    [Fact]
    public void World_and_local_moves_and_scales_under_a_parent()
    {
        using var w = new TweenWorld();
        var parent = w.NewTransform("parent");
        parent.Position = new(10, 0, 0);
        var a = w.NewTransform("a", parent);
        var b = w.NewTransform("b", parent);
        // Both objects start at the parent's origin, world (10, 0, 0). The world target (12, 4, 0)
        // and the local target (2, 4, 0) are therefore the same place, and each result is read in
        // the other space at the end to show it.
        a.MoveTo(new(12, 4, 0), 1f).SetEase(Ease.Linear);
        b.LocalMoveTo(new(2, 4, 0), 1f).SetEase(Ease.Linear);
        b.ScaleTo(3f, 1f).SetEase(Ease.Linear);

        // The default frame is 0.125 s, which floats hold exactly, so 0.5 s is four frames with no
        // rounding drift.
        w.Run(0.5);
        Near.Equal(new(11, 2, 0), a.Position);
        Near.Equal(new(1, 2, 0), b.LocalPosition);
        Near.Equal(new(2, 2, 2), b.LocalScale);

        w.Run(0.5);
        Near.Equal(new(2, 4, 0), a.LocalPosition);
        Near.Equal(new(12, 4, 0), b.Position);
        Near.Equal(new(3, 3, 3), b.LocalScale);
    }

    [Fact]
    public void A_move_along_y_leaves_the_other_axes_free()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        t.Position = new(0, 0, 3);
        // This move also writes y = 0 each frame, so the y tween made after it must be applied
        // later in the frame to give y = -1. The expected x of 4 and z of 3 show that the y tween
        // left those axes alone.
        t.MoveTo(new(8, 0, 3), 1f).SetEase(Ease.Linear);
        t.MoveYTo(-2f, 1f).SetEase(Ease.Linear);

        w.Run(0.5);

        Near.Equal(new(4, -1, 3), t.Position);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_in_world_or_local_space()
    {
        using var w = new TweenWorld();
        var parent = w.NewTransform("parent");
        parent.Rotation = MathUtil.FromEuler(0, 90, 0);
        var world = w.NewTransform("world", parent);
        var local = w.NewTransform("local", parent);
        // From 10 to 350 degrees the short way is 20 degrees back through 0, so halfway is the
        // identity. The long way would be at 180 there.
        world.Rotation = MathUtil.FromEuler(0, 10, 0);
        local.LocalRotation = MathUtil.FromEuler(0, 10, 0);
        world.RotateTo(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        local.LocalRotateTo(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);

        w.Run(0.5);
        Near.Equal(Quaternion.Identity, world.Rotation);
        Near.Equal(Quaternion.Identity, local.LocalRotation);

        w.Run(0.5);
        Near.Equal(MathUtil.FromEuler(0, -10, 0), world.Rotation);
        // The local end of -10 degrees is added to the parent's 90, which gives 80 in the world.
        Near.Equal(MathUtil.FromEuler(0, 80, 0), local.Rotation);
    }

    [Fact]
    public void Look_at_turns_about_the_vertical_axis_only()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        t.Position = new(1, 0, 1);
        // The target is 5 along x and 5 up from the object. With the height ignored, the heading
        // is a yaw of 90 degrees, hence 45 at half time, and Up stays vertical.
        t.LookAtYOnly(new Vector3(6, 5, 1), 1f).SetEase(Ease.Linear);

        w.Run(0.5);
        Near.Equal(MathUtil.FromEuler(0, 45, 0), t.Rotation);

        w.Run(0.5);
        Near.Equal(Vector3.UnitX, t.Forward);
        Near.Equal(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Killing_by_target_touches_only_that_target()
    {
        using var w = new TweenWorld();
        var a = w.NewTransform("a");
        var b = w.NewTransform("b");
        var completions = 0;
        a.MoveTo(new(4, 0, 0), 1f).OnComplete(() => completions++);
        a.ScaleTo(2f, 1f).OnComplete(() => completions++);
        b.MoveTo(new(4, 0, 0), 1f);
        w.Run(0.25);

        // Completes both tweens of a inside the call: position, scale and callbacks are checked
        // with no frame run in between.
        Assert.Equal(2, a.CompleteTweens());

        Near.Equal(new(4, 0, 0), a.Position);
        Near.Equal(new(2, 2, 2), a.LocalScale);
        Assert.Equal(2, completions);
        Assert.False(a.IsTweening());
        Assert.True(b.IsTweening());
        Assert.Equal(1, w.Scene.Tweens.KillTweensOf(b));
        // A plain kill leaves b where 0.25 s had brought it. No ease was set, so this also pins
        // the default: OutQuad at 0.25 is 1 - 0.75² = 0.4375, or x = 1.75.
        Near.Equal(new Vector3(4, 0, 0) * Easing.Evaluate(Ease.OutQuad, 0.25f), b.Position);
    }

    [Fact]
    public void A_completion_that_completes_its_own_target_runs_once()
    {
        using var w = new TweenWorld();
        var log = w.NewTransform("log");
        var completions = 0;
        var shrunk = false;
        log.ScaleTo(0.5f, 2f).OnComplete(() => shrunk = true);
        // The callback kills and completes its target's tweens while this move is itself
        // completing, so the move must not complete a second time. The scale tween lasts 2 s and
        // only 1 s is run, so shrunk can become true only through this kill.
        log.MoveTo(new(3, 0, 0), 0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            completions++;
            log.KillTweens(complete: true);
        });

        w.Run(1);

        Assert.Equal(1, completions);
        Assert.True(shrunk);
        Near.Equal(new(0.5f, 0.5f, 0.5f), log.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_of_a_destroyed_object_ends_quietly(bool immediately)
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        var completions = 0;
        var move = t.MoveTo(new(5, 0, 0), 1f).OnComplete(() => completions++);
        // At 0.5 s the sequence is past its 0.25 s value step and inside the scale step, so the
        // destroyed object is the target of a child that is running, not of the sequence itself.
        var sequence = Tween.Sequence(w.Scene)
            .Append(Tween.Value(w.Scene, 0f, 1f, 0.25f, _ => { }))
            .Append(t.ScaleTo(2f, 1f))
            .OnComplete(() => completions++);
        w.Run(0.5);

        if (immediately) t.SceneObject.DestroyImmediate();
        else t.SceneObject.Destroy();
        w.Run(2);

        Assert.False(move.IsAlive);
        Assert.False(sequence.IsAlive);
        Assert.False(move.IsCompleted || sequence.IsCompleted);
        Assert.Equal(0, completions);
        Assert.Empty(w.Scene.Errors);
    }

    [Fact]
    public void Destroying_an_object_kills_the_tweens_of_its_transform_and_its_components_at_once()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        // The marker sits on a child object, so destroying the parent has to reach tweens targeted
        // at components further down. No frame runs before the asserts, which is what "at once"
        // means here.
        var part = new SceneObject(w.Scene, "part", t).AddComponent(new Marker());
        t.MoveTo(Vector3.One, 1f);
        var byComponent = Tween.Value(w.Scene, 0f, 1f, 1f, _ => { }).SetTarget(part);

        t.SceneObject.DestroyImmediate();

        Assert.False(t.IsTweening());
        Assert.False(byComponent.IsAlive);
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_of_a_removed_component_ends_quietly_at_its_next_update()
    {
        using var w = new TweenWorld();
        var marker = w.NewTransform().SceneObject.AddComponent(new Marker());
        var completions = 0;
        var tween = Tween.Value(w.Scene, 0f, 1f, 1f, _ => { }).SetTarget(marker).OnComplete(() => completions++);
        w.Run(0.25);

        // Only the component goes; its object stays. Running 2 s takes the 1 s tween well past its
        // length, so zero completions means it was dropped, not merely unfinished.
        marker.DestroyComponent();
        w.Run(2);

        Assert.False(tween.IsAlive);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Has no behaviour: it only gives tweens a component to target.
    /// </summary>
    private sealed class Marker : Component;
}

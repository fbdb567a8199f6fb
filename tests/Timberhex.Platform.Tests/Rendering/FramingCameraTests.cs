/*
 * Checks how FramingCamera places a camera so that a TargetGroup's members, and any extra context,
 * fit on a 540 by 960 screen. Most tests get a camera, rig and group from MakeRig, add members,
 * advance a SimulatedClock and then read the resulting pose or projected points. The rig only acts
 * when the clock runs frames, so settings must be in place before that. A damping of zero lets a
 * test judge the result after a single frame; otherwise it runs long enough to settle.
 */
using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Rendering;

public sealed class FramingCameraTests : IDisposable
{
    private readonly Scene _scene = new(new SceneServices { Screen = new FixedScreen(540, 960) });

    public void Dispose() => _scene.Dispose();

    private (Camera camera, FramingCamera rig, TargetGroup group) MakeRig(float damping = 0.5f)
    {
        var group = new SceneObject(_scene, "TargetGroup").AddComponent<TargetGroup>();
        var o = new SceneObject(_scene, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        var rig = o.AddComponent<FramingCamera>();
        rig.Group = group;
        rig.Damping = damping;
        // These limits bound the camera's distance from what it frames; tests rely on 5 and 80 or
        // set their own.
        rig.MinDistance = 5f;
        rig.MaxDistance = 80f;
        return (camera, rig, group);
    }

    private Transform Member(Vector3 at)
    {
        var o = new SceneObject(_scene, "Lumberjack");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>Whether the whole sphere projects inside the screen.</summary>
    private static bool SphereOnScreen(Camera camera, Vector3 centre, float radius)
    {
        var t = camera.Transform;
        // Projects four points at the given radius along the camera's own right and up axes, where
        // the sphere reaches furthest across the view. A point at or behind the camera fails on
        // depth, since its pixel position would mean nothing.
        foreach (var d in new[] { t.Right, -t.Right, t.Up, -t.Up })
        {
            var s = camera.WorldToScreenPoint(centre + d * radius);
            if (s.Z <= 0 || s.X < 0 || s.X > camera.PixelWidth || s.Y < 0 || s.Y > camera.PixelHeight) return false;
        }
        return true;
    }

    [Fact]
    public void The_rig_settles_where_every_member_is_on_screen_and_follows_them_as_they_move()
    {
        var (camera, rig, group) = MakeRig();
        var members = new[] { Member(new Vector3(-6f, 0f, 2f)), Member(new Vector3(5f, 0f, -4f)), Member(new Vector3(1f, 0.5f, 9f)) };
        // The second argument is the member's weight and the third its radius, so each lumberjack
        // is framed as a sphere of radius 1.
        group.SetMembers(members.Select(m => new TargetGroupMember(m, 1.75f, 1f)));
        var clock = new SimulatedClock(_scene);

        // Four simulated seconds against a damping of 0.5 leave the rig practically at rest.
        clock.Run(4.0);

        Assert.All(members, m => Assert.True(SphereOnScreen(camera, m.Position, 1f), $"{m.Position} is off screen"));
        Assert.Equal(rig.Pitch, camera.Transform.EulerAngles.X, 2);
        Assert.True(camera.Transform.Position.Y > 0f);
        // The upper bound on the framing: spheres of radius 1 must fit, but at least one grown to
        // 1.6 must stick out, or the camera is standing too far back.
        var tight = members.Any(m => !SphereOnScreen(camera, m.Position, 1.6f));
        Assert.True(tight, "the framing should not be far wider than needed");

        // A dragged member pulls the framing with it, without any change to the group.
        members[0].Position = new Vector3(-16f, 0f, 2f);
        clock.Run(4.0);
        Assert.All(members, m => Assert.True(SphereOnScreen(camera, m.Position, 1f), $"{m.Position} is off screen after the move"));
    }

    [Fact]
    public void The_zoom_limits_hold_and_an_empty_group_leaves_the_camera_where_it_is()
    {
        var (camera, rig, group) = MakeRig(damping: 0f);
        var clock = new SimulatedClock(_scene);
        camera.Transform.Position = new Vector3(3f, 4f, 5f);
        clock.Frame();
        // With nothing to frame, the rig must leave the position alone even though its damping is
        // zero.
        Assert.Equal(new Vector3(3f, 4f, 5f), camera.Transform.Position);

        var lone = Member(Vector3.Zero);
        group.SetMembers([new TargetGroupMember(lone, 1f, 0.1f)]);
        clock.Frame();
        // A sphere of radius 0.1 would fit from much closer, so the lower limit of 5 decides the
        // distance. The member is at the origin, which makes the camera's distance from there the
        // rig's distance.
        Assert.Equal(rig.MinDistance, Vector3.Distance(camera.Transform.Position, Vector3.Zero), 3);

        group.SetMembers([new TargetGroupMember(lone, 1f, 1f), new TargetGroupMember(Member(new Vector3(500f, 0f, 0f)), 1f, 1f)]);
        clock.Frame();
        // Two members 500 units apart would need far more than 80, so the upper limit wins and
        // they are not both shown.
        Assert.Equal(rig.MaxDistance, rig.CurrentDistance, 3);

        // Weightless and inactive members do not count.
        group.SetMembers([new TargetGroupMember(lone, 0f, 1f)]);
        // A total weight of zero leaves no weighted average to compute, so the group reports that
        // it has no centre.
        Assert.False(group.TryGetCenter(out _));
        lone.SceneObject.SetActive(false);
        group.SetMembers([new TargetGroupMember(lone, 1f, 1f)]);
        Assert.False(group.HasCountingMembers);
    }

    [Fact]
    public void The_damping_does_not_depend_on_the_frame_rate()
    {
        // Each frame time gets its own scene, so no damping state carries over from one run to the
        // other.
        Vector3 After(float frameTime)
        {
            using var scene = new Scene(new SceneServices { Screen = new FixedScreen(540, 960) });
            var group = new SceneObject(scene, "Group").AddComponent<TargetGroup>();
            var target = new SceneObject(scene, "Target").Transform;
            group.AddMember(target, 1f, 1f);
            var rig = new SceneObject(scene, "Camera").AddComponent<FramingCamera>();
            rig.SceneObject.AddComponent<Camera>();
            rig.Group = group;
            rig.Damping = 0.4f;
            var clock = new SimulatedClock(scene, frameTime);
            // Lets the rig settle on the target at the origin first; the move to x = 10 then
            // starts from a known centre.
            clock.Frame();
            target.Position = new Vector3(10f, 0f, 0f);
            // Half a second is 10 frames at 1/20 and 60 frames at 1/120, yet both must cover the
            // same share of the way.
            clock.Run(0.5);
            return rig.CurrentCenter;
        }

        var slow = After(1f / 20f);
        var fast = After(1f / 120f);

        // Proves the centre is caught mid-way. Had it not moved, or already arrived at 10, the
        // comparison below would hold for any damping formula.
        Assert.InRange(slow.X, 5f, 9.5f);
        Assert.Equal(slow.X, fast.X, 1);
    }

    [Fact]
    public void Centred_the_room_left_around_what_is_framed_is_shared_out_evenly()
    {
        var (camera, rig, group) = MakeRig(damping: 0f);
        // Forces the camera back further than these few units need, which creates the spare room
        // whose sharing is tested.
        rig.MinDistance = 40f;
        // One member off to the lower left of a wide context: the context sits in the middle, not the member.
        group.SetMembers(new[] { new TargetGroupMember(Member(new Vector3(-4f, 0f, -3f)), 1f, 0.5f) });
        foreach (var at in new[] { new Vector3(-5f, 0f, -4f), new Vector3(5f, 0f, 4f) }) rig.Context.Add(new TargetGroupMember(Member(at), 1f, 0.5f));
        var clock = new SimulatedClock(_scene);
        clock.Frame();
        var offCentre = camera.WorldToScreenPoint(Vector3.Zero);
        // The baseline: without centring, the origin, which is the middle of the context, must be
        // over 40 pixels from the screen's middle column at 270. Otherwise the second half would
        // prove nothing.
        Assert.True(MathF.Abs(offCentre.X - 270f) > 40f, $"uncentred, the member's side is in the middle ({offCentre})");

        rig.Centred = true;
        clock.Frame();
        var a = camera.WorldToScreenPoint(new Vector3(-5f, 0f, -4f));
        var b = camera.WorldToScreenPoint(new Vector3(5f, 0f, 4f));
        // Even room on both sides, but for the perspective (the near corner is drawn larger).
        Assert.InRange((a.X + b.X) / 2f, 250f, 290f);
        // The midpoint of the two projected corners should lie near (270, 480); the tolerances are
        // 20 pixels across and 40 up and down.
        Assert.InRange((a.Y + b.Y) / 2f, 440f, 520f);
    }

    [Fact]
    public void When_everything_does_not_fit_the_members_and_the_kept_context_stay_whole_and_the_rest_gives_way()
    {
        var (camera, rig, group) = MakeRig(damping: 0f);
        // Members 28 units apart do not fit from 20 away on this narrow screen, so the limit and
        // the wish to keep them whole conflict.
        rig.MaxDistance = 20f;
        var members = new[] { Member(new Vector3(-14f, 0f, 0f)), Member(new Vector3(14f, 0f, 0f)) };
        group.SetMembers(members.Select(m => new TargetGroupMember(m, 1f, 1f)));
        var head = Member(new Vector3(14f, 3f, 0f));
        var farTree = Member(new Vector3(0f, 0f, 60f));
        rig.Context.Add(new TargetGroupMember(head, 1f, 0.5f));
        rig.Context.Add(new TargetGroupMember(farTree, 1f, 1f));
        // Counts from the start of the context list, so the order of the two Add calls matters:
        // the head is kept and the tree is not.
        rig.ContextKept = 1;
        rig.KeepWhole = true;
        var clock = new SimulatedClock(_scene);
        clock.Frame();

        // Past the zoom limit for the crew, never for the far tree.
        Assert.True(rig.CurrentDistance > rig.MaxDistance, $"held at {rig.CurrentDistance}");
        Assert.All(members, m => Assert.True(SphereOnScreen(camera, m.Position, 1f), $"{m.Position} is cut off"));
        Assert.True(SphereOnScreen(camera, head.Position, 0.5f), "the kept head is cut off");
        // The tree has to be cut off; seeing it whole would mean the camera had also backed away
        // for context that was not kept.
        Assert.False(SphereOnScreen(camera, farTree.Position, 1f));
    }
}

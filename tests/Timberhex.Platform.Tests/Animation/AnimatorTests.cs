/*
 * Checks the animator by stepping a simulated clock over small controllers and recording the
 * animation events it sends. Build sets up a scene with a model, an Animator and a Recorder; the
 * tests set parameters, run frames, and compare the current state, the pose and the events heard.
 * Many cases repeat with short and long frame times, because the events that fire and their order
 * must not depend on how time is cut into frames. The rest covers triggers, clip overrides,
 * replaced bones and the check made when a controller is installed.
 */
using System.Numerics;
using Timberhex.Platform.Animation;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Records the events of the animator on its object, with the clocks at the moment they fire.</summary>
    private sealed class Recorder : Component, IAnimationEventReceiver
    {
        public List<(string Name, float GameTime, double RealTime, float Normalized)> Heard { get; } = new();

        /// <summary>
        /// Reads the clocks and the animator during the callback, so Normalized is the clip
        /// position the animator reports while the event fires, which the swing test expects to be
        /// the event's own time.
        /// </summary>
        public void OnAnimationEvent(string name) =>
            Heard.Add((name, Scene.Time.Time, Scene.Time.RealTime, GetComponent<Animator>()!.NormalizedTime));
    }

    /// <summary>The lumberjack's controller, as the game authors it: idle, held, level-up and a swing on the "AxeSwing" slot.</summary>
    private static AnimatorController LumberjackController(AnimationClip swingSlot)
    {
        var c = new AnimatorController("Lumberjack")
            .AddBool("grounded", true)
            .AddTrigger("levelUp")
            .AddTrigger("attack")
            .AddFloat("attackSpeedMultiplier", 1f);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var held = c.AddState("Held", new AnimationClip("Held", 1f, loop: true));
        var levelUp = c.AddState("LevelUp", new AnimationClip("LevelUp", 0.5f));
        var swing = c.AddState("Swing", swingSlot);
        // The parameter scales playback: at 2 a clip of one second is over in half a second.
        swing.SpeedParameter = "attackSpeedMultiplier";
        // An any-state transition lets idle and held alike go into the swing. Its only way out
        // leads to idle, from where a false "grounded" leads on to held.
        c.AddAnyStateTransition(swing).WhenTrigger("attack");
        swing.AddTransition(idle).AtExitTime(1f);
        idle.AddTransition(levelUp).WhenTrigger("levelUp");
        levelUp.AddTransition(idle).AtExitTime(1f);
        idle.AddTransition(held).WhenBool("grounded", false);
        held.AddTransition(idle).WhenBool("grounded", true);
        return c;
    }

    /// <summary>
    /// Bones are added before the Animator, so they are there from the start. The scene is returned
    /// because the caller has to dispose it.
    /// </summary>
    private static (Scene scene, SimulatedClock clock, Animator animator, Recorder recorder) Build(IAnimatorController controller, float frameTime, Action<SceneObject>? addBones = null)
    {
        var scene = new Scene();
        var model = new SceneObject(scene, "Model");
        addBones?.Invoke(model);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var recorder = model.AddComponent<Recorder>();
        return (scene, new SimulatedClock(scene, frameTime), animator, recorder);
    }

    [Theory]
    // length, event time (normalized), speed multiplier, time scale, frame time
    [InlineData(1f, 0.5f, 2f, 1f, 1f / 60f)]   // the swing of the brief: hit 0.25 s after the trigger
    [InlineData(1f, 0.5f, 2f, 1f, 0.3f)]       // one frame step crosses the hit
    [InlineData(1f, 0.5f, 2f, 0.5f, 1f / 60f)] // half speed game time: twice the real time
    [InlineData(0.8f, 0.6f, 0.5f, 1f, 1f / 30f)]
    [InlineData(1f, 0f, 2f, 1f, 1f / 60f)]     // at the very start
    [InlineData(1f, 1f, 2f, 1f, 1f / 60f)]     // at the very end, just before the swing hands back to idle
    public void A_swing_event_fires_once_per_swing_at_its_time_under_the_speed_multiplier(float length, float eventTime, float speed, float timeScale, float frameTime)
    {
        var swing = new AnimationClip("AxeSwing", length, events: new[] { new AnimationEvent("Hit", eventTime) });
        var (scene, clock, animator, recorder) = Build(LumberjackController(swing), frameTime);
        using var _ = scene;
        scene.Time.TimeScale = timeScale;
        clock.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);

        // Clip length over speed gives game seconds, and dividing by the time scale gives real
        // ones. Length 1 at speed 2 takes 0.5 s, or 1 s at half time scale; 0.8 at speed 0.5 takes
        // 1.6 s, with its event 0.96 s in.
        var swingRealSeconds = length / speed / timeScale;
        // The second round shows that the event is ready to fire again in a new swing.
        for (var swingIndex = 0; swingIndex < 2; swingIndex++)
        {
            animator.SetFloat("attackSpeedMultiplier", speed);
            animator.SetTrigger("attack");
            // Taken before the frame that starts the swing, since that frame's step already counts
            // towards it.
            var start = scene.Time.RealTime;
            clock.Frame();
            Assert.Equal("Swing", animator.CurrentStateName);
            Assert.False(animator.GetBool("attack")); // taken, so consumed

            // The two extra frames make room for an end that falls inside a frame.
            clock.Run(swingRealSeconds + 2 * frameTime);
            Assert.Equal("Idle", animator.CurrentStateName);
            // A further second of idling gives a wrongly repeated event time to show up in the
            // count.
            clock.Run(1.0);

            Assert.Equal(swingIndex + 1, recorder.Heard.Count);
            var heard = recorder.Heard[^1];
            Assert.Equal("Hit", heard.Name);
            var expected = start + eventTime * swingRealSeconds;
            // It fires in the frame whose step reaches the moment: never before it, never a frame after it.
            Assert.InRange(heard.RealTime, expected - 1e-4, expected + frameTime + 1e-4);
            Assert.Equal(eventTime, heard.Normalized, 4);
        }
    }

    /// <summary>
    /// With frames of a third of a second, the second one runs from 0.333 to 0.667. It crosses the
    /// end of the first pass at 0.5 and also the step at 0.625, so looping and firing have to work
    /// within one update.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.2f)]
    [InlineData(1f / 3f)]
    public void A_looping_clip_fires_its_event_once_on_every_pass(float frameTime)
    {
        var c = new AnimatorController();
        c.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true, events: new[] { new AnimationEvent("Step", 0.25f) }));
        var (scene, clock, _, recorder) = Build(c, frameTime);
        using var _s = scene;

        clock.Run(2.0);

        // Passes begin at 0, 0.5, 1.0 and 1.5 s; each one's step is at an eighth of a second into it.
        var times = recorder.Heard.Select(h => h.GameTime).ToArray();
        Assert.Equal(4, times.Length);
        for (var i = 0; i < times.Length; i++)
            Assert.InRange(times[i], 0.125f + 0.5f * i - 1e-4f, 0.125f + 0.5f * i + frameTime + 1e-4f);
    }

    /// <summary>
    /// Yields its events lazily, so the clip is also given a sequence that is neither an array nor
    /// a list and can only be enumerated.
    /// </summary>
    private static IEnumerable<AnimationEvent> OneByOne(params AnimationEvent[] events)
    {
        foreach (var e in events) yield return e;
    }

    public static TheoryData<string, IEnumerable<AnimationEvent>> UnorderedEvents => new()
    {
        { "an array", new[] { new AnimationEvent("Land", 0.9f), new AnimationEvent("Lift", 0.1f), new AnimationEvent("Hit", 0.5f), new AnimationEvent("Shout", 0.5f) } },
        { "a list", new List<AnimationEvent> { new("Land", 0.9f), new("Lift", 0.1f), new("Hit", 0.5f), new("Shout", 0.5f) } },
        { "a lazy sequence", OneByOne(new("Land", 0.9f), new("Lift", 0.1f), new("Hit", 0.5f), new("Shout", 0.5f)) },
    };

    [Theory]
    [MemberData(nameof(UnorderedEvents))]
    public void Events_given_in_any_order_are_kept_by_time_and_those_at_one_time_in_the_order_given(string _, IEnumerable<AnimationEvent> events)
    {
        var clip = new AnimationClip("Swing", 1f, loop: true, events: events);
        // Hit and Shout share the time 0.5 and must keep the order they were given in, so the
        // sorting has to be stable.
        Assert.Equal(["Lift", "Hit", "Shout", "Land"], clip.Events.Select(e => e.Name));

        var c = new AnimatorController();
        c.AddState("Swing", new AnimationClip("Swing", 1f, loop: true, events: clip.Events.Where(e => e.Name != "Shout")));
        var (scene, clock, _, recorder) = Build(c, 1f / 60f);
        using var _s = scene;
        clock.Run(1.5);
        // After 1.5 s the second pass has just reached 0.5: its Lift and Hit have fired, its Land
        // at 0.9 has not.
        Assert.Equal(["Lift", "Hit", "Land", "Lift", "Hit"], recorder.Heard.Select(h => h.Name));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)] // frames that end exactly on the two events' time
    [InlineData(0.3f)]  // one frame crosses the two and the next the last and the pass's end
    public void Events_at_one_time_all_fire_once_a_pass_in_their_order(float frameTime)
    {
        var c = new AnimatorController();
        c.AddState("Swing", new AnimationClip("Swing", 1f, loop: true,
            events: new[] { new AnimationEvent("Hit", 0.5f), new AnimationEvent("Shout", 0.5f), new AnimationEvent("Land", 0.9f) }));
        var (scene, clock, _, recorder) = Build(c, frameTime);
        using var _s = scene;
        // Ends exactly on the shared time in the second pass, where both events are due and Land
        // is not.
        clock.Run(1.5);
        Assert.Equal(["Hit", "Shout", "Land", "Hit", "Shout"], recorder.Heard.Select(h => h.Name));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)] // frames that end exactly where one pass meets the next
    [InlineData(0.3f)]
    public void A_looping_clip_s_events_at_its_end_and_at_its_start_both_fire_at_every_turn(float frameTime)
    {
        var c = new AnimatorController();
        c.AddState("Walk", new AnimationClip("Walk", 1f, loop: true,
            events: new[] { new AnimationEvent("StepLeft", 0f), new AnimationEvent("StepRight", 0.5f), new AnimationEvent("Turned", 1f) }));
        var (scene, clock, _, recorder) = Build(c, frameTime);
        using var _s = scene;
        // In 2.6 s two full passes end and a third gets past its middle. At each turn the end
        // event of the old pass and the start event of the new one fall on the same moment, and
        // the end event has to come first.
        clock.Run(2.6);
        Assert.Equal(["StepLeft", "StepRight", "Turned", "StepLeft", "StepRight", "Turned", "StepLeft", "StepRight"], recorder.Heard.Select(h => h.Name));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    public void An_exit_hands_the_rest_of_the_frame_to_the_next_state(float frameTime)
    {
        // Wind-up 0.25 s, then a strike whose event lies 0.02 s in: 0.27 s after the start, whatever the frame.
        var c = new AnimatorController();
        var windUp = c.AddState("WindUp", new AnimationClip("WindUp", 0.25f));
        var strike = c.AddState("Strike", new AnimationClip("Strike", 0.2f, events: new[] { new AnimationEvent("Hit", 0.1f) }));
        windUp.AddTransition(strike).AtExitTime(1f);
        var (scene, clock, animator, recorder) = Build(c, frameTime);
        using var _s = scene;

        // With 0.3 s frames the wind-up uses 0.25 s and the strike gets the other 0.05 s, enough
        // to pass its event at 0.02 s. If the rest were dropped, the hit would come at 0.6 s,
        // beyond the allowed 0.57 s.
        clock.Run(0.6);

        // The strike neither loops nor has a way out, so it stays the current state after its 0.2
        // s are over.
        Assert.Equal("Strike", animator.CurrentStateName);
        var heard = Assert.Single(recorder.Heard);
        Assert.InRange(heard.GameTime, 0.27f - 1e-4f, 0.27f + frameTime + 1e-4f);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_takes_them_and_can_be_reset_or_cleared_by_disabling()
    {
        var (scene, clock, animator, _) = Build(LumberjackController(new AnimationClip("AxeSwing", 1f)), 1f / 60f);
        using var _s = scene;
        clock.Frame();

        // Held: only idle tests "levelUp", so the trigger waits for the way back to idle.
        animator.SetBool("grounded", false);
        clock.Frame();
        Assert.Equal("Held", animator.CurrentStateName);
        animator.SetTrigger("levelUp");
        clock.Frames(5);
        Assert.Equal("Held", animator.CurrentStateName);
        Assert.True(animator.GetBool("levelUp"));

        // A single frame takes two transitions: the bool leads from held to idle, and the waiting
        // trigger from idle straight on to level-up, which consumes it.
        animator.SetBool("grounded", true);
        clock.Frame();
        Assert.Equal("LevelUp", animator.CurrentStateName);
        Assert.False(animator.GetBool("levelUp"));
        clock.Run(0.6);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("levelUp");
        animator.ResetTrigger("levelUp");
        clock.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);

        // Switching the object off drops the pending trigger, so no swing starts once it is on
        // again.
        animator.SetTrigger("attack");
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        clock.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true, "Idle")]
    [InlineData(false, "Held")]
    public void The_grounded_bool_picks_idle_or_held_and_swings_are_taken_from_either(bool grounded, string state)
    {
        var (scene, clock, animator, _) = Build(LumberjackController(new AnimationClip("AxeSwing", 0.5f)), 1f / 60f);
        using var _s = scene;
        animator.SetBool("grounded", grounded);
        clock.Frames(2);
        Assert.Equal(state, animator.CurrentStateName);
        Assert.Equal(grounded, animator.GetBool("grounded"));

        animator.SetTrigger("attack");
        clock.Frame();
        Assert.Equal("Swing", animator.CurrentStateName);
        // Outlasts the swing of 0.5 s. With "grounded" false the way back to held leads through
        // idle.
        clock.Run(0.6);
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void An_override_installed_later_keeps_parameters_and_replaces_the_slot_at_the_next_swing()
    {
        var slot = new AnimationClip("AxeSwing", 1f, events: new[] { new AnimationEvent("Hit", 0.5f) });
        var shared = LumberjackController(slot);
        var (scene, clock, animator, recorder) = Build(shared, 1f / 60f, model =>
        {
            var arm = new SceneObject(model.Scene, "Arm", model.Transform);
            arm.Transform.LocalPosition = new Vector3(0.3f, 1f, 0f);
        });
        using var _s = scene;
        animator.SetBool("grounded", false);
        animator.SetFloat("attackSpeedMultiplier", 4f);
        clock.Frame();

        // The override wraps the controller already in use. Installing it must keep the parameter
        // values and the current state, which the assertions check before another frame runs.
        var overrides = new AnimatorOverrideController(animator.Controller!);
        animator.Controller = overrides;
        Assert.False(animator.GetBool("grounded"));
        Assert.Equal(4f, animator.GetFloat("attackSpeedMultiplier"));
        Assert.Equal("Held", animator.CurrentStateName);
        // A slot goes by the name of a clip in the wrapped controller; other names are refused.
        Assert.Throws<ArgumentException>(() => overrides["NoSuchSlot"] = slot);

        // A chop: the arm turns from rest to 90 degrees about x over the swing; the hit comes at the end.
        var chop = new AnimationClip("Chop", 2f,
            pose: (pose, t) => pose.RotateFromRest("Arm", new Vector3(90f * t, 0, 0)),
            events: new[] { new AnimationEvent("Hit", 1f) });
        // Assigned after the override was installed, and still picked up by the next swing.
        overrides["AxeSwing"] = chop;
        // Back from 4 to 1, so that the chop of two seconds takes two seconds.
        animator.SetFloat("attackSpeedMultiplier", 1f);
        animator.SetTrigger("attack");
        clock.Frame();
        Assert.Same(chop, animator.CurrentClip);

        // Together with the frame above this makes 1.0 s, half of the chop: t is 0.5 and the arm
        // stands at 45 degrees. The hit at the very end is still to come.
        clock.Run(1.0 - 1f / 60f);
        var arm = animator.Pose.Find("Arm")!;
        Assert.Equal(new Vector3(0.3f, 1f, 0f), arm.LocalPosition);
        Assert.Equal(45f, arm.LocalEulerAngles.X, 1);
        Assert.Empty(recorder.Heard);

        clock.Run(1.1);
        Assert.Single(recorder.Heard);
        Assert.Equal("Held", animator.CurrentStateName);

        // The shared controller is untouched: another animator still plays the authored slot.
        Assert.Same(slot, ((IAnimatorController)shared).ResolveClip(slot));
    }

    /// <summary>
    /// The true case uses the literal, which .NET interns, so clip and bone share one string
    /// object. The false case builds an equal string of its own, which a comparison by reference
    /// would miss.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bone_that_is_destroyed_and_made_again_is_posed_in_its_new_place(bool sameNameString)
    {
        // Clips name bones with constants; a name built at run time is an equal string that is not the same one.
        var armName = sameNameString ? "Arm" : new string("Arm".ToCharArray());
        var c = new AnimatorController();
        c.AddState("Wave", new AnimationClip("Wave", 1f, loop: true,
            pose: (pose, t) => { pose.RotateFromRest(armName, new Vector3(0f, 0f, 90f)); pose.OffsetFromRest("Head", new Vector3(0f, 0.5f, 0f)); }));
        SceneObject? arm = null;
        var (scene, clock, animator, _) = Build(c, 1f / 60f, model =>
        {
            arm = new SceneObject(model.Scene, "Arm", model.Transform);
            new SceneObject(model.Scene, "Head", model.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        });
        using var _s = scene;
        clock.Run(0.5);
        Assert.Equal(90f, arm!.Transform.LocalEulerAngles.Z, 2);

        // Destroyed at once, so the old arm is gone before another of the same name is added.
        scene.DestroyImmediate(arm);
        var again = new SceneObject(scene, "Arm", animator.Transform);
        // The new arm rests at a different angle from the old one, so a rest pose kept from the
        // destroyed bone would give a wrong rotation below.
        again.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(10f, 0f, 0f));
        clock.Run(0.5);

        // Turned from its own rest, and found again by the pose; the bone that stayed keeps its place.
        var expected = MathUtil.FromEuler(new Vector3(10f, 0f, 0f)) * MathUtil.FromEuler(new Vector3(0f, 0f, 90f));
        Assert.True(Quaternion.Dot(Quaternion.Normalize(expected), again.Transform.LocalRotation) > 0.99999f);
        Assert.Same(again.Transform, animator.Pose.Find("Arm"));
        // Rest height 1 plus the offset of 0.5. The offset counts from the rest pose; added to the
        // current position, it would grow with every frame.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), animator.Pose.Find("Head")!.LocalPosition);
    }

    [Fact]
    public void Conditions_on_unknown_parameters_are_refused_when_the_controller_is_installed()
    {
        // Building accepts a condition on an undeclared parameter; the check comes when the
        // controller is assigned. That lets the same controller be installed once "jump" has been
        // added.
        var c = new AnimatorController();
        var a = c.AddState("A", new AnimationClip("A", 1f));
        var b = c.AddState("B", new AnimationClip("B", 1f));
        a.AddTransition(b).WhenTrigger("jump");
        using var scene = new Scene();
        var animator = new SceneObject(scene, "Model").AddComponent<Animator>();
        Assert.Throws<InvalidOperationException>(() => animator.Controller = c);

        c.AddTrigger("jump");
        animator.Controller = c;
        animator.SetFloat("jump", 1f); // wrong kind: refused with a warning, the trigger is untouched
        Assert.False(animator.GetBool("jump"));
        Assert.Equal(1, scene.Log.WarningCount);
    }
}

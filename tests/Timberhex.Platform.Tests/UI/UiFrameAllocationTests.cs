/*
 * Checks that a running scene allocates no memory once it has warmed up. The one test builds ten
 * animated models on a common controller, a canvas with a labelled button and ten badges, then
 * drives them through the local function Run, which scripts the input, advances the clock and
 * reads the interface back. A first Run warms everything up and later ones are measured. The
 * closing assertions show that the measured work really took place.
 */
using System.Numerics;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;
using Timberhex.Platform.UI;

namespace Timberhex.Platform.Tests.UI;

public sealed class UiFrameAllocationTests
{
    /// <summary>
    /// Sits on the same object as the animator and only adds to an integer, so receiving an event
    /// adds no allocation of its own.
    /// </summary>
    private sealed class HitCounter : Component, IAnimationEventReceiver
    {
        public int Hits { get; private set; }
        public void OnAnimationEvent(string name) => Hits++;
    }

    [Fact]
    public void Swinging_animators_badges_that_follow_the_world_and_pointer_presses_allocate_nothing_once_warm()
    {
        var pointer = new ScriptedPointer();
        using var scene = new Scene(new SceneServices { Pointer = pointer, Screen = new FixedScreen(540, 960) });

        var controller = new AnimatorController().AddTrigger("attack").AddFloat("speed", 1f);
        // The pose lambdas are static and so capture nothing; they reach their targets by the
        // names Body and Arm, which the objects built below must bear.
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true,
            pose: static (p, t) => p.OffsetFromRest("Body", new Vector3(0, 0.05f * MathF.Sin(t * MathF.Tau), 0))));
        var swing = controller.AddState("Swing", new AnimationClip("AxeSwing", 0.6f,
            pose: static (p, t) => p.RotateFromRest("Arm", new Vector3(120f * t, 0, 0)),
            events: new[] { new AnimationEvent("Hit", 0.5f) }));
        swing.SpeedParameter = "speed";
        controller.AddAnyStateTransition(swing).WhenTrigger("attack");
        swing.AddTransition(idle).AtExitTime();
        var animators = new List<Animator>();
        var counters = new List<HitCounter>();
        for (var i = 0; i < 10; i++)
        {
            var model = new SceneObject(scene, "Model");
            _ = new SceneObject(scene, "Arm", new SceneObject(scene, "Body", model.Transform).Transform);
            var a = model.AddComponent<Animator>();
            a.Controller = new AnimatorOverrideController(controller);
            animators.Add(a);
            counters.Add(model.AddComponent<HitCounter>());
        }

        var canvasObject = new SceneObject(scene, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var input = canvasObject.AddComponent<UiInput>();
        var button = RectTransform.Create("Hire", canvas.Transform);
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<Button>();
        var label = RectTransform.Create("Label", button.Transform);
        label.Stretch();
        label.SceneObject.AddComponent<Text>().Value = "Hire <b>10</b>";
        var badges = new List<RectTransform>();
        for (var i = 0; i < 10; i++)
        {
            var badge = RectTransform.Create("Badge", canvas.Transform);
            badge.SceneObject.AddComponent<Image>().Sprite = "full";
            badges.Add(badge);
        }
        var graphics = new List<Graphic>();
        var clock = new SimulatedClock(scene);
        // Kept outside Run, so the attack and pointer rhythms carry on from one window to the
        // next.
        var frame = 0;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                if (frame % 20 == 0) foreach (var a in animators) { a.SetFloat("speed", 1.5f); a.SetTrigger("attack"); }
                if (frame % 10 == 0) pointer.Press(new Vector2(270, 480));
                if (frame % 10 == 5) pointer.Release();
                for (var b = 0; b < badges.Count; b++)
                    badges[b].SetScreenPosition(new Vector2(50 + b * 40, 300 + 20 * MathF.Sin(frame * 0.1f)));
                clock.Frame();
                _ = input.IsPointerOverUi;
                // Clear keeps the list's capacity, so collecting the same number of graphics again
                // needs no growth.
                graphics.Clear();
                canvas.CollectGraphics(graphics);
                foreach (var g in graphics) _ = g.ScreenRect;
            }
        }
        // Both 120 and 240 are multiples of 20, so a Run ends 20 frames after its last attack,
        // which leaves that swing time to hit, and frame / 20 is exact: these 120 frames start 6
        // swings, at frames 0 to 100.
        Run(120);

        // The least of a few windows: a collection run by a test beside this one can move the thread's counter by
        // what its allocation chunk had left, once; work that allocates does so in every window.
        var allocated = AllocationMeter.Measure(() => Run(240), windows: 3);

        Assert.Equal(0, allocated);
        // Every swing started got its hit, whatever the number of windows run.
        Assert.All(counters, c => Assert.Equal(frame / 20, c.Hits));
        // Ten badge images, the button's image and its label's text.
        Assert.Equal(12, graphics.Count);
    }
}

/*
 * Defines the lumberjack's movements as functions of time and the state machine that plays them.
 * Each clip receives a time t that runs from 0 to 1 over its length, fills a CharacterPose from
 * sine waves or from Keys, and has Apply write it to the bones named in LumberjackAuthoring. Swing
 * clips also carry a hit event, placed at the same fraction of the clip as the key where the blow
 * lands. BuildController joins the clips into states driven by the parameters that
 * LumberjackController names.
 */
using System.Numerics;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Animation;

namespace Timberhex.Game.Authoring;

/// <summary>The character's procedural clips and its animator. Every clip poses every bone, so no pose lingers from the clip before.</summary>
internal sealed class LumberjackClips
{
    /// <summary>
    /// One full sine period per loop, so the end meets the start without a jump. At t = 0.25 the
    /// body is 1.015 wide and 0.98 high. The base arm angles (-8 and -20 pitch, 8 roll outwards)
    /// are also where Land and the swings end, which keeps the return to idle smooth.
    /// </summary>
    public readonly AnimationClip Idle = new("Idle", 2f, loop: true, pose: static (p, t) =>
    {
        var s = MathF.Sin(2f * MathF.PI * t);
        new CharacterPose
        {
            RigScale = new Vector3(1f + 0.015f * s, 1f - 0.02f * s, 1f + 0.015f * s),
            HeadPitch = 2f * s,
            ArmLeft = new Vector3(-8f + 3f * s, 0f, -8f),
            ArmRight = new Vector3(-20f + 3f * s, 0f, 8f),
        }.Apply(p);
    });

    public readonly AnimationClip Dangle = new("Dangle", 0.9f, loop: true, pose: static (p, t) =>
    {
        // The arms follow the cosine and the body and legs the sine, so they move a quarter cycle
        // apart. Arm roll ranges from 80 degrees at t = 0 to 60 at t = 0.5.
        var s = MathF.Sin(2f * MathF.PI * t);
        var c = MathF.Cos(2f * MathF.PI * t);
        new CharacterPose
        {
            RigRoll = 10f * s,
            HeadPitch = -10f,
            ArmLeft = new Vector3(0f, 0f, -70f - 10f * c),
            ArmRight = new Vector3(0f, 0f, 70f + 10f * c),
            LegLeft = 25f * s,
            LegRight = -25f * s,
        }.Apply(p);
    });

    public readonly AnimationClip Land = new("Land", 0.35f, pose: static (p, t) =>
    {
        // Half a sine wave: 0 at both ends and 1 in the middle, where the body is squashed to 0.7
        // height and widened to 1.25.
        var k = MathF.Sin(MathF.PI * t);
        new CharacterPose
        {
            RigScale = new Vector3(1f + 0.25f * k, 1f - 0.3f * k, 1f + 0.25f * k),
            ArmLeft = new Vector3(-8f, 0f, -8f - 30f * k),
            ArmRight = new Vector3(-20f, 0f, 8f + 30f * k),
        }.Apply(p);
    });

    public readonly AnimationClip LevelUpHop = new("LevelUpHop", 0.7f, pose: static (p, t) =>
    {
        var hop = MathF.Sin(MathF.PI * t);
        // Smoothstep from 0 to 360 degrees, 180 at the halfway point. Ending on a full turn leaves
        // the figure facing as it began.
        var spin = t * t * (3f - 2f * t) * 360f;
        new CharacterPose
        {
            RigY = 0.6f * hop,
            RigYaw = spin,
            ArmLeft = new Vector3(0f, 0f, -8f - 140f * hop),
            ArmRight = new Vector3(0f, 0f, 8f + 140f * hop),
            LegLeft = -20f * hop,
            LegRight = -20f * hop,
        }.Apply(p);
    });

    /// <summary>The overhead chop: wind up over the head, strike down in front.</summary>
    public readonly AnimationClip Chop = new("Chop", 0.8f, pose: ChopPose, events: [new AnimationEvent(LumberjackAnimationEventHandler.HitEvent, 0.55f)]);

    /// <summary>The controller's own swing, in the slot every swing of a class replaces.</summary>
    public readonly AnimationClip AxeSwingSlot = new(LumberjackController.AxeSwingSlot, 0.8f, pose: ChopPose,
        events: [new AnimationEvent(LumberjackAnimationEventHandler.HitEvent, 0.55f)]);

    /// <summary>The side sweep: twist back to the right, sweep across.</summary>
    public readonly AnimationClip Sweep = new("Sweep", 0.8f, pose: static (p, t) =>
    {
        // The keys at 0.35 and 0.5 are the end of the wind-up and the blow; the hit event below
        // uses the same 0.5, so move them together. At t = 0.425 the yaw is halfway from 40 to
        // -35, which is 2.5 degrees.
        new CharacterPose
        {
            RigYaw = Keys(t, 0f, 0f, 0.35f, 40f, 0.5f, -35f, 1f, 0f),
            TorsoPitch = Keys(t, 0f, 0f, 0.35f, -5f, 0.5f, 8f, 1f, 0f),
            ArmLeft = new Vector3(Keys(t, 0f, -8f, 0.35f, -50f, 0.5f, -70f, 1f, -8f), 0f, -8f),
            ArmRight = new Vector3(
                Keys(t, 0f, -20f, 0.35f, -90f, 0.5f, -90f, 1f, -20f),
                Keys(t, 0f, 0f, 0.35f, 60f, 0.5f, -50f, 1f, 0f),
                8f),
        }.Apply(p);
    }, events: [new AnimationEvent(LumberjackAnimationEventHandler.HitEvent, 0.5f)]);

    /// <summary>The power smash of the strong classes: a little jump into a two-handed chop.</summary>
    public readonly AnimationClip Smash = new("Smash", 0.9f, pose: static (p, t) =>
    {
        new CharacterPose
        {
            // Back on the ground at 0.6, the moment of the hit event. The squash on the next line
            // peaks at t = 0.62 with height 0.88 and has no effect more than 0.125 away from it.
            RigY = Keys(t, 0f, 0f, 0.45f, 0.22f, 0.6f, 0f, 1f, 0f),
            RigScale = new Vector3(1f, 1f - 0.12f * MathF.Max(0f, 1f - MathF.Abs(t - 0.62f) * 8f), 1f),
            TorsoPitch = Keys(t, 0f, 0f, 0.45f, -12f, 0.6f, 20f, 1f, 0f),
            ArmLeft = new Vector3(Keys(t, 0f, -8f, 0.45f, -200f, 0.6f, -55f, 1f, -8f), 0f, -8f),
            ArmRight = new Vector3(Keys(t, 0f, -20f, 0.45f, -210f, 0.6f, -50f, 1f, -20f), 0f, 8f),
            LegLeft = Keys(t, 0f, 0f, 0.45f, -25f, 0.6f, 0f, 1f, 0f),
            LegRight = Keys(t, 0f, 0f, 0.45f, -25f, 0.6f, 0f, 1f, 0f),
        }.Apply(p);
    }, events: [new AnimationEvent(LumberjackAnimationEventHandler.HitEvent, 0.6f)]);

    /// <summary>
    /// Shared by Chop and AxeSwingSlot, whose hit events both sit at 0.55, the key where the arm
    /// comes down. The right arm, which holds the axe, goes from -200 to -70 degrees between 0.4
    /// and 0.55, about 0.12 s of the 0.8 s clip.
    /// </summary>
    private static void ChopPose(AnimationPose p, float t) => new CharacterPose
    {
        TorsoPitch = Keys(t, 0f, 0f, 0.4f, -10f, 0.55f, 15f, 1f, 0f),
        HeadPitch = Keys(t, 0f, 0f, 0.4f, -8f, 0.55f, 10f, 1f, 0f),
        ArmLeft = new Vector3(Keys(t, 0f, -8f, 0.4f, -60f, 0.55f, -40f, 1f, -8f), 0f, -8f),
        ArmRight = new Vector3(Keys(t, 0f, -20f, 0.4f, -200f, 0.55f, -70f, 1f, -20f), 0f, 8f),
    }.Apply(p);

    /// <summary>Four keys (time, value), eased in and out between them.</summary>
    private static float Keys(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3)
    {
        // Times must be in ascending order. Before the first key its value holds, and after the
        // last key the last one does. Two equal neighbouring times give a step and no division by
        // zero, because the branch between them is never entered.
        if (t <= t0) return v0;
        if (t < t1) return Ease(v0, v1, (t - t0) / (t1 - t0));
        if (t < t2) return Ease(v1, v2, (t - t1) / (t2 - t1));
        if (t < t3) return Ease(v2, v3, (t - t2) / (t3 - t2));
        return v3;
    }

    /// <summary>
    /// Smoothstep for u from 0 to 1, which Keys guarantees. The slope is zero at both ends, so
    /// motion pauses briefly at each key; u = 0.25 gives about 0.16 of the way.
    /// </summary>
    private static float Ease(float a, float b, float u) => a + (b - a) * (u * u * (3f - 2f * u));

    /// <summary>The character's states and transitions over these clips.</summary>
    public AnimatorController BuildController()
    {
        var c = new AnimatorController("Lumberjack");
        // Grounded starts true, or the any-state transition below would send a new character
        // straight to Held.
        c.AddBool(LumberjackController.GroundedParameter, true)
            .AddTrigger(LumberjackController.LevelUpParameter)
            .AddTrigger(LumberjackController.AttackParameter)
            .AddFloat(LumberjackController.AttackSpeedParameter, 1f);
        var idle = c.AddState("Idle", Idle);
        var held = c.AddState("Held", Dangle);
        var land = c.AddState("Land", Land);
        var levelUp = c.AddState("LevelUp", LevelUpHop);
        var swing = c.AddState("Swing", AxeSwingSlot);
        // Scales the playback of the swing, hit event included: at speed 2 the 0.8 s slot clip
        // takes 0.4 s and hits at 0.22 s.
        swing.SpeedParameter = LumberjackController.AttackSpeedParameter;

        // Grounded stays false for as long as the unit is held, so a transition to itself would
        // keep restarting the dangle.
        c.AddAnyStateTransition(held).WhenBool(LumberjackController.GroundedParameter, false).CanTransitionToSelf = false;
        held.AddTransition(land).WhenBool(LumberjackController.GroundedParameter, true);
        land.AddTransition(idle).AtExitTime(1f);
        // This and the attack transition have no exit time, so they can cut into a clip that is
        // still playing.
        c.AddAnyStateTransition(levelUp).WhenTrigger(LumberjackController.LevelUpParameter);
        c.AddAnyStateTransition(swing).WhenTrigger(LumberjackController.AttackParameter);
        levelUp.AddTransition(idle).AtExitTime(1f);
        swing.AddTransition(idle).AtExitTime(1f);
        return c;
    }

    /// <summary>A whole-body pose relative to the rest pose; what a clip leaves out stays at rest.</summary>
    private struct CharacterPose
    {
        public float RigY;
        public float RigYaw;
        public float RigRoll;
        public Vector3 RigScale;
        public float TorsoPitch;
        public float HeadPitch;
        public Vector3 ArmLeft;
        public Vector3 ArmRight;
        public float LegLeft;
        public float LegRight;

        /// <summary>
        /// Needed because a zero scale would flatten the figure. It runs for new CharacterPose {
        /// ... } but not for default(CharacterPose).
        /// </summary>
        public CharacterPose() => RigScale = Vector3.One;

        public readonly void Apply(AnimationPose p)
        {
            // The other bones are children of the rig, so its offset, turn and scale carry the
            // whole figure.
            p.OffsetFromRest(LumberjackAuthoring.RigBone, new Vector3(0f, RigY, 0f));
            p.RotateFromRest(LumberjackAuthoring.RigBone, new Vector3(0f, RigYaw, RigRoll));
            p.ScaleFromRest(LumberjackAuthoring.RigBone, RigScale);
            // Tilts only the torso and its belt. Head and arms hang from the rig, not the torso,
            // so a clip that leans must pose them itself, as ChopPose does with HeadPitch.
            p.RotateFromRest(LumberjackAuthoring.TorsoBone, new Vector3(TorsoPitch, 0f, 0f));
            p.RotateFromRest(LumberjackAuthoring.HeadBone, new Vector3(HeadPitch, 0f, 0f));
            p.RotateFromRest(LumberjackAuthoring.ArmLeftBone, ArmLeft);
            p.RotateFromRest(LumberjackAuthoring.ArmRightBone, ArmRight);
            p.RotateFromRest(LumberjackAuthoring.LegLeftBone, new Vector3(LegLeft, 0f, 0f));
            p.RotateFromRest(LumberjackAuthoring.LegRightBone, new Vector3(LegRight, 0f, 0f));
        }
    }
}

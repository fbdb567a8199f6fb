using System.Numerics;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The authored crew: the class progression from a small plain lumberjack to a large golden one, each with
/// its colour, size, axe and statistics; the character (its clips are in <see cref="LumberjackClips"/>); the log, lumberjack
/// and spawn-effect pools; the hiring handler's wiring.
/// </summary>
internal static class LumberjackAuthoring
{
    // Bones the clips pose; everything the character shows hangs below them.
    internal const string RigBone = "Rig";
    internal const string TorsoBone = "Torso";
    internal const string HeadBone = "Head";
    internal const string ArmLeftBone = "Arm.L";
    internal const string ArmRightBone = "Arm.R";
    internal const string LegLeftBone = "Leg.L";
    internal const string LegRightBone = "Leg.R";

    /// <summary>One class's look; its name and statistics are tuned in the classes data file, row for row.</summary>
    private sealed record ClassLook(
        string Color, float Scale,
        string AxeHead, string AxeHandle, float AxeSize, bool DoubleBit, string Trail, bool PowerSwing);

    // From the first class to the last, in the order of the classes data file. Each class is clearly bigger
    // than the one below and swings a bigger axe (the strong ones double-bitted), and the colours stay apart
    // from each other and from the grass, sand and sea.
    private static readonly ClassLook[] Looks =
    [
        new("#FF6FA3", 0.80f, "#8C939B", "#B5793A", 0.80f, false, "#FFFFFF", false), // Sprout
        new("#E53935", 0.93f, "#B8C2CC", "#B5793A", 0.95f, false, "#FFFFFF", false), // Woodcutter
        new("#8E24AA", 1.06f, "#B8C2CC", "#8B5A2B", 1.10f, false, "#F3E0FF", false), // Forester
        new("#3949AB", 1.19f, "#C9D6E3", "#8B5A2B", 1.25f, true, "#D6ECFF", false), // Logger
        new("#FB8C00", 1.32f, "#CD7F32", "#6B4423", 1.40f, true, "#FFE2C4", true), // Timberman
        new("#37474F", 1.46f, "#7FE3FF", "#4A2F1B", 1.58f, true, "#BFF4FF", true), // Axe Master
        new("#FFC83D", 1.62f, "#FFD84D", "#3B2A1A", 1.78f, true, "#FFF2A8", true), // Golden Jack
    ];

    /// <summary>The model's own scale, under every class's: the crew are the heroes and read at a glance.</summary>
    public const float FigureScale = 1.6f;

    public const int LogPoolPrewarm = 48;
    public const int LumberjackPoolPrewarm = 4;
    public const int SpawnEffectPoolPrewarm = 3;

    internal static void Build(AuthoredScene world)
    {
        var clips = new LumberjackClips();
        var controller = clips.BuildController();

        var classes = world.Data.Classes;
        if (classes.Count != Looks.Length)
            throw new GameDataException(GameData.ClassesFile, "classes", $"has {classes.Count} classes; the game draws {Looks.Length}");
        world.LumberjackClasses.Clear();
        for (var i = 0; i < classes.Count; i++)
            world.LumberjackClasses.Add(BuildClass(world, i, classes[i], Looks[i], clips));

        var logPool = NewPool(world, "Log Pool", _ => LogTemplate(world), LogPoolPrewarm);
        var effectPool = NewPool(world, "Spawn Effect Pool", _ => SpawnEffectTemplate(), SpawnEffectPoolPrewarm);
        var look = new CharacterLook(world);
        var lumberjackPool = NewPool(world, "Lumberjack Pool", pool => new Template("Lumberjack", root =>
            BuildCharacter(world, root, look, controller, world.LumberjackClasses[0], logPool, pool)), LumberjackPoolPrewarm);

        var hiring = world.HiringHandler;
        hiring._totalMoney = world.TotalMoney;
        hiring._hireCost = world.HireCost;
        hiring._lumberjackObjectPool = lumberjackPool;
        hiring._spawnEffectObjectPool = effectPool;
        hiring._logObjectPool = logPool;
        hiring._lumberjackClasses = world.LumberjackClasses;
    }

    /// <summary>A pool whose template may refer to the pool itself (a lumberjack goes back to the pool it came from).</summary>
    private static ObjectPool NewPool(AuthoredScene world, string name, Func<ObjectPool, Template> template, int prewarm)
    {
        // Built inactive so that the template and the prewarm count are in place when the pool is created.
        var o = new SceneObject(world.Scene, name, world.Pools, active: false);
        var pool = o.AddComponent<ObjectPool>();
        pool.Template = template(pool);
        pool.Prewarm = prewarm;
        o.SetActive(true);
        return pool;
    }

    // ----- classes -----

    private static LumberjackClass BuildClass(AuthoredScene world, int level, ClassTuning tuning, ClassLook values, LumberjackClips clips)
    {
        var swings = new List<AnimationClip> { clips.Chop, clips.Sweep };
        if (values.PowerSwing) swings.Add(clips.Smash);
        return new LumberjackClass
        {
            name = tuning.Name,
            level = level,
            stats = tuning.Stats,
            characterScale = values.Scale,
            characterMesh = TorsoMesh(world),
            characterColor = Color.FromHex(values.Color),
            axePrefab = AxeTemplate(world, tuning.Name, values),
            attackAnimations = swings,
        };
    }

    private static Mesh TorsoMesh(AuthoredScene world) => world.Meshes.Sphere(0.3f, 1);

    // ----- the character -----

    /// <summary>The materials every lumberjack shares; the class colour reaches it through the body's own material.</summary>
    private sealed class CharacterLook(AuthoredScene world)
    {
        public readonly Material Trousers = new("Trousers", Color.FromHex("#3D4160"));
        public readonly Material Belt = new("Belt", Color.FromHex("#4A2F1B"));
        public readonly Material Eyes = new("Eyes", Color.FromHex("#2B2B2B"));
        public readonly Material Beard = new("Beard", Color.FromHex("#7A4A24"));
        public readonly Material Skin = world.Palette.Skin;
        public readonly Material Tintable = world.Palette.White;
    }

    private static void BuildCharacter(AuthoredScene world, SceneObject root, CharacterLook look, AnimatorController controller,
        LumberjackClass firstClass, ObjectPool logPool, ObjectPool lumberjackPool)
    {
        var scene = root.Scene;
        var meshes = world.Meshes;
        var unit = scene.Layers.NameToLayer("Unit");
        root.Layer = unit;
        var controllerComponent = new LumberjackController();

        var body = new SceneObject(scene, "Body", root.Transform) { Layer = unit };
        var physics = body.AddComponent<PhysicsBody>();
        physics.IsKinematic = true;
        physics.FreezeRotation = true;
        physics.Mass = 1f;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1f;

        var pivot = new SceneObject(scene, "Model Pivot", body.Transform);
        var model = new SceneObject(scene, "Model", pivot.Transform);
        model.Transform.LocalScale = Vector3.One * FigureScale;
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var relay = model.AddComponent<LumberjackAnimationEventHandler>();
        var rig = Child(model, RigBone, Vector3.Zero);

        // A small round body on stubby legs.
        foreach (var (name, x) in new[] { (LegLeftBone, -0.11f), (LegRightBone, 0.11f) })
        {
            var leg = Child(rig, name, new Vector3(x, 0.2f, 0f));
            // The boot's top is inside the body, the sleeve's end inside the hand: one band each there.
            Renderer(Child(leg, "Boot", Vector3.Zero), meshes.Capsule(0.085f, 0.24f, 8, 2, -0.22f, topRings: 1), look.Trousers);
        }
        var torso = Child(rig, TorsoBone, new Vector3(0f, 0.4f, 0f));
        var torsoRenderer = torso.AddComponent<SkinnedMeshRenderer>();
        torsoRenderer.Mesh = TorsoMesh(world);
        torsoRenderer.SharedMaterial = look.Tintable;
        torso.Transform.LocalScale = new Vector3(1f, 0.95f, 0.92f);
        Renderer(Child(torso, "Belt", new Vector3(0f, -0.09f, 0f)), meshes.Cylinder(0.292f, 0.06f, 12, -0.03f), look.Belt);

        var head = Child(rig, HeadBone, new Vector3(0f, 0.76f, 0f));
        Renderer(Child(head, "Face", Vector3.Zero), meshes.Sphere(0.2f, 1), look.Skin);
        Renderer(Child(head, "Eye.L", new Vector3(-0.07f, 0.03f, 0.18f)), meshes.Sphere(0.028f, 0), look.Eyes);
        Renderer(Child(head, "Eye.R", new Vector3(0.07f, 0.03f, 0.18f)), meshes.Sphere(0.028f, 0), look.Eyes);
        Renderer(Child(head, "Beard", new Vector3(0f, -0.1f, 0.14f)), meshes.Box(new Vector3(0.24f, 0.12f, 0.1f)), look.Beard);
        var hat = Renderer(Child(head, "Hat", new Vector3(0f, 0.08f, 0f)), meshes.Cylinder(0.205f, 0.11f, 10, 0f), look.Tintable);
        var bobble = Renderer(Child(head, "Bobble", new Vector3(0f, 0.22f, 0f)), meshes.Sphere(0.06f, 0), look.Tintable);

        var sleeves = new List<MeshRenderer> { hat, bobble };
        Transform? axeContainer = null;
        foreach (var (name, x) in new[] { (ArmLeftBone, -0.31f), (ArmRightBone, 0.31f) })
        {
            var arm = Child(rig, name, new Vector3(x, 0.55f, 0f));
            sleeves.Add(Renderer(Child(arm, "Sleeve", Vector3.Zero), meshes.Capsule(0.075f, 0.3f, 8, 1, -0.3f, topRings: 2), look.Tintable));
            var hand = Child(arm, name == ArmLeftBone ? "Hand.L" : "Hand.R", new Vector3(0f, -0.3f, 0f));
            Renderer(hand, meshes.Sphere(0.08f, 0), look.Skin);
            if (name == ArmRightBone)
            {
                // The axe sticks forward out of the fist, blade down, ready to be raised.
                var container = Child(hand, "Axe Container", Vector3.Zero);
                container.Transform.LocalRotation = MathUtil.FromEuler(100f, 0f, 0f);
                axeContainer = container.Transform;
            }
        }

        // The stack of carried logs rides on the back, each new column further back.
        var logContainer = Child(rig, "Log Container", new Vector3(0f, 0.22f, -0.36f));

        var highlight = model.AddComponent<HighlightEffect>();
        highlight.Highlighted = true;
        highlight.Outline = true;
        highlight.OutlineWidth = 2f;
        highlight.SeeThrough = true;
        highlight.InnerGlow = false;

        controllerComponent._rigidbody = physics;
        controllerComponent._animator = animator;
        controllerComponent._collider = capsule;
        controllerComponent._animationEventHandler = relay;
        controllerComponent._occlusionHighlightEffect = highlight;
        controllerComponent._axeContainer = axeContainer!;
        controllerComponent._logContainer = logContainer.Transform;
        controllerComponent._logObjectPool = logPool;
        controllerComponent._lumberjackObjectPool = lumberjackPool;
        controllerComponent._lumberjackClass = firstClass;
        controllerComponent._classTintedRenderers = sleeves;
        root.AddComponent(controllerComponent);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(parent.Scene, name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    // ----- axes -----

    private static Template AxeTemplate(AuthoredScene world, string name, ClassLook values)
    {
        var s = values.AxeSize;
        var length = 0.55f * s;
        var handleMesh = world.Meshes.Cylinder(0.028f * s, length, 6, -0.08f * s);
        var headMesh = AxeHeadMesh(s, values.DoubleBit);
        var headMaterial = new Material($"Axe Head {name}", Color.FromHex(values.AxeHead));
        var handleMaterial = new Material($"Axe Handle {name}", Color.FromHex(values.AxeHandle));
        var trailColor = Color.FromHex(values.Trail);
        var headY = length - 0.08f * s - 0.07f * s;
        return new Template($"Axe {name}", root =>
        {
            Renderer(Child(root, "Handle", Vector3.Zero), handleMesh, handleMaterial);
            var head = Renderer(Child(root, "Head", new Vector3(0f, headY, 0f)), headMesh, headMaterial);
            var tip = Child(head.SceneObject, "Trail", new Vector3(0f, 0f, 0.2f * s));
            var trail = tip.AddComponent<TrailRenderer>();
            trail.Time = 0.18f;
            trail.Width = 0.14f * s;
            trail.EndWidth = 0f;
            trail.Color = trailColor.WithAlpha(0.85f);
            trail.EndColor = trailColor.WithAlpha(0f);
            trail.Emitting = false;
        });
    }

    /// <summary>A wedge-shaped blade pointing along +Z (and a second one along −Z for a double bit), around the handle's top.</summary>
    private static Mesh AxeHeadMesh(float s, bool doubleBit)
    {
        var b = new MeshBuilder();
        var steel = new Color(0.78f, 0.78f, 0.8f);
        var edge = Color.White;
        b.AddMesh(MeshShapes.Box(new Vector3(0.07f, 0.1f, 0.12f) * s, new Vector3(0f, 0f, 0.03f) * s), Matrix4x4.Identity, steel);
        b.AddMesh(MeshShapes.Box(new Vector3(0.035f, 0.22f, 0.07f) * s, new Vector3(0f, 0f, 0.14f) * s), Matrix4x4.Identity, edge);
        if (doubleBit)
            b.AddMesh(MeshShapes.Box(new Vector3(0.035f, 0.2f, 0.07f) * s, new Vector3(0f, 0f, -0.09f) * s), Matrix4x4.Identity, edge);
        return b.Build(doubleBit ? $"Double Axe Head {s:0.00}" : $"Axe Head {s:0.00}");
    }

    // ----- logs and effects -----

    /// <summary>A short log lying across the back: bark round the side, pale rings at the ends. One object, no children.</summary>
    private static Template LogTemplate(AuthoredScene world)
    {
        var b = new MeshBuilder();
        var across = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddMesh(MeshShapes.Cylinder(0.085f, 0.46f, 8, -0.23f), across, Color.FromHex("#8B5A2B"));
        // The pale rings: a flat disc just off each end (the crew carries dozens: a thin drum each would be
        // twice the log's triangles for a lip no one sees).
        var ring = Color.FromHex("#F2D9A6");
        Span<Vector3> disc = stackalloc Vector3[8];
        foreach (var end in (ReadOnlySpan<float>)[0.242f, -0.242f])
        {
            for (var k = 0; k < disc.Length; k++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * k / disc.Length);
                disc[k] = Vector3.Transform(new Vector3(0.068f * cos, end, 0.068f * sin), across);
            }
            b.AddPolygon(disc, Vector3.Transform(new Vector3(0f, end, 0f), across), ring);
        }
        var mesh = b.Build("Log");
        var material = world.Palette.White;
        return new Template("Log", root => Renderer(root, mesh, material));
    }

    /// <summary>A burst of particles; its colour is set from the class whenever it plays.</summary>
    private static Template SpawnEffectTemplate() => new("Spawn Effect", root =>
    {
        var burst = root.AddComponent<ParticleSystem>();
        burst.Burst = 28;
        burst.Lifetime = 0.8f;
        burst.StartSpeed = 3.2f;
        burst.StartSize = 0.16f;
        burst.GravityModifier = 0.6f;
        burst.ConeAngle = 70f;
        burst.ShapeRadius = 0.25f;
        var ring = new SceneObject(root.Scene, "Sparkles", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var sparkles = ring.AddComponent<ParticleSystem>();
        sparkles.Burst = 14;
        sparkles.Lifetime = 1.2f;
        sparkles.StartSpeed = 1.4f;
        sparkles.StartSize = 0.09f;
        sparkles.EndSizeFactor = 0.3f;
        sparkles.ConeAngle = 180f;
        sparkles.ShapeRadius = 0.4f;
    });
}

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Animation;

/// <summary>
/// What a clip's pose function writes to: the bones of one animator, found by name among the transforms
/// below the animator's object (the object itself answers to its own name). Each bone's local placement
/// when it was first looked up is its rest pose, so clips can pose relative to it.
/// </summary>
public sealed class AnimationPose
{
    private readonly Transform _root;
    private readonly Dictionary<string, Bone> _bones = new(StringComparer.Ordinal);
    // The first names asked for with their bones: clips name their bones with the same strings every frame, so
    // a look by reference finds them without hashing. The dictionary stays the record; this follows it.
    private readonly (string Name, Bone Bone)[] _recent = new (string, Bone)[16];
    private int _recentCount;

    internal AnimationPose(Transform root) => _root = root;

    /// <summary>The animator's own transform.</summary>
    public Transform Root => _root;

    /// <summary>The bone of that name, or null when the model has none.</summary>
    public Transform? Find(string bone) => Get(bone)?.Transform;

    /// <summary>Rest position plus <paramref name="offset"/>.</summary>
    public void OffsetFromRest(string bone, Vector3 offset)
    {
        var b = Get(bone);
        if (b is not null) b.Transform!.LocalPosition = b.RestPosition + offset;
    }

    /// <summary>Rest rotation followed by <paramref name="delta"/> in the bone's own frame.</summary>
    public void RotateFromRest(string bone, Quaternion delta)
    {
        var b = Get(bone);
        if (b is not null) b.Transform!.LocalRotation = b.RestRotation * delta;
    }

    /// <summary>Rest rotation followed by a turn given as Euler angles in degrees.</summary>
    public void RotateFromRest(string bone, Vector3 degrees) => RotateFromRest(bone, MathUtil.FromEuler(degrees));

    /// <summary>Rest scale times <paramref name="factor"/>, axis by axis.</summary>
    public void ScaleFromRest(string bone, Vector3 factor)
    {
        var b = Get(bone);
        if (b is not null) b.Transform!.LocalScale = b.RestScale * factor;
    }

    private Bone? Get(string name)
    {
        for (var i = 0; i < _recentCount; i++)
        {
            if (!ReferenceEquals(_recent[i].Name, name)) continue;
            var known = _recent[i].Bone;
            if (known.Transform is null) return null;
            if (known.Transform.IsPresent()) return known;
            break;
        }
        var found = Resolve(name);
        Remember(name, found);
        return found.Transform is null ? null : found;
    }

    private void Remember(string name, Bone bone)
    {
        for (var i = 0; i < _recentCount; i++)
        {
            if (!ReferenceEquals(_recent[i].Name, name)) continue;
            _recent[i].Bone = bone;
            return;
        }
        if (_recentCount < _recent.Length) _recent[_recentCount++] = (name, bone);
    }

    /// <summary>The bone of that name from the record, looked up again when the one it holds has gone; <see cref="Bone.Missing"/> when there is none.</summary>
    private Bone Resolve(string name)
    {
        if (_bones.TryGetValue(name, out var b))
        {
            if (b.Transform is null || b.Transform.IsPresent()) return b;
            _bones.Remove(name);
        }
        // Missing bones are remembered too, so a clip that names one does not search every frame.
        var t = _root.SceneObject.Name == name ? _root : _root.FindDeep(name);
        b = t is null ? Bone.Missing : new Bone(t);
        _bones[name] = b;
        return b;
    }

    private sealed class Bone
    {
        public static readonly Bone Missing = new(null);

        public Bone(Transform? t)
        {
            Transform = t;
            if (t is null) return;
            RestPosition = t.LocalPosition;
            RestRotation = t.LocalRotation;
            RestScale = t.LocalScale;
        }

        public Transform? Transform { get; }
        public Vector3 RestPosition { get; }
        public Quaternion RestRotation { get; } = Quaternion.Identity;
        public Vector3 RestScale { get; } = Vector3.One;
    }
}

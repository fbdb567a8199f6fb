using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Feedback;

public sealed partial class TreeIndicatorHandler
{
    /// <summary>The marker of one direction and the out-of-view trees it stands for.</summary>
    public sealed class TreeIndicator
    {
        /// <summary>The marker, borrowed from the pool; its first child is the arrow that is turned.</summary>
        public SceneObject indicatorObject;
        /// <summary>The out-of-view trees of this direction, in the order they joined.</summary>
        public readonly List<Transform> trees = new();
        /// <summary>Where the marker should be, in screen pixels; z is 0.</summary>
        public Vector3 targetPosition;
        /// <summary>Degrees, from the screen centre towards the group's average position.</summary>
        public float targetAngle;

        // Mirrors the list, so that asking whether a tree is in it does not walk the whole group every step.
        private readonly HashSet<Transform> _members = new();

        public TreeIndicator(SceneObject indicatorObject) => this.indicatorObject = indicatorObject;

        internal bool Contains(Transform tree) => _members.Contains(tree);

        internal void Add(Transform tree)
        {
            if (_members.Add(tree)) trees.Add(tree);
        }

        internal void Remove(Transform tree)
        {
            if (_members.Remove(tree)) trees.Remove(tree);
        }

        internal void RemoveAt(int index)
        {
            _members.Remove(trees[index]);
            trees.RemoveAt(index);
        }

        /// <summary>Makes the record fresh for another marker: no trees, no target.</summary>
        internal void Reset(SceneObject marker)
        {
            Clear();
            indicatorObject = marker;
        }

        /// <summary>Lets go of the trees (a dropped marker keeps no references to them).</summary>
        internal void Clear()
        {
            trees.Clear();
            _members.Clear();
            targetPosition = Vector3.Zero;
            targetAngle = 0f;
        }
    }
}

using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Lumberjacks;

/// <summary>The work cycle's first half: finding trees in reach, swinging at them a group at a time, stacking the logs.</summary>
public sealed partial class LumberjackController
{
    public const string TreeLayer = "Tree";
    private const float TurnToTreesSeconds = 0.5f;
    private const float TurnBackSeconds = 0.6f;
    private const float LogSpacing = 0.2f;
    private const int LogsPerColumn = 6;
    private const float LogGrowSeconds = 0.3f;

    public bool IsAtMaxCapacity => _logCount >= _lumberjackClass.stats.maxCapacity;

    /// <summary>Busy with something that will end by itself: working with room left, or gliding down after a drop.</summary>
    public bool IsActing =>
        ((_choppingCoroutine is not null || _sellingCoroutine is not null) && !IsAtMaxCapacity)
        || IsDropping;

    /// <summary>The work decision: sell first when a shop is in reach, otherwise chop.</summary>
    public void AttemptSellAndChop()
    {
        if (!IsActiveAndEnabled) return;
        StopSelling();
        StopChopping();
        if (!StartSelling()) StartChopping();
    }

    public void StartChopping()
    {
        if (IsAtMaxCapacity)
        {
            StopChopping();
            Scene.Events.Send(GameEvents.CapacityReached, this);
            return;
        }
        var trees = _neighbourTrees;
        GetNeighboring(TreeLayer, _lumberjackClass.stats.hitRange, trees);
        // A felled tree stays in reach while its parts shrink away, but there is nothing left of it to chop: a
        // routine started for it alone would end at once and keep the lumberjack counted as busy.
        trees.RemoveAll(static t => t.IsCompletelyDestroyed);
        if (_choppingCoroutine is null && trees.Count > 0 && IsActiveAndEnabled)
            _choppingCoroutine = StartChopRun();
    }

    /// <summary>Stops the chopping routine and the swing series it waits on.</summary>
    public void StopChopping()
    {
        if (_choppingCoroutine is not { } chopping) return;
        chopping.Stop();
        _choppingCoroutine = null;
    }

    public List<DestructableTree> GetNeighboringTrees() => GetNeighboring<DestructableTree>(TreeLayer, _lumberjackClass.stats.hitRange);

    /// <summary>The components T on (or above) the colliders of layer <paramref name="layerName"/> within <paramref name="range"/> of the model's chest.</summary>
    public List<T> GetNeighboring<T>(string layerName, float range) where T : class
    {
        var found = new List<T>();
        GetNeighboring(layerName, range, found);
        return found;
    }

    /// <summary>As <see cref="GetNeighboring{T}(string, float)"/>, into <paramref name="found"/> (cleared first).</summary>
    public void GetNeighboring<T>(string layerName, float range, List<T> found) where T : class
    {
        found.Clear();
        var center = Model.Position + Vector3.UnitY;
        var mask = Scene.Layers.GetMask(layerName);
        Scene.Physics.OverlapSphere(center, range, mask, includeTriggers: true, _overlap);
        foreach (var c in _overlap)
        {
            var t = c.SceneObject.GetComponentInParent<T>();
            if (t is not null) found.Add(t);
        }
        _overlap.Clear();
        Scene.Log.Debug(FoundLines<T>.For(found.Count));
    }

    /// <summary>The search's debug line, built once per type for the counts a search finds: it runs at every decision.</summary>
    private static class FoundLines<T>
    {
        private static readonly string[] Lines = Build(64);

        public static string For(int count) => count < Lines.Length ? Lines[count] : Line(count);

        private static string[] Build(int count)
        {
            var lines = new string[count];
            for (var i = 0; i < count; i++) lines[i] = Line(i);
            return lines;
        }

        private static string Line(int count) => $"Found {count} objects of type {typeof(T).FullName}";
    }

    /// <summary>The group a series of swings strikes: the hit events damage these trees.</summary>
    private void BeginSwings(List<DestructableTree> group)
    {
        _targetTrees.Clear();
        _targetTrees.AddRange(group);
    }

    private bool SwingsGoOn() => AnyTreeStanding(_targetTrees) && !IsAtMaxCapacity;

    private void StartSwing()
    {
        var clips = _lumberjackClass.attackAnimations;
        var clip = clips.Count > 0 ? clips[Scene.Random.Range(0, clips.Count)] : null;
        if (clip is not null)
        {
            if (_animatorOverrideController is not null) _animatorOverrideController[AxeSwingSlot] = clip;
            _animator.SetFloat(AttackSpeedParameter, clip.Length * 1.1f / _lumberjackClass.stats.timeBetweenHits);
        }
        _animator.SetTrigger(AttackParameter);
    }

    /// <summary>A tree that has left the scene no longer counts as standing.</summary>
    private static bool AnyTreeStanding(List<DestructableTree> trees)
    {
        foreach (var t in trees)
            if (t.IsPresent() && !t.IsCompletelyDestroyed) return true;
        return false;
    }

    /// <summary>The swing clip's hit event: the damage lands now, not on the routine's timer.</summary>
    public void OnAnimationHit() => AttemptApplyDamge(_targetTrees);

    public void AttemptApplyDamge(List<DestructableTree> trees)
    {
        // Exactly full still strikes; the parts that come off are then lost.
        if (_logCount > _lumberjackClass.stats.maxCapacity) return;
        var damage = HiringHandler.Instance is { } hiring ? hiring.Damage(_lumberjackClass.stats.damagePerHit) : _lumberjackClass.stats.damagePerHit;
        var source = _animator.SceneObject;
        for (var i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (tree.IsPresent()) tree.ApplyDamage(damage, source);
        }
    }

    /// <summary>
    /// Stacks <paramref name="count"/> logs from the pool on the back, in columns of six; beyond the capacity
    /// only with <paramref name="forceCollect"/>, otherwise the rest are lost.
    /// </summary>
    public void CollectLogs(int count, bool forceCollect)
    {
        StopSelling();
        for (var k = 0; k < count; k++)
        {
            var max = _lumberjackClass.stats.maxCapacity;
            if (!forceCollect && _logCount >= max) break;
            if (_logObjectPool is null) break;
            var log = _logObjectPool.Get().Transform;
            log.SetParent(_logContainer, worldPositionStays: false);
            log.LocalRotation = Quaternion.Identity;
            var n = _logCount;
            log.LocalPosition = new Vector3(0f, LogSpacing * (n % LogsPerColumn), -LogSpacing * (n / LogsPerColumn));
            _logCount = _logContainer.ChildCount;
            if (_logCount >= max) Scene.Events.Send(GameEvents.CapacityReached, this);
            log.LocalScale = Vector3.Zero;
            log.ScaleTo(Vector3.One, LogGrowSeconds);
            Scene.Events.Send(GameEvents.TreePartCollected);
        }
        RefreshCollisionHighlight();
    }
}

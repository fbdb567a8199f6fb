using System.Collections;
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// The work routines. A lumberjack starts them at every drop, every load, every group of trees and every sale (some
/// five starts a second with a crew of 20 on the largest island), and a body made for each start (40 to 56 bytes)
/// would be garbage soon after. So each is made once as an enumerable and every run takes its body from there: the
/// compiler's body of an enumerable hands itself out again once the scheduler has disposed its last run. What
/// changes from run to run (the trees in reach, the shop, the pace of the sales) is read from the lumberjack by the
/// run's first step, which runs at its start.
/// </summary>
public sealed partial class LumberjackController
{
    private readonly RunBodies _chopping;
    private readonly RunBodies _swinging;
    private readonly RunBodies _selling;
    private readonly RunBodies _sales;
    private readonly List<DestructableTree> _orderedTrees = new();
    private readonly List<float> _treeDistances = new();
    private readonly List<DestructableTree> _group = new();
    private readonly WaitForSeconds _swingWait = new(0f);
    private readonly WaitForSeconds _saleWait = new(0f);
    /// <summary>Where the next sell run sells; read by its first step.</summary>
    private ShopHandler? _sellTo;
    /// <summary>The shop and pace of the sale a sell run starts next; read by the sale's first step.</summary>
    private ShopHandler? _saleTo;
    private float _saleInterval;

    /// <summary>
    /// Two enumerables of one routine, taken in turn: a run often ends in the same pass of the scheduler in which the
    /// next of its kind starts, and the ended one is disposed (free again) only at the pass's end. Should the one
    /// taken still be busy, it makes a fresh body: an allocation, never a body shared by two runs.
    /// </summary>
    private sealed class RunBodies(IEnumerable first, IEnumerable second)
    {
        private bool _takeSecond;

        public IEnumerator Next()
        {
            _takeSecond = !_takeSecond;
            return (_takeSecond ? second : first).GetEnumerator();
        }
    }

    private RoutineHandle StartChopRun() => StartRoutine(_chopping.Next());

    private RoutineHandle StartSellRun(ShopHandler shop)
    {
        _sellTo = shop;
        return StartRoutine(_selling.Next());
    }

    /// <summary>
    /// Walks the trees found in reach in groups of the class's size, nearest the first tree first, and swings at each
    /// group; then turns back and sells.
    /// </summary>
    private IEnumerable ChopTrees()
    {
        StopSelling();
        Order(_neighbourTrees);
        var next = 0;
        while (next < _orderedTrees.Count)
        {
            var size = Math.Max(1, _lumberjackClass.stats.treesPerHit);
            var taken = Math.Min(size, _orderedTrees.Count - next);
            _group.Clear();
            for (var k = next; k < next + taken; k++)
                if (_orderedTrees[k].IsPresent()) _group.Add(_orderedTrees[k]);
            if (_group.Count > 0)
            {
                if (IsAtMaxCapacity) break;
                var mean = Vector3.Zero;
                foreach (var t in _group) mean += t.Transform.Position;
                mean /= _group.Count;
                BodyTransform.LookAtYOnly(mean, TurnToTreesSeconds);
                // A group with nothing left standing (felled while the ones before it were worked) would end its
                // swings before the first: it is passed over here, without a run.
                BeginSwings(_group);
                if (SwingsGoOn()) yield return _swinging.Next();
            }
            next += taken;
        }
        _orderedTrees.Clear();
        _group.Clear();
        BodyTransform.RotateTo(MathUtil.FromEuler(0f, 180f, 0f), TurnBackSeconds);
        StartSelling();
    }

    /// <summary>By distance from the first tree, a stable sort: equal distances keep the order the search found them in.</summary>
    private void Order(List<DestructableTree> trees)
    {
        _orderedTrees.Clear();
        _treeDistances.Clear();
        var first = trees[0].Transform.Position;
        foreach (var t in trees)
        {
            var d = Vector3.Distance(t.Transform.Position, first);
            var at = _orderedTrees.Count;
            while (at > 0 && _treeDistances[at - 1].CompareTo(d) > 0) at--;
            _orderedTrees.Insert(at, t);
            _treeDistances.Insert(at, d);
        }
    }

    /// <summary>
    /// Swings at the lumberjack's target trees until every one of them is down or the stack is full; one swing lasts
    /// exactly the class's time between hits, read at every wait, so a promotion mid-series takes effect at once.
    /// </summary>
    private IEnumerable DoChopTrees()
    {
        while (SwingsGoOn())
        {
            StartSwing();
            yield return SwingWait(0.25f);
            if (_trailRenderer is not null) _trailRenderer.Emitting = true;
            yield return SwingWait(0.375f);
            if (_trailRenderer is not null) _trailRenderer.Emitting = false;
            yield return SwingWait(0.375f);
        }
    }

    private WaitForSeconds SwingWait(float share)
    {
        _swingWait.Seconds = share * _lumberjackClass.stats.timeBetweenHits;
        return _swingWait;
    }

    /// <summary>Sells the stacked logs one by one, newest first, then goes back to chopping.</summary>
    private IEnumerable SellLogs()
    {
        var shop = _sellTo!;
        _sellTo = null;
        StopChopping();
        // Up to 25 logs go 0.1 s apart, 25 to 250 share 2.5 s, more go 0.01 s apart.
        var interval = Math.Clamp(2.5f / _logCount, 0.01f, 0.1f);
        while (_logCount > 0)
        {
            // Between two sales nothing is in flight unpaid, so the count is what the back shows. Logs stacked
            // or dropped meanwhile (a merge during forced selling) put the two apart: the count is set from the
            // stack, so logs that do not exist are not paid for and no stacked log is left unsold.
            _logCount = _logContainer.ChildCount;
            if (_logCount == 0) break;
            _saleTo = shop;
            _saleInterval = interval;
            yield return _sales.Next();
        }
        StartChopping();
        if (_logCount <= 0)
        {
            Scene.Events.Send(GameEvents.SoldAllLogs);
            StopSelling();
        }
    }

    /// <summary>Sends the newest log flying to the shop and pays for it one interval after it left.</summary>
    private IEnumerable SellLog()
    {
        var shop = _saleTo!;
        _saleTo = null;
        if (!SendLog(shop)) yield break;
        _saleWait.Seconds = _saleInterval;
        yield return _saleWait;
        PayForLog(shop);
    }
}

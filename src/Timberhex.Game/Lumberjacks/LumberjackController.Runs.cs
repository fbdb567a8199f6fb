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
/// The bodies of the work routines, written out as reusable steppers: a lumberjack starts them at every drop,
/// every load and every sale, and a body made for each start would be garbage soon after. The scheduler
/// disposes a body when its run is over, which puts it back on its lumberjack's shelf for the next run.
/// </summary>
public sealed partial class LumberjackController
{
    /// <summary>
    /// A work routine's body that goes back on its lumberjack's shelf when its run is over: the scheduler disposes
    /// it then, and a second dispose (a run stopped after it ended) must not shelve it twice.
    /// </summary>
    private abstract class ShelvedRun : IEnumerator, IDisposable
    {
        private bool _shelved;

        public virtual object? Current { get; protected set; }

        public abstract bool MoveNext();

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_shelved) return;
            _shelved = true;
            Shelve();
        }

        /// <summary>Taken out again by a new run.</summary>
        protected void Rearm() => _shelved = false;

        /// <summary>Lets go of the run's references and puts the body back on the shelf.</summary>
        protected abstract void Shelve();
    }

    /// <summary>
    /// Walks the trees in groups of the class's size, nearest the first tree first, and swings at each group;
    /// then turns back and sells.
    /// </summary>
    private sealed class ChopRun(LumberjackController unit) : ShelvedRun
    {
        private readonly List<DestructableTree> _ordered = new();
        private readonly List<float> _distances = new();
        private readonly List<DestructableTree> _group = new();
        private List<DestructableTree>? _trees;
        private int _state;
        private int _next;
        private int _taken;

        public void MakeRoom(int trees)
        {
            _ordered.EnsureCapacity(trees);
            _distances.EnsureCapacity(trees);
            _group.EnsureCapacity(trees);
        }

        public ChopRun Begin(List<DestructableTree> trees)
        {
            _trees = trees;
            _state = 0;
            Rearm();
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    unit.StopSelling();
                    Order(_trees!);
                    _trees = null;
                    _next = 0;
                    break;
                case 1:
                    // Back from a group's swings.
                    _next += _taken;
                    break;
                default:
                    return false;
            }
            while (_next < _ordered.Count)
            {
                var size = Math.Max(1, unit._lumberjackClass.stats.treesPerHit);
                _taken = Math.Min(size, _ordered.Count - _next);
                _group.Clear();
                for (var k = _next; k < _next + _taken; k++)
                    if (_ordered[k].IsPresent()) _group.Add(_ordered[k]);
                if (_group.Count > 0)
                {
                    if (unit.IsAtMaxCapacity) break;
                    var mean = Vector3.Zero;
                    foreach (var t in _group) mean += t.Transform.Position;
                    mean /= _group.Count;
                    unit.BodyTransform.LookAtYOnly(mean, TurnToTreesSeconds);
                    // A group with nothing left standing (felled while the ones before it were worked) would end its
                    // swings before the first: that is done here, as the swing run would do it, without a run. A walk
                    // past many such groups in one pass would otherwise take a body from the shelf for each, as the
                    // ended ones go back only at the end of the pass.
                    unit.BeginSwings(_group);
                    if (!unit.SwingsGoOn())
                    {
                        _next += _taken;
                        continue;
                    }
                    _state = 1;
                    Current = (unit._swingRuns.TryPop(out var swings) ? swings : new SwingRun(unit)).Begin();
                    return true;
                }
                _next += _taken;
            }
            _state = 2;
            Current = null;
            _ordered.Clear();
            _group.Clear();
            unit.BodyTransform.RotateTo(MathUtil.FromEuler(0f, 180f, 0f), TurnBackSeconds);
            unit.StartSelling();
            return false;
        }

        /// <summary>By distance from the first tree, a stable sort: equal distances keep the order the search found them in.</summary>
        private void Order(List<DestructableTree> trees)
        {
            _ordered.Clear();
            _distances.Clear();
            var first = trees[0].Transform.Position;
            foreach (var t in trees)
            {
                var d = Vector3.Distance(t.Transform.Position, first);
                var at = _ordered.Count;
                while (at > 0 && _distances[at - 1].CompareTo(d) > 0) at--;
                _ordered.Insert(at, t);
                _distances.Insert(at, d);
            }
        }

        protected override void Shelve()
        {
            _trees = null;
            Current = null;
            _ordered.Clear();
            _group.Clear();
            unit._chopRuns.Push(this);
        }
    }

    /// <summary>
    /// Swings at the lumberjack's target trees until every one of them is down or the stack is full; one swing lasts
    /// exactly the class's time between hits. The chop run has set the targets already: it had to know whether any
    /// stood before it took this run from the shelf.
    /// </summary>
    private sealed class SwingRun(LumberjackController unit) : ShelvedRun
    {
        private readonly WaitForSeconds _wait = new(0f);
        private int _state;

        public override object? Current => _state is 1 or 2 or 3 ? _wait : null;

        public SwingRun Begin()
        {
            _state = 0;
            Rearm();
            return this;
        }

        public override bool MoveNext()
        {
            var timeBetweenHits = unit._lumberjackClass.stats.timeBetweenHits;
            switch (_state)
            {
                case 0:
                    break;
                case 1:
                    if (unit._trailRenderer is not null) unit._trailRenderer.Emitting = true;
                    _wait.Seconds = 0.375f * timeBetweenHits;
                    _state = 2;
                    return true;
                case 2:
                    if (unit._trailRenderer is not null) unit._trailRenderer.Emitting = false;
                    _wait.Seconds = 0.375f * timeBetweenHits;
                    _state = 3;
                    return true;
                case 3:
                    break;
                default:
                    return false;
            }
            if (!unit.SwingsGoOn())
            {
                _state = 4;
                return false;
            }
            unit.StartSwing();
            _wait.Seconds = 0.25f * unit._lumberjackClass.stats.timeBetweenHits;
            _state = 1;
            return true;
        }

        protected override void Shelve()
        {
            _state = 4;
            unit._swingRuns.Push(this);
        }
    }

    /// <summary>Sells the stacked logs one by one, newest first, then goes back to chopping.</summary>
    private sealed class SellRun(LumberjackController unit) : ShelvedRun
    {
        private ShopHandler? _shop;
        private float _interval;
        private int _state;

        public SellRun Begin(ShopHandler shop)
        {
            _shop = shop;
            _state = 0;
            Rearm();
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    unit.StopChopping();
                    // Up to 25 logs go 0.1 s apart, 25 to 250 share 2.5 s, more go 0.01 s apart.
                    _interval = Math.Clamp(2.5f / unit._logCount, 0.01f, 0.1f);
                    break;
                case 1:
                    break;
                default:
                    return false;
            }
            if (unit._logCount > 0)
            {
                // Between two sales nothing is in flight unpaid, so the count is what the back shows. Logs stacked
                // or dropped meanwhile (a merge during forced selling) put the two apart: the count is set from the
                // stack, so logs that do not exist are not paid for and no stacked log is left unsold.
                unit._logCount = unit._logContainer.ChildCount;
                if (unit._logCount != 0)
                {
                    _state = 1;
                    Current = (unit._saleRuns.TryPop(out var sale) ? sale : new SaleRun(unit)).Begin(_shop!, _interval);
                    return true;
                }
            }
            _state = 2;
            Current = null;
            unit.StartChopping();
            if (unit._logCount <= 0)
            {
                unit.Scene.Events.Send(GameEvents.SoldAllLogs);
                unit.StopSelling();
            }
            return false;
        }

        protected override void Shelve()
        {
            _shop = null;
            Current = null;
            _state = 2;
            unit._sellRuns.Push(this);
        }
    }

    /// <summary>Sends the newest log flying to the shop and pays for it one interval after it left.</summary>
    private sealed class SaleRun(LumberjackController unit) : ShelvedRun
    {
        private readonly WaitForSeconds _wait = new(0f);
        private ShopHandler? _shop;
        private int _state;

        public override object? Current => _state == 1 ? _wait : null;

        public SaleRun Begin(ShopHandler shop, float interval)
        {
            _shop = shop;
            _wait.Seconds = interval;
            _state = 0;
            Rearm();
            return this;
        }

        public override bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    if (!unit.SendLog(_shop!))
                    {
                        _state = 2;
                        return false;
                    }
                    _state = 1;
                    return true;
                case 1:
                    _state = 2;
                    unit.PayForLog(_shop!);
                    return false;
                default:
                    return false;
            }
        }

        protected override void Shelve()
        {
            _shop = null;
            _state = 2;
            unit._saleRuns.Push(this);
        }
    }
}

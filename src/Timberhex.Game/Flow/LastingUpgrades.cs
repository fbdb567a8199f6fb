using Timberhex.Game.Contracts;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// The upgrades bought with coins that outlive an island: each one's level is kept under its own save key, and its
/// value is handed to what it changes (the coins a log brings, the damage of a swing, the class a hire arrives in).
/// A purchase takes the price off the money and raises the level in the same frame, so the save that reaches the
/// disk holds both or neither.
/// </summary>
public sealed class LastingUpgrades : Component
{
    // Authored configuration: the upgrades in screen order, each with its effect and the value it is bound to.
    internal readonly List<Upgrade> _upgrades = new();
    internal readonly List<UpgradeEffect> _effects = new();
    internal readonly List<SharedFloat> _values = new();
    internal SharedInt _totalMoney = new("totalMoney");
    internal SharedInt _logValue = new("logValue", 1);
    internal SharedFloat _chopBonus = new("chopBonus");
    internal SharedFloat _recruitClass = new("recruitClass");

    // Runtime state.
    private readonly List<Action<float>> _appliers = new();

    public IReadOnlyList<Upgrade> Upgrades => _upgrades;
    public IReadOnlyList<UpgradeEffect> Effects => _effects;
    /// <summary>Purchases since start (balancing).</summary>
    public int Purchases { get; private set; }
    /// <summary>Coins spent on purchases since start (balancing).</summary>
    public long CoinsSpent { get; private set; }

    protected override void OnCreated()
    {
        for (var i = 0; i < _upgrades.Count; i++)
        {
            var effect = _effects[i];
            Action<float> apply = v => Apply(effect, v);
            _appliers.Add(apply);
            _values[i].Changed += apply;
            apply(_values[i].Value);
        }
    }

    protected override void OnDestroyed()
    {
        for (var i = 0; i < _appliers.Count; i++) _values[i].Changed -= _appliers[i];
        _appliers.Clear();
    }

    private void Apply(UpgradeEffect effect, float value)
    {
        switch (effect)
        {
            case UpgradeEffect.LogValue:
                _logValue.Value = Math.Max(1, (int)value);
                break;
            case UpgradeEffect.ChopStrength:
                _chopBonus.Value = Math.Max(0f, value);
                break;
            case UpgradeEffect.RecruitClass:
                _recruitClass.Value = Math.Max(0f, value);
                break;
        }
    }

    /// <summary>What the next purchase of upgrade <paramref name="index"/> costs.</summary>
    public int PriceOf(int index)
    {
        var u = _upgrades[index];
        return (int)u.CalculatePriceAtUpgradeLevel(u.CurrentLevel);
    }

    /// <summary>The value after the next purchase of upgrade <paramref name="index"/>.</summary>
    public float NextValueOf(int index)
    {
        var u = _upgrades[index];
        return u.CalculateValueAtUpgradeLevel(u.CurrentLevel < int.MaxValue ? u.CurrentLevel + 1 : u.CurrentLevel);
    }

    public static bool IsAtBest(Upgrade upgrade) => upgrade.CurrentLevel >= upgrade.MaxLevel;

    /// <summary>
    /// The money a purchase may spend: a hire counting down is paid in full first, and coins still on their way
    /// from the shop are not there yet.
    /// </summary>
    public int SpendableMoney => HiringHandler.Instance is { } hiring && ReferenceEquals(hiring.TotalMoney, _totalMoney)
        ? hiring.SettledMoney
        : _totalMoney.Value;

    public PurchaseBlock Check(int index)
    {
        var u = _upgrades[index];
        if (IsAtBest(u)) return PurchaseBlock.AtBest;
        return SpendableMoney < PriceOf(index) ? PurchaseBlock.TooDear : PurchaseBlock.None;
    }

    /// <summary>Buys one level of upgrade <paramref name="index"/> when it can be bought; true when it was.</summary>
    public bool Buy(int index)
    {
        if (index < 0 || index >= _upgrades.Count || Check(index) != PurchaseBlock.None) return false;
        var price = PriceOf(index);
        // The level first: were the two ever written apart, the player would keep the upgrade, never lose the coins.
        _upgrades[index].DoUpgrade();
        _totalMoney.Value -= price;
        var manager = IGameContext.Instance;
        if (manager is not null) manager.SaveMoney(-1);
        else SaveFormat.TotalMoney.Save(Scene.SaveStore, _totalMoney.Value);
        Purchases++;
        CoinsSpent += price;
        Scene.Log.Info($"Bought {_upgrades[index].Name} level {_upgrades[index].CurrentLevel} for {price}");
        return true;
    }
}

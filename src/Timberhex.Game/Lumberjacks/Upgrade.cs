using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// One purchasable progression, shared by reference: a level stored under its own save key, and at each
/// level a value and a price that grow from a base to a maximum along authored curves.
/// Values and prices are whole numbers, halves rounded to the even neighbour.
/// </summary>
public sealed class Upgrade
{
    public string upgradeName = "";
    public string upgradeLevelKey = "";
    public string description = "";
    /// <summary>Name of the icon sprite.</summary>
    public string? icon;
    public int maxLevel = 999;
    public bool overrideStartValue;
    public float startingValue;
    public float baseValue;
    public float maxValue;
    public AnimationCurve valueIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float basePrice;
    public float maxPrice;
    public AnimationCurve priceIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public ValueReference<int> currentUpgradeLevel = new(1);
    public ValueReference<float> currentUpgradeValue = new(0f);
    public ValueReference<int> currentUpgradePrice = new(0);

    private SaveStore? _store;
    private IntSaveKey? _key;
    private SharedValue<int>? _watchedLevel;
    private readonly Action<int> _onLevelChanged;

    public Upgrade() => _onLevelChanged = _ => UpdateValues();

    public string Name => upgradeName;
    public string Description => description;
    public string? Icon => icon;
    public int MaxLevel => maxLevel;

    public int CurrentLevel
    {
        get => currentUpgradeLevel.Value;
        private set => currentUpgradeLevel.Value = value;
    }

    public float CurrentValue
    {
        get => currentUpgradeValue.Value;
        private set => currentUpgradeValue.Value = value;
    }

    /// <summary>Stored as the whole part in the shared int.</summary>
    public float CurrentPrice
    {
        get => currentUpgradePrice.Value;
        private set => currentUpgradePrice.Value = (int)value;
    }

    /// <summary>
    /// The asset's load: the level saved under <see cref="upgradeLevelKey"/> (1 when there is none), then the
    /// values for it. From then on the value and price follow the level whoever changes it (the game manager
    /// puts the hire level back to 1 on an empty board), so a price bound elsewhere never goes stale.
    /// </summary>
    public void Load(SaveStore store, DebugLog? log = null)
    {
        _store = store;
        _key = SaveFormat.UpgradeLevel.Named(upgradeLevelKey);
        CurrentLevel = _key.Load(store, log);
        Watch(currentUpgradeLevel.Shared);
        UpdateValues();
    }

    public float CalculateValueAtUpgradeLevel(int level)
    {
        if (level == 1 && overrideStartValue) return startingValue;
        return Grow(baseValue, maxValue, valueIncrementCurve, level);
    }

    public float CalculatePriceAtUpgradeLevel(int level) => Grow(basePrice, maxPrice, priceIncrementCurve, level);

    public void UpdateValues()
    {
        var level = CurrentLevel;
        CurrentValue = CalculateValueAtUpgradeLevel(level);
        CurrentPrice = CalculatePriceAtUpgradeLevel(level);
    }

    /// <summary>One level up, stored at once in the save store the upgrade was loaded from.</summary>
    public void DoUpgrade()
    {
        if (CurrentLevel < int.MaxValue) CurrentLevel += 1;
        if (_store is not null) _key?.Save(_store, CurrentLevel);
        UpdateValues();
    }

    /// <summary>Progress along the curve: level 1 at 0, <see cref="maxLevel"/> and beyond at 1.</summary>
    public float Progress(int level)
    {
        if (maxLevel <= 1) return 0f;
        var t = (level - 1d) / (maxLevel - 1d);
        return (float)Math.Clamp(t, 0d, 1d);
    }

    private float Grow(float from, float to, AnimationCurve? curve, int level)
    {
        var t = Progress(level);
        var share = Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f);
        var v = from + ((double)to - from) * share;
        return (float)Math.Round(v, MidpointRounding.ToEven);
    }

    private void Watch(SharedValue<int>? level)
    {
        if (ReferenceEquals(level, _watchedLevel)) return;
        if (_watchedLevel is not null) _watchedLevel.Changed -= _onLevelChanged;
        _watchedLevel = level;
        if (level is not null) level.Changed += _onLevelChanged;
    }

    public override string ToString() => $"{upgradeName} (level {CurrentLevel})";
}

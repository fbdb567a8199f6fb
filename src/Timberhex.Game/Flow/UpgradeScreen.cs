using System.Globalization;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// The screen where coins buy lasting upgrades, reached between islands from the level-complete card and from the
/// pause panel: each upgrade with its level, what it gives now and what the next level gives, and its price on
/// a button that says why when it cannot be pressed. Back closes it and leaves what was under it as it was.
/// </summary>
public sealed class UpgradeScreen : Component
{
    public const string TooDearStatus = "not enough coins";
    public const string AtBestStatus = "at its best";
    public const string ReadyStatus = "buy";

    // Authored configuration.
    internal SceneObject? _panel;
    internal Button? _backButton;
    /// <summary>Opens the collection of classes over this screen.</summary>
    internal Button? _classesButton;
    /// <summary>Opens the records screen over this screen.</summary>
    internal Button? _recordsButton;
    internal Text? _moneyText;
    internal LastingUpgrades? _upgrades;
    internal readonly List<UpgradeRow> _rows = new();
    internal IReadOnlyList<LumberjackClass> _classes = Array.Empty<LumberjackClass>();
    internal SharedInt _totalMoney = new("totalMoney");

    // Runtime state.
    private readonly Action<int> _onMoney;
    private bool _dirty = true;

    public UpgradeScreen() => _onMoney = _ => _dirty = true;

    public bool IsShown => _panel is { ActiveSelf: true };
    public Button? BackButton => _backButton;
    public LastingUpgrades? Upgrades => _upgrades;
    /// <summary>The buy button of each upgrade, in the upgrades' order.</summary>
    public Button BuyButton(int index) => _rows[index].Buy;
    public string StatusOf(int index) => _rows[index].Status.Value;
    public string GivesOf(int index) => _rows[index].Gives.Value;

    protected override void OnCreated()
    {
        _backButton?.Clicked.Add(Close);
        for (var i = 0; i < _rows.Count; i++)
        {
            var index = i;
            _rows[i].Buy.Clicked.Add(() => Buy(index));
        }
        _panel?.SetActive(false);
    }

    protected override void OnEnabled() => _totalMoney.Changed += _onMoney;

    protected override void OnDisabled() => _totalMoney.Changed -= _onMoney;

    protected override void OnLateUpdate()
    {
        if (_dirty && IsShown) Refresh();
    }

    public void Open()
    {
        if (IsShown) return;
        _panel?.SetActive(true);
        Refresh();
        Scene.Log.Info("Upgrades shown");
    }

    public void Close()
    {
        if (!IsShown) return;
        _panel?.SetActive(false);
        // What was bought is on its way to the disk already; the rest of the state goes with it now.
        Scene.SaveStore.FlushNow();
    }

    private void Buy(int index)
    {
        if (_upgrades is null || !_upgrades.Buy(index)) return;
        Refresh();
    }

    public void Refresh()
    {
        _dirty = false;
        if (_upgrades is null) return;
        var inv = CultureInfo.InvariantCulture;
        if (_moneyText is not null) _moneyText.Value = _upgrades.SpendableMoney.ToString(inv);
        for (var i = 0; i < _rows.Count && i < _upgrades.Upgrades.Count; i++)
        {
            var row = _rows[i];
            var upgrade = _upgrades.Upgrades[i];
            var block = _upgrades.Check(i);
            var best = block == PurchaseBlock.AtBest;
            row.Level.Value = "Level " + Math.Min(upgrade.CurrentLevel, upgrade.MaxLevel).ToString(inv) + " of " + upgrade.MaxLevel.ToString(inv);
            var effect = _upgrades.Effects[i];
            var now = Describe(effect, upgrade.CurrentValue);
            row.Gives.Value = best ? now : now + "\nnext: " + Describe(effect, _upgrades.NextValueOf(i));
            row.Price.Value = best ? "MAX" : _upgrades.PriceOf(i).ToString(inv);
            row.Buy.Interactable = block == PurchaseBlock.None;
            row.Status.Value = block switch
            {
                PurchaseBlock.AtBest => AtBestStatus,
                PurchaseBlock.TooDear => TooDearStatus,
                _ => ReadyStatus,
            };
        }
    }

    /// <summary>What a value of the effect means in play, in a player's words.</summary>
    private string Describe(UpgradeEffect effect, float value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (effect)
        {
            case UpgradeEffect.LogValue:
                var coins = Math.Max(1, (int)value);
                return coins == 1 ? "1 coin a log" : coins.ToString(inv) + " coins a log";
            case UpgradeEffect.ChopStrength:
                return "+" + ((int)value).ToString(inv) + "% chop damage";
            default:
                if (_classes.Count == 0) return "hires of class " + ((int)value + 1).ToString(inv);
                var c = _classes[Math.Clamp((int)value, 0, _classes.Count - 1)];
                return "hires arrive as " + c.name + " (" + (c.level + 1).ToString(inv) + ")";
        }
    }
}

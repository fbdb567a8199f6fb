using System.Globalization;
using Timberhex.Game.Contracts;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// The button of an upgrade: its icon, name, level and price, and an overlay over it while the purchase is
/// not possible. Pressing it hires one lumberjack at the current price and raises the upgrade's level.
/// The view keeps itself current: it redraws when the money or the level changes, and when the game state,
/// a hire's progress or the size of the crew does (checked once a frame, after the tweens have run).
/// </summary>
public sealed class UpgradeView : Component
{
    // Authored configuration.
    internal Image? upgradeImage;
    internal Text? upgradeName;
    internal Text? upgradeLevel;
    internal Text? upgradeCost;
    /// <summary>Optional: what a press does, or why it cannot ("not enough coins", "no free tile").</summary>
    internal Text? upgradeStatus;
    internal Upgrade? upgrade;
    internal SharedInt? totalMoney;
    internal SceneObject? disabledOverlay;

    // Runtime state.
    private readonly Action<int> _onValueChanged;
    private SharedInt? _watchedMoney;
    private SharedValue<int>? _watchedLevel;
    private bool _dirty = true;
    private bool _shownActive;
    private bool _shownHiring;
    private bool _shownNoCrew;
    private bool _shownHandler;
    private bool _shownBoardFull;
    // Each level and price is written out once: the view refreshes with every coin, and the hire level comes back
    // to 1 on every island. The first levels' are written when the view first shows (see PrepareLabels).
    private const int PreparedLevels = 64;
    private const int MaxPriceLabels = 256;
    private readonly Dictionary<int, string> _levelLabels = new(PreparedLevels);
    private readonly Dictionary<float, string> _priceLabels = new(MaxPriceLabels);

    public const string ReadyStatus = "new lumberjack";
    public const string PoorStatus = "not enough coins";
    public const string BoardFullStatus = "no free tile";
    public const string HiringStatus = "hiring\u2026";

    public UpgradeView() => _onValueChanged = _ => _dirty = true;

    /// <summary>The price as shown: the upgrade's price, or all the money for a player with no lumberjack.</summary>
    public float ShownPrice { get; private set; }
    public bool IsOverlayShown => disabledOverlay is { ActiveSelf: true };

    protected override void OnEnabled()
    {
        _watchedMoney = totalMoney;
        if (_watchedMoney is not null) _watchedMoney.Changed += _onValueChanged;
        _watchedLevel = upgrade?.currentUpgradeLevel.Shared;
        if (_watchedLevel is not null) _watchedLevel.Changed += _onValueChanged;
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_watchedMoney is not null) _watchedMoney.Changed -= _onValueChanged;
        if (_watchedLevel is not null) _watchedLevel.Changed -= _onValueChanged;
        _watchedMoney = null;
        _watchedLevel = null;
    }

    protected override void OnFirstActive()
    {
        PrepareLabels();
        Refresh();
    }

    /// <summary>
    /// The labels of the first levels and their prices, written out before play: a hire then shows its new level
    /// and price without writing text in the middle of play (an island rarely sees more hires than these).
    /// </summary>
    private void PrepareLabels()
    {
        if (upgrade is null) return;
        for (var level = 0; level < PreparedLevels; level++)
        {
            LevelLabel(level);
            PriceLabel(upgrade.CalculatePriceAtUpgradeLevel(level));
        }
    }

    // After the tweens: the money counted down by a hire is on the button in the same frame.
    protected override void OnLateUpdate()
    {
        var manager = IGameContext.Instance;
        var hiring = HiringHandler.Instance;
        var active = manager?.GameActive ?? false;
        var noCrew = manager is null || manager.Units.Count == 0;
        var performing = hiring?.PerformingHire ?? false;
        var hasHandler = hiring is not null;
        var boardFull = IsBoardFull(manager);
        if (!_dirty && active == _shownActive && performing == _shownHiring && noCrew == _shownNoCrew && hasHandler == _shownHandler
            && boardFull == _shownBoardFull) return;
        Refresh();
    }

    public void Refresh()
    {
        var manager = IGameContext.Instance;
        var hiring = HiringHandler.Instance;
        _dirty = false;
        _shownActive = manager?.GameActive ?? false;
        _shownNoCrew = manager is null || manager.Units.Count == 0;
        _shownHiring = hiring?.PerformingHire ?? false;
        _shownHandler = hiring is not null;
        _shownBoardFull = IsBoardFull(manager);
        if (totalMoney is null || hiring is null || upgrade is null) return;

        if (upgradeImage is not null) upgradeImage.Sprite = upgrade.Icon;
        if (upgradeName is not null) upgradeName.Value = upgrade.Name;
        if (upgradeLevel.IsPresent()) upgradeLevel!.Value = LevelLabel(upgrade.CurrentLevel);

        var money = totalMoney.Value;
        var price = upgrade.CalculatePriceAtUpgradeLevel(upgrade.CurrentLevel);
        if (_shownNoCrew && price > money) price = money;
        ShownPrice = price;
        if (upgradeCost is not null) upgradeCost.Value = PriceLabel(price);

        var blocked = price > money || _shownHiring || !_shownActive || _shownBoardFull;
        disabledOverlay?.SetActive(blocked);
        if (upgradeStatus is not null)
            upgradeStatus.Value = !_shownActive ? "" : _shownHiring ? HiringStatus : _shownBoardFull ? BoardFullStatus
                : price > money ? PoorStatus : ReadyStatus;
    }

    private string LevelLabel(int level)
    {
        if (!_levelLabels.TryGetValue(level, out var label))
        {
            label = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
            _levelLabels.Add(level, label);
        }
        return label;
    }

    private string PriceLabel(float price)
    {
        if (!_priceLabels.TryGetValue(price, out var label))
        {
            label = price.ToString("0.##", CultureInfo.InvariantCulture);
            // A price that follows the money (no crew yet) would fill the table; it is written out each time instead.
            if (_priceLabels.Count < MaxPriceLabels) _priceLabels.Add(price, label);
        }
        return label;
    }

    /// <summary>True when the board has tiles and every one of them is taken (a hire would find no place).</summary>
    private static bool IsBoardFull(IGameContext? manager)
    {
        var rows = manager?.HexGridSpawner?.HexTiles;
        if (rows is null) return false;
        var tiles = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            for (var j = 0; j < row.Count; j++)
            {
                var tile = row[j];
                if (!tile.IsPresent()) continue;
                tiles++;
                if (!tile.IsOccupied) return false;
            }
        }
        return tiles > 0;
    }

    /// <summary>
    /// The purchase: a player with no lumberjack who cannot pay the price pays all their money instead.
    /// The level goes up only when the hire really started (a hire already running, or one refused for want of
    /// a free tile, leaves the level and the money as they were).
    /// </summary>
    public void DoUpgrade()
    {
        var hiring = HiringHandler.Instance;
        if (totalMoney is null || hiring is null || upgrade is null) return;
        var manager = IGameContext.Instance;
        var cost = (int)upgrade.CalculatePriceAtUpgradeLevel(upgrade.CurrentLevel);
        var money = totalMoney.Value;
        var hasCrew = manager is not null && manager.Units.Count >= 1;
        var charge = hasCrew || money >= cost ? cost : money;
        if (money < charge) return;

        var wasHiring = hiring.PerformingHire;
        hiring.HireNewLumberjack(charge);
        if (!wasHiring && hiring.PerformingHire) upgrade.DoUpgrade();
        Refresh();
    }
}

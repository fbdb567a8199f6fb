using Timberhex.Game.Flow;
using Timberhex.Game.Shop;
using Timberhex.Game.Tuning;

namespace Timberhex.Game.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>Coins kept back for the next island's first hires.</summary>
    internal int _upgradeReserve = 25;
    /// <summary>While the next recruit class costs at most this many times the money, the bot saves for it rather than buy anything dearer than a tenth of it.</summary>
    internal int _recruitSaving = 2;

    // The level whose complete card the bot has done its shopping at.
    private int _shoppedAt = -1;

    /// <summary>Presses of a buy button on the upgrade screen.</summary>
    public int UpgradePresses { get; private set; }

    /// <summary>
    /// A good player hires while it pays: the newcomer's share of the coins the standing forest still holds covers
    /// its price. Late in an island the coins are kept for the upgrades instead.
    /// </summary>
    private bool HirePays(float price)
    {
        if (price <= 0f || _crew.Count == 0) return true;
        var logs = 0L;
        foreach (var tree in _standing)
        {
            var parts = tree.TreeParts;
            for (var i = 0; i < parts.Count; i++)
                if (!parts[i].IsDetached) logs += parts[i].logCount;
        }
        var value = Scene.FindFirst<ShopHandler>()?.LogValue ?? 1;
        return logs * value >= (long)(price * (_crew.Count + 1));
    }

    /// <summary>
    /// On the level-complete card, before Next: opens the upgrade screen when something there is worth buying,
    /// buys one at a time as the screen shows prices and states, and goes back when nothing more is.
    /// </summary>
    private bool TryShop(GameScreens screens)
    {
        var screen = screens.UpgradeScreen;
        if (screen?.Upgrades is not { } upgrades) return false;
        var level = GameManager.Instance?.CurrentLevelIndex ?? -1;
        var pick = PickUpgrade(upgrades);
        if (!screen.IsShown)
        {
            if (_shoppedAt == level || pick < 0) return false;
            if (screens.UpgradesButton is not { CanClick: true } open) return false;
            _gesture.Tap(Centre(open), open);
            return true;
        }
        if (pick >= 0 && screen.BuyButton(pick) is { CanClick: true } buy)
        {
            UpgradePresses++;
            _gesture.Tap(Centre(buy), buy);
            return true;
        }
        _shoppedAt = level;
        if (screen.BackButton is not { CanClick: true } back) return false;
        _gesture.Tap(Centre(back), back);
        return true;
    }

    /// <summary>
    /// What a good player buys: the next recruit class as soon as it can be paid (it is the way up the ladder), and
    /// while it is almost within reach only what is cheap beside it; otherwise the cheapest upgrade, keeping a few
    /// coins back for the next island. −1 when nothing is worth buying now.
    /// </summary>
    private int PickUpgrade(LastingUpgrades upgrades)
    {
        var money = upgrades.SpendableMoney - _upgradeReserve;
        var recruit = -1;
        for (var i = 0; i < upgrades.Upgrades.Count; i++)
            if (upgrades.Effects[i] == UpgradeEffect.RecruitClass && upgrades.Check(i) != PurchaseBlock.AtBest) recruit = i;
        var limit = long.MaxValue;
        if (recruit >= 0)
        {
            var price = upgrades.PriceOf(recruit);
            if (price <= money) return recruit;
            if (price <= (long)_recruitSaving * Math.Max(0, money)) limit = price / 4;
        }
        var best = -1;
        var bestPrice = long.MaxValue;
        for (var i = 0; i < upgrades.Upgrades.Count; i++)
        {
            if (i == recruit || upgrades.Check(i) != PurchaseBlock.None) continue;
            var price = upgrades.PriceOf(i);
            if (price > money || price > limit || price >= bestPrice) continue;
            best = i;
            bestPrice = price;
        }
        return best;
    }
}

/*
 * Checks what the hire button shows and when it can be pressed. The constructor builds a field, a
 * hire upgrade tied to the world's shared level and cost, and the view over it; xUnit makes a new
 * instance for each case, so no state carries over. Tests change money, crew, board or game state,
 * run a frame so that the view catches up, then read its texts and overlay.
 */
using Timberhex.Game.Authoring;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Animation;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Lumberjacks;

public sealed class UpgradeViewTests : IDisposable
{
    private readonly TestGame _field = new(TestGameOptions.Field);
    private readonly Upgrade _upgrade;
    private readonly UpgradeView _view;

    public UpgradeViewTests()
    {
        new SceneObject(_field.Scene, "Hiring Handler").AddComponent<HiringHandler>();
        _upgrade = new Upgrade
        {
            upgradeName = "HIRE",
            upgradeLevelKey = "hireLevel",
            icon = "lumberjack",
            maxLevel = 11,
            basePrice = 50f,
            maxPrice = 1050f,
            priceIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        };
        // Bound before Load, so the level and price are published to the world's values. Prices
        // rise by 100 a level from 50, so level 3 costs 250.
        _upgrade.currentUpgradeLevel.Bind(_field.World.HireLevel);
        _upgrade.currentUpgradePrice.Bind(_field.World.HireCost);
        _upgrade.Load(_field.Scene.SaveStore);
        _view = ShopAuthoring.HireButton(_field.World, _upgrade);
        // The button is open only while the game is active, so this has to be set before the first
        // frame.
        _field.Manager.GameActive = true;
        _field.Clock.Frame();
    }

    public void Dispose() => _field.Dispose();

    private string Cost => _view.upgradeCost!.Value;
    private string Status => _view.upgradeStatus!.Value;

    /// <summary>
    /// Runs a frame after the change, because the view is read straight afterwards.
    /// </summary>
    private void Money(int amount)
    {
        _field.World.TotalMoney.Value = amount;
        _field.Clock.Frame();
    }

    /// <summary>
    /// Puts an inactive unit straight into the manager's list. No frame runs here; callers follow
    /// with Money, which runs one.
    /// </summary>
    private void AddCrew() =>
        _field.Manager.Units.Add(new SceneObject(_field.Scene, "Lumberjack", active: false).AddComponent<LumberjackController>());

    /// <summary>
    /// The price shown is the smaller of 50 and the money held: 7 shows 7, and 400 shows 50. Even
    /// with nothing the button stays open, so a player without a crew can still hire.
    /// </summary>
    [Theory]
    [InlineData(7, "7")]
    [InlineData(0, "0")]
    [InlineData(50, "50")]
    [InlineData(400, "50")]
    public void With_no_lumberjack_the_price_is_at_most_all_the_money_and_the_button_is_open(int money, string shown)
    {
        Money(money);
        Assert.Equal(shown, Cost);
        Assert.False(_view.IsOverlayShown);
        Assert.Equal("HIRE", _view.upgradeName!.Value);
        Assert.Equal(UpgradeView.ReadyStatus, Status);
        Assert.Equal("lumberjack", _view.upgradeImage!.Sprite);
    }

    /// <summary>
    /// One unit in the crew ends the reduced price: with 30 in hand the button still asks for 50.
    /// </summary>
    [Fact]
    public void With_a_crew_and_too_little_money_the_overlay_covers_the_button_and_a_press_buys_nothing()
    {
        AddCrew();
        Money(30);
        Assert.Equal("50", Cost);
        Assert.True(_view.IsOverlayShown);

        // The overlay is drawn over the button: a press there reaches no button.
        var ui = _field.Scene.FindFirst<UiInput>()!;
        var centre = _view.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Null(ui.FindButton(centre));

        // Calling the view directly goes round the overlay, so the view itself has to refuse,
        // leaving level and money as they were.
        _view.DoUpgrade();
        Assert.Equal(1, _upgrade.CurrentLevel);
        Assert.Equal(30, _field.World.TotalMoney.Value);

        Money(60);
        Assert.False(_view.IsOverlayShown);
        Assert.Same(_view.GetComponent<Button>(), ui.FindButton(centre));
    }

    /// <summary>
    /// Nothing is called on the view; a changed state and one frame must be enough.
    /// </summary>
    [Fact]
    public void The_overlay_follows_the_game_state_and_the_level_without_being_asked()
    {
        Money(100);
        Assert.False(_view.IsOverlayShown);
        _field.Manager.GameActive = false;
        _field.Clock.Frame();
        Assert.True(_view.IsOverlayShown);
        _field.Manager.GameActive = true;
        _field.Clock.Frame();
        Assert.False(_view.IsOverlayShown);

        _field.World.HireLevel.Value = 3;
        _field.Clock.Frame();
        // There is no crew, so the button shows the 100 held, while the world's cost holds the
        // full 250.
        Assert.Equal("100", Cost);
        Assert.Equal(250, _field.World.HireCost.Value);
    }

    [Fact]
    public void A_closed_button_says_why_and_the_wording_never_names_a_class_level()
    {
        AddCrew();
        Money(30);
        Assert.True(_view.IsOverlayShown);
        Assert.Equal(UpgradeView.PoorStatus, Status);

        Money(60);
        Assert.False(_view.IsOverlayShown);
        Assert.Equal(UpgradeView.ReadyStatus, Status);

        // A full board: nowhere to put a new hire, whatever the money.
        foreach (var tile in _field.Tiles()) _field.AddTree(tile);
        _field.Clock.Frame();
        Assert.True(_view.IsOverlayShown);
        Assert.Equal(UpgradeView.BoardFullStatus, Status);

        // At level 4 the price is 350, above the 60 in hand, and the board is full as well.
        // Whichever reason is shown, neither it nor the name may contain LEVEL.
        _field.World.HireLevel.Value = 4;
        _field.Clock.Frame();
        Assert.DoesNotContain("LEVEL", Status, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("LEVEL", _view.upgradeName!.Value, StringComparison.OrdinalIgnoreCase);
    }
}

using Timberhex.Game.Bindings;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Flow;

/// <summary>
/// The game's screens: asks for the first level at start, shows the start panel ("Level N", tap to play),
/// starts play by itself when a restored level already has a crew, keeps the HUD (money, level, progress)
/// current, and shows the level-complete and retry panels. Each press sends its event once.
/// </summary>
public sealed class GameScreens : Component
{
    // Authored configuration.
    internal SceneObject? _startPanel;
    internal DataTextFormatterInt? _startTitle;
    internal Button? _startButton;
    internal SceneObject? _completePanel;
    internal DataTextFormatterInt? _completeTitle;
    internal Button? _nextButton;
    /// <summary>On the level-complete card: opens the upgrade screen.</summary>
    internal Button? _upgradesButton;
    internal UpgradeScreen? _upgradeScreen;
    /// <summary>The card of a class reached for the first time, and the collection of classes.</summary>
    internal ClassCollection? _classCollection;
    internal LevelRecords? _records;
    internal SceneObject? _failedPanel;
    internal Button? _retryButton;
    internal DataTextFormatterInt? _moneyText;
    internal DataTextFormatterInt? _levelText;
    /// <summary>Under the progress bar's fill: how many trees still stand.</summary>
    internal Text? _treesLeftText;
    /// <summary>"TAP TO PLAY", worded for the pointer at hand.</summary>
    internal Text? _startPrompt;
    /// <summary>The level-complete summary: coins earned on the level, trees cut, time played.</summary>
    internal Text? _coinsEarnedText;
    internal Text? _treesCutText;
    internal Text? _levelTimeText;
    internal SharedInt _totalMoney = new("totalMoney");
    /// <summary>Share of the level's trees cut down, written every frame; the HUD's bar shows it.</summary>
    internal SharedFloat _levelProgress = new("levelProgress");
    /// <summary>The level's coins and play time, which the manager saves and restores with the level.</summary>
    internal LevelTally _levelTally = new();

    // Runtime state.
    private int _lastMoney;
    private readonly Action<GameEvent> _onMessage;
    private readonly Action<int> _onMoney;
    private bool _loading;
    private bool _playing;

    public GameScreens()
    {
        _onMessage = OnMessage;
        _onMoney = OnMoney;
    }

    public Button? StartButton => _startButton;
    public Button? NextButton => _nextButton;
    public Button? RetryButton => _retryButton;
    public Button? UpgradesButton => _upgradesButton;
    public UpgradeScreen? UpgradeScreen => _upgradeScreen;
    public ClassCollection? ClassCollection => _classCollection;
    public LevelRecords? Records => _records;
    /// <summary>Coins credited on the level being played, in this session and in those before it.</summary>
    public int CoinsEarned => _levelTally.CoinsEarned;
    public bool IsStartShown => _startPanel is { ActiveSelf: true };
    public bool IsCompleteShown => _completePanel is { ActiveSelf: true };
    public bool IsFailedShown => _failedPanel is { ActiveSelf: true };
    /// <summary>The main button of the panel shown (Back of the upgrades, start, Next or Retry), which Space and Enter press; null when none is shown.</summary>
    public Button? MainButton =>
        _records is { IsScreenShown: true } ? _records.BackButton
        : _classCollection is { IsScreenShown: true } ? _classCollection.BackButton
        : _upgradeScreen is { IsShown: true } ? _upgradeScreen.BackButton
        : _classCollection is { IsCardShown: true } ? _classCollection.CardButton
        : IsCompleteShown ? _nextButton : IsFailedShown ? _retryButton : IsStartShown ? _startButton : null;

    protected override void OnCreated()
    {
        _startButton?.Clicked.Add(PressStart);
        _nextButton?.Clicked.Add(PressNext);
        _retryButton?.Clicked.Add(PressRetry);
        HideAll();
    }

    protected override void OnEnabled()
    {
        Scene.Events.Subscribe(_onMessage);
        // The counter shows the money as it is whenever it is enabled; this keeps it current in between.
        _totalMoney.Changed += _onMoney;
        _lastMoney = _totalMoney.Value;
    }

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        _totalMoney.Changed -= _onMoney;
    }

    protected override void OnFirstActive() => RequestLoad(GameEvents.LoadLevel);

    /// <summary>The start card's prompt as shown ("CLICK TO PLAY", "PRESS A TO PLAY" …).</summary>
    public string StartPromptText => _startPrompt?.Value ?? "";

    private const string StartPrompt = "TAP TO PLAY";
    private int _promptWordsFor = -1;
    private Input.InputDevices? _devices;

    // The prompt follows what the player picks up while the card is shown.
    private void WordStartPrompt()
    {
        if (_startPrompt is null) return;
        if (!_devices.IsPresent()) _devices = Scene.FindFirst<Input.InputDevices>();
        var version = _devices?.Version ?? 0;
        if (version == _promptWordsFor) return;
        _promptWordsFor = version;
        _startPrompt.Value = Tutorial.PointerWords.ForLastInput(StartPrompt, Scene);
    }

    protected override void OnUpdate()
    {
        if (IsStartShown) WordStartPrompt();
        RefreshProgress();
        if (_playing) _levelTally.AddSeconds(Scene.Time.DeltaTime);
    }

    private void OnMoney(int money)
    {
        _moneyText?.Refresh();
        // Credits count, spending does not; every credit gives the digits a punch the eye catches.
        if (money > _lastMoney)
        {
            if (_playing) _levelTally.AddCoins(money - _lastMoney);
            PunchMoney();
        }
        _lastMoney = money;
    }

    /// <summary>Scale added at the top of the money digits' punch on a credit.</summary>
    public const float CreditPunch = 0.28f;

    private void PunchMoney()
    {
        var digits = _moneyText?.Transform;
        if (digits is null || !digits.SceneObject.ActiveInHierarchy) return;
        // A punch still running ends first, so each credit starts from the normal size.
        digits.CompleteTweens();
        digits.PunchScale(new System.Numerics.Vector3(CreditPunch), 0.35f, 4, 0.6f);
    }

    private void ShowSummary()
    {
        var cut = 0;
        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        if (trees is not null)
            foreach (var tree in trees)
                if (tree.IsPresent() && tree.IsCompletelyDestroyed) cut++;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var coins = _levelTally.CoinsEarned;
        if (_coinsEarnedText is not null) _coinsEarnedText.Value = "+" + coins.ToString(inv) + (coins == 1 ? " coin" : " coins");
        if (_treesCutText is not null) _treesCutText.Value = cut.ToString(inv) + (cut == 1 ? " tree cut" : " trees cut");
        var seconds = (int)Math.Round(_levelTally.PlaySeconds);
        if (_levelTimeText is not null) _levelTimeText.Value = "Time " + (seconds / 60).ToString(inv) + ":" + (seconds % 60).ToString("00", inv);
    }

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.LoadLevel:
            case GameEvents.RestartLevel:
                _loading = true;
                _playing = false;
                HideAll();
                break;
            case GameEvents.LoadingComplete:
                _loading = false;
                RefreshLevel();
                WordStartPrompt();
                if (!_playing) Show(_startPanel);
                break;
            case GameEvents.Play:
                // A restored level with its crew goes on at once.
                if (!_playing) BeginPlay();
                break;
            case GameEvents.PlayLevel:
                if (!_playing) BeginLevelCount();
                _playing = true;
                Hide(_startPanel);
                break;
            case GameEvents.LevelComplete:
                _playing = false;
                _completeTitle?.Refresh();
                ShowSummary();
                if (_nextButton is not null) _nextButton.Interactable = true;
                Hide(_failedPanel);
                Show(_completePanel);
                break;
            case GameEvents.LevelFailed:
                _playing = false;
                if (_retryButton is not null) _retryButton.Interactable = true;
                Hide(_completePanel);
                Show(_failedPanel);
                break;
        }
    }

    private void PressStart()
    {
        if (_playing || _loading) return;
        BeginPlay();
    }

    private void PressNext()
    {
        _upgradeScreen?.Close();
        _classCollection?.CloseScreen();
        _records?.CloseScreen();
        if (_nextButton is not null) _nextButton.Interactable = false;
        RequestLoad(GameEvents.LoadLevel);
    }

    private void PressRetry()
    {
        if (_retryButton is not null) _retryButton.Interactable = false;
        RequestLoad(GameEvents.RestartLevel);
    }

    // The tally itself goes on from where the level's build left it: zero for a new level, the record's for a restored one.
    private void BeginLevelCount() => _lastMoney = _totalMoney.Value;

    private void BeginPlay()
    {
        BeginLevelCount();
        _playing = true;
        Hide(_startPanel);
        Scene.Events.Send(GameEvents.PlayLevel);
    }

    private void RequestLoad(string name)
    {
        if (_loading) return;
        Scene.Events.Send(name);
    }

    private void HideAll()
    {
        Hide(_startPanel);
        Hide(_completePanel);
        Hide(_failedPanel);
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);
    private static void Hide(SceneObject? panel) => panel?.SetActive(false);

    private void RefreshLevel()
    {
        _levelText?.Refresh();
        _startTitle?.Refresh();
    }

    private void RefreshProgress()
    {
        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        if (trees is null || trees.Count == 0)
        {
            _levelProgress.Value = 0f;
            ShowTreesLeft(-1);
            return;
        }
        var down = 0;
        var total = 0;
        foreach (var tree in trees)
        {
            if (!tree.IsPresent()) continue;
            total++;
            if (tree.IsCompletelyDestroyed) down++;
        }
        _levelProgress.Value = total == 0 ? 0f : (float)down / total;
        ShowTreesLeft(total - down);
    }

    private int _shownTreesLeft = -2;
    // Built once: the label changes with every tree cut and must not allocate in play.
    private static readonly string[] TreesLeftLabels = BuildTreesLeftLabels(600);

    private static string[] BuildTreesLeftLabels(int count)
    {
        var labels = new string[count];
        labels[0] = "all trees down";
        labels[1] = "1 tree left";
        for (var i = 2; i < count; i++) labels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " trees left";
        return labels;
    }

    private void ShowTreesLeft(int left)
    {
        if (_treesLeftText is null || left == _shownTreesLeft) return;
        _shownTreesLeft = left;
        _treesLeftText.Value = left < 0 ? "" : left < TreesLeftLabels.Length ? TreesLeftLabels[left]
            : left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " trees left";
    }
}

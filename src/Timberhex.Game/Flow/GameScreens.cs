using System.Globalization;
using Timberhex.Platform.Events;
using Timberhex.Platform.Scene;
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
    internal SceneObject? _startPanel;
    internal Text? _startTitle;
    internal Button? _startButton;
    internal SceneObject? _completePanel;
    internal Text? _completeTitle;
    internal Button? _nextButton;
    internal SceneObject? _failedPanel;
    internal Button? _retryButton;
    internal Text? _moneyText;
    internal Text? _levelText;
    internal ProgressBar? _progress;
    internal SharedInt _totalMoney = new("totalMoney");
    internal SharedInt _currentLevelIndex = new("currentLevelIndex");

    private readonly Action<GameEvent> _onMessage;
    private readonly Action<int> _onMoney;
    private bool _loading;
    private bool _playing;
    private int _shownMoney = int.MinValue;

    public GameScreens()
    {
        _onMessage = OnMessage;
        _onMoney = _ => RefreshMoney();
    }

    public Button? StartButton => _startButton;
    public Button? NextButton => _nextButton;
    public Button? RetryButton => _retryButton;
    public bool IsStartShown => _startPanel is { ActiveSelf: true };
    public bool IsCompleteShown => _completePanel is { ActiveSelf: true };
    public bool IsFailedShown => _failedPanel is { ActiveSelf: true };
    /// <summary>Between a load request and the end of that load.</summary>
    public bool IsLoading => _loading;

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
        _totalMoney.Changed += _onMoney;
        RefreshMoney();
    }

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        _totalMoney.Changed -= _onMoney;
    }

    protected override void OnFirstActive() => RequestLoad(GameEvents.LoadLevel);

    protected override void OnUpdate() => RefreshProgress();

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
                if (!_playing) Show(_startPanel);
                break;
            case GameEvents.Play:
                // A restored level with its crew goes on at once.
                if (!_playing) BeginPlay();
                break;
            case GameEvents.PlayLevel:
                _playing = true;
                Hide(_startPanel);
                break;
            case GameEvents.LevelComplete:
                _playing = false;
                if (_completeTitle is not null) _completeTitle.Value = $"Level {_currentLevelIndex.Value + 1} complete!";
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
        if (_nextButton is not null) _nextButton.Interactable = false;
        RequestLoad(GameEvents.LoadLevel);
    }

    private void PressRetry()
    {
        if (_retryButton is not null) _retryButton.Interactable = false;
        RequestLoad(GameEvents.RestartLevel);
    }

    private void BeginPlay()
    {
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
        var number = (_currentLevelIndex.Value + 1).ToString(CultureInfo.InvariantCulture);
        if (_levelText is not null) _levelText.Value = "Level " + number;
        if (_startTitle is not null) _startTitle.Value = "Level " + number;
    }

    private void RefreshMoney()
    {
        if (_moneyText is null || _shownMoney == _totalMoney.Value) return;
        _shownMoney = _totalMoney.Value;
        _moneyText.Value = _shownMoney.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshProgress()
    {
        if (_progress is null) return;
        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        if (trees is null || trees.Count == 0)
        {
            _progress.Value = 0f;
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
        _progress.Value = total == 0 ? 0f : (float)down / total;
    }
}

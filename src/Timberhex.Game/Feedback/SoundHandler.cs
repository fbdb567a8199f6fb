using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Plays the game's sound effects on its events: the axe on a struck part, a thud for a fallen tree, a coin
/// tick per log bought, the drag's pick-up and drop, the hire and merge, the level's jingle and the buttons'
/// click. A cue played again within a moment is skipped, so a crew chopping in step is one hit, and the coins
/// of a big sale tick at a steady pace rising a little in pitch rather than buzzing.
/// </summary>
internal sealed class SoundHandler : Component
{
    // Authored configuration.
    /// <summary>How far (a fraction either way) a repeated cue's pitch wanders, so repeats do not sound canned.</summary>
    internal float _pitchVariation = 0.06f;
    /// <summary>Real seconds within which the same cue is not started again.</summary>
    internal float _repeatInterval = 0.05f;
    /// <summary>Real seconds between two coin ticks however fast logs are bought.</summary>
    internal float _coinInterval = 0.09f;
    /// <summary>Each tick of an unbroken run of coins is this much higher, up to <see cref="_coinStreakSteps"/> steps.</summary>
    internal float _coinStreakPitch = 0.025f;
    internal int _coinStreakSteps = 8;
    /// <summary>A pause in buying longer than this (real seconds) starts the coins' pitch afresh.</summary>
    internal float _coinStreakGap = 0.4f;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;
    private readonly Action _onClick;
    private readonly Dictionary<string, double> _lastPlayed = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = new();
    private RandomSource? _random;
    private int _coinStreak;
    private double _lastCoinEarned = double.NegativeInfinity;
    private int _saleFrame = -1;
    private int _salesAwaitingPart;

    public SoundHandler()
    {
        _onMessage = OnMessage;
        _onClick = OnClick;
        foreach (var cue in SoundCues.All) _lastPlayed[cue] = double.NegativeInfinity;
    }

    // Its own stream, seeded from the scene's seed: a run stays reproducible, and the sounds draw nothing
    // from the source the game's rules draw from, so adding or muting a sound never changes how a level plays.
    private RandomSource Random => _random ??= new RandomSource(unchecked(Scene.Random.Seed * 486187739 + 0x50D));

    protected override void OnEnabled()
    {
        Scene.Events.Subscribe(_onMessage);
        // Every button of the authored interface is made before this handler; each click ticks.
        _buttons.Clear();
        Scene.FindAll(includeInactive: true, results: _buttons);
        for (var i = 0; i < _buttons.Count; i++) _buttons[i].Clicked.Add(_onClick);
    }

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsPresent()) _buttons[i].Clicked.Remove(_onClick);
        _buttons.Clear();
    }

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.TreePartDetatched:
                // A log handed over at the shop is announced as a detached part too, right after its sale: no axe for it.
                if (_salesAwaitingPart > 0 && _saleFrame == Scene.Time.FrameCount)
                {
                    _salesAwaitingPart--;
                    break;
                }
                Play(SoundCues.AxeHit);
                break;
            case GameEvents.TreeDestroyed:
                Play(SoundCues.TreeFall);
                break;
            case GameEvents.CurrencyEarned:
                NoteSale();
                PlayCoin();
                break;
            case GameEvents.UnitPickedUp:
                Play(SoundCues.PickUp);
                break;
            case GameEvents.UnitDropped:
                Play(SoundCues.Drop);
                break;
            case GameEvents.LumberjackCreated:
                Play(SoundCues.Hire);
                break;
            case GameEvents.LumberjacksMerged:
                Play(SoundCues.Merge);
                break;
            case GameEvents.LevelComplete:
                // A tune, always at its own pitch.
                Play(SoundCues.LevelComplete, vary: false);
                break;
        }
    }

    private void OnClick() => Play(SoundCues.Click);

    private void NoteSale()
    {
        var frame = Scene.Time.FrameCount;
        if (_saleFrame != frame)
        {
            _saleFrame = frame;
            _salesAwaitingPart = 0;
        }
        _salesAwaitingPart++;
    }

    private void PlayCoin()
    {
        var now = Scene.Time.RealTime;
        _coinStreak = now - _lastCoinEarned <= _coinStreakGap ? _coinStreak + 1 : 0;
        _lastCoinEarned = now;
        if (now - _lastPlayed[SoundCues.Coin] < _coinInterval) return;
        var rise = 1f + _coinStreakPitch * Math.Min(_coinStreak, _coinStreakSteps);
        Play(SoundCues.Coin, pitchScale: rise);
    }

    private void Play(string cue, bool vary = true, float pitchScale = 1f)
    {
        var now = Scene.Time.RealTime;
        if (now - _lastPlayed[cue] < _repeatInterval) return;
        _lastPlayed[cue] = now;
        var pitch = pitchScale;
        if (vary && _pitchVariation > 0f) pitch *= 1f + Random.Range(-_pitchVariation, _pitchVariation);
        Scene.Services.Sound.Play(cue, 1f, pitch);
    }
}

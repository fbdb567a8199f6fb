using System.Globalization;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The classes a player has reached, kept in the save: the first time a lumberjack of a class stands on the board,
/// a card says so (its figure, name, number and what it does better than the class below), once and only once;
/// the collection screen shows the classes reached and the others as silhouettes. The first class is where every
/// player starts: it is reached without a card.
/// </summary>
public sealed class ClassCollection : Component
{
    private static readonly Color Silhouette = Color.FromHex("#2B2B2B");

    // Authored configuration.
    internal SceneObject? _card;
    internal Image? _cardFigure;
    internal Text? _cardNumber;
    internal Text? _cardName;
    internal Text? _cardTitle;
    internal Text? _cardBetter;
    internal Button? _cardOk;
    internal SceneObject? _screen;
    internal Button? _screenBack;
    internal Text? _screenCount;
    internal readonly List<ClassCell> _cells = new();

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;
    private int _seen = 1;
    private int _pending;
    private int _shownClass = -1;

    public ClassCollection() => _onMessage = OnMessage;

    /// <summary>The classes reached, one bit each by class level (the first always).</summary>
    public int SeenMask => _seen;
    public bool IsCardShown => _card is { ActiveSelf: true };
    public bool IsScreenShown => _screen is { ActiveSelf: true };
    /// <summary>The class level the card shows, −1 when none.</summary>
    public int CardClass => IsCardShown ? _shownClass : -1;
    public Button? CardButton => _cardOk;
    public Button? BackButton => _screenBack;
    public int SeenCount => System.Numerics.BitOperations.PopCount((uint)_seen);
    public string CardText => (_cardTitle?.Value ?? "") + "|" + (_cardName?.Value ?? "") + "|" + (_cardNumber?.Value ?? "") + "|" + (_cardBetter?.Value ?? "");
    public string CellName(int level) => _cells[level].Name.Value;

    protected override void OnCreated()
    {
        var saved = SaveFormat.ClassesSeen.Load(Scene.SaveStore, Scene.Log);
        var classes = Classes();
        var all = classes.Count >= 31 ? int.MaxValue : (1 << classes.Count) - 1;
        if (saved < 0) Scene.Log.Warning($"Saved \"{SaveFormat.ClassesSeen.Name}\" is {saved}; keeping only the classes it can name.");
        _seen = (saved & all) | 1;
        _cardOk?.Clicked.Add(CloseCard);
        _screenBack?.Clicked.Add(CloseScreen);
        _card?.SetActive(false);
        _screen?.SetActive(false);
    }

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    private static IReadOnlyList<LumberjackClass> Classes() =>
        HiringHandler.Instance?.LumberjackClasses ?? (IReadOnlyList<LumberjackClass>)Array.Empty<LumberjackClass>();

    private void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.LoadingComplete:
                // A board restored from a save that did not list them yet: what stands there has been seen.
                Note(withCard: false);
                break;
            case GameEvents.LumberjackCreated:
            case GameEvents.LumberjacksMerged:
                Note(withCard: true);
                break;
        }
    }

    private void Note(bool withCard)
    {
        var hiring = HiringHandler.Instance;
        if (hiring is null) return;
        var found = 0;
        foreach (var unit in hiring.Lumberjacks)
        {
            if (!unit.IsPresent()) continue;
            var level = hiring.GetLumberjackClassLevel(unit.LumberjackClass);
            if (level is >= 0 and < 31) found |= 1 << level;
        }
        var fresh = found & ~_seen;
        if (fresh == 0) return;
        _seen |= fresh;
        // At once: the card is shown once, a restart right after included.
        SaveFormat.ClassesSeen.Save(Scene.SaveStore, _seen);
        if (!withCard) return;
        _pending |= fresh;
        if (!IsCardShown) ShowNextCard();
    }

    private void ShowNextCard()
    {
        if (_pending == 0) return;
        var level = System.Numerics.BitOperations.TrailingZeroCount(_pending);
        _pending &= ~(1 << level);
        var classes = Classes();
        if (level >= classes.Count) return;
        var c = classes[level];
        var inv = CultureInfo.InvariantCulture;
        if (_cardTitle is not null) _cardTitle.Value = level == classes.Count - 1 ? "The last class!" : "New class!";
        if (_cardFigure is not null) _cardFigure.Color = c.characterColor;
        if (_cardNumber is not null) _cardNumber.Value = (level + 1).ToString(inv);
        if (_cardName is not null) _cardName.Value = c.name + "  (class " + (level + 1).ToString(inv) + " of " + classes.Count.ToString(inv) + ")";
        if (_cardBetter is not null) _cardBetter.Value = level == 0 ? "" : Better(classes[level - 1], c);
        _shownClass = level;
        _card?.SetActive(true);
        Scene.Log.Info($"First {c.name} reached");
    }

    /// <summary>What a class does better than the one below it, in a player's words.</summary>
    private static string Better(LumberjackClass below, LumberjackClass c)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = c.stats;
        var b = below.stats;
        var lines = new List<string>
        {
            string.Create(inv, $"hits for {s.damagePerHit} (was {b.damagePerHit})"),
            string.Create(inv, $"carries {s.maxCapacity} logs (was {b.maxCapacity})"),
        };
        if (s.treesPerHit > b.treesPerHit) lines.Add(string.Create(inv, $"strikes {s.treesPerHit} trees at once"));
        if (s.hitRange > b.hitRange) lines.Add(string.Create(inv, $"reaches {s.hitRange:0.0} (was {b.hitRange:0.0})"));
        if (s.timeBetweenHits < b.timeBetweenHits) lines.Add(string.Create(inv, $"swings every {s.timeBetweenHits:0.00} s"));
        return string.Join("\n", lines);
    }

    public void CloseCard()
    {
        if (!IsCardShown) return;
        _card?.SetActive(false);
        _shownClass = -1;
        ShowNextCard();
    }

    public void OpenScreen()
    {
        if (IsScreenShown) return;
        var classes = Classes();
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            var seen = i < classes.Count && (_seen & (1 << i)) != 0;
            cell.Figure.Color = seen ? classes[i].characterColor : Silhouette;
            cell.Icon.Sprite = seen ? "lumberjack" : "lock";
            cell.Number.Value = seen ? (i + 1).ToString(inv) : "?";
            cell.Name.Value = seen ? classes[i].name : "???";
        }
        if (_screenCount is not null) _screenCount.Value = SeenCount.ToString(inv) + " of " + classes.Count.ToString(inv) + " classes reached";
        _screen?.SetActive(true);
    }

    public void CloseScreen() => _screen?.SetActive(false);
}

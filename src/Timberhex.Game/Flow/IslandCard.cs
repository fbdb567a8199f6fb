using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The start card's lines about the island: its name and its season, and the news when it is the first island
/// of a new season or the first a kind of tree grows on. A kind is announced on its first island only: the
/// looping levels played again after the whole catalogue say nothing new.
/// </summary>
internal sealed class IslandCard : Component
{
    // Authored configuration.
    internal Text? _nameText;
    internal SceneObject? _newsPanel;
    internal Text? _newsText;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;

    public IslandCard() => _onMessage = OnMessage;

    /// <summary>The island's name and season as the card shows them.</summary>
    public string? Title => _nameText?.Value;
    /// <summary>The news shown over the card, or null when there is none.</summary>
    public string? News => _newsPanel is { ActiveSelf: true } ? _newsText?.Value : null;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    private void OnMessage(GameEvent message)
    {
        if (message.Name != GameEvents.LoadingComplete) return;
        if (GameManager.Instance is { } manager) Show(manager);
    }

    private void Show(GameManager manager)
    {
        var index = manager.CurrentLevelIndex;
        var level = manager.CurrentLevelOrNull;
        if (level is null) return;
        var season = level.season?.Name;
        if (_nameText is not null)
            _nameText.Value = level.islandName.Length == 0 ? season ?? "" : season is null ? level.islandName : level.islandName + " · " + season;

        var news = new List<string>(2);
        // The first island sets the scene; after it, a season differing from the island before is news.
        if (index > 0 && season is not null && manager.LevelAt(index - 1)?.season?.Name != season) news.Add("A new season: " + season);
        if (index < manager.CatalogueLength)
            foreach (var kind in level.newKinds) news.Add("New tree: " + kind);
        if (_newsText is not null) _newsText.Value = string.Join("\n", news);
        _newsPanel?.SetActive(news.Count > 0);
    }
}

using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>
/// Dresses the island in play once it is built, whether fresh or restored from the save: the level's
/// decorations go up under this object and those of the island before come down, and its season's colours and
/// light are set. The saved game never holds them; they follow from the level alone.
/// </summary>
internal sealed class IslandDressing : Component
{
    // Runtime state.
    private SceneObject? _decor;
    private readonly Action<GameEvent> _onMessage;

    public IslandDressing() => _onMessage = OnMessage;

    /// <summary>The decorations standing now, or null when the island has none.</summary>
    public SceneObject? Decor => _decor;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    private void OnMessage(GameEvent message)
    {
        if (message.Name != GameEvents.LoadingComplete) return;
        if (GameManager.Instance?.CurrentLevelOrNull is { } level) Dress(level);
    }

    /// <summary>Puts up <paramref name="level"/>'s decorations in place of what stood before.</summary>
    public void Dress(LevelCollection.Level level)
    {
        level.season?.Apply(Scene.MainCamera());
        if (_decor is not null && !_decor.IsGone) _decor.Destroy();
        _decor = level.decorPrefab?.Instantiate(Scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Transform, placeInWorld: true);
    }
}

using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Shop;

/// <summary>
/// Shows the scene's own shop for generated and restored levels and hides it while a level loads
/// ("EnableSceneShop" / "DisableSceneShop"). It lives on an object of its own that stays active,
/// so it still hears the events while the shop is hidden.
/// </summary>
internal sealed class SceneShopToggle : Component
{
    // Authored configuration.
    internal SceneObject? _shop;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;

    public SceneShopToggle() => _onMessage = OnMessage;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    private void OnMessage(GameEvent message)
    {
        if (!_shop.IsPresent()) return;
        switch (message.Name)
        {
            case GameEvents.EnableSceneShop:
                _shop!.SetActive(true);
                break;
            case GameEvents.DisableSceneShop:
                _shop!.SetActive(false);
                break;
        }
    }
}

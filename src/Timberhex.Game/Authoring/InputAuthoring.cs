using Timberhex.Game.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The drag-and-drop handler and the board cursor.</summary>
internal static class InputAuthoring
{
    /// <summary>
    /// The layers the drag handler's rays hit: the land tiles and the sea. Units, trees and the shop are left
    /// out, so a ray passes through whatever stands on a tile to the tile itself (a press on a lumberjack's
    /// figure is found by the figure itself, before these rays), a unit dropped onto a tree or the shop hut goes to the free tile
    /// nearest to that tile, and dragging over the hut lights the shop through its tiles. "Ignore Raycast"
    /// stays out, so the held unit never hides the tile under it.
    /// </summary>
    public static readonly string[] RaycastLayers = { "Tile", "Water" };

    public static void Build(AuthoredScene world)
    {
        var scene = world.Scene;
        world.Canvas ??= UiFactory.Canvas(scene).Transform;
        var o = new SceneObject(scene, "Input");
        var drag = o.AddComponent<DragInputHandler>();
        drag._raycastLayerMask = scene.Layers.GetMask(RaycastLayers);
        drag._uiInput = scene.FindFirst<UiInput>();
        world.BoardCursor = CursorAuthoring.Build(world, drag);
    }
}

/*
 * Builds the save-failure pill, hidden, on the game's main canvas and hands it to a
 * SaveFailureNotice.
 */
using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Authoring;

/// <summary>The "cannot save" notice: a small pill just above the hire button, over every screen and panel.</summary>
internal static class SaveNoticeAuthoring
{
    public const string Message = "Cannot save: check the disk";

    public static SaveFailureNotice Build(AuthoredScene world)
    {
        var root = UiFactory.Fill("Save Notice", world.Canvas);
        var notice = root.SceneObject.AddComponent<SaveFailureNotice>();
        // The hire panel's bottom offset, its height and a gap: 24 + 90 + 10 = 124. The 24 repeats
        // the offset in ShopAuthoring.HireButton, so the two must change together.
        var above = 24f + ShopAuthoring.HireButtonHeight + 10f;
        var panel = UiFactory.Rect("Cannot Save", root.Transform, new Vector2(0.5f, 0), new Vector2(0, above), new Vector2(320, 40));
        UiFactory.Pill(panel, 20f, Color.FromHex("#B3261E"));
        var label = UiFactory.Fill("Text", panel.Transform, new Vector2(12, 2), new Vector2(12, 2));
        UiFactory.Label(label, Message, 22f, UiFactory.Paper).RaycastTarget = false;
        // Only the pill is switched off, not the root that holds the notice component.
        panel.SceneObject.SetActive(false);
        notice._panel = panel.SceneObject;
        return notice;
    }
}

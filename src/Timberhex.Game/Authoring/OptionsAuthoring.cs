/*
 * Builds the options panel as a scene hierarchy and hands its controls to an OptionsPanel
 * component, which the caller gets back. A full-size root holds the component, a dimmed panel
 * below it holds the card, and the card holds the buttons and labels. The root stays inactive
 * until the component's fields are filled, then is switched on. A separate object for
 * AccessEffects is wired the same way, from the world's classes and camera, so the camera must
 * exist before Build runs.
 */
using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The options panel opened from the pause: the interface's size, colours, motion and the keys.</summary>
internal static class OptionsAuthoring
{
    /// <summary>Over the pause panel (20), under the upgrades (30).</summary>
    public const int CanvasOrder = 25;

    private static readonly Color Stone = Color.FromHex("#5B7083");
    private static readonly Color Amber = Color.FromHex("#E0901A");

    public static OptionsPanel Build(AuthoredScene world, KeyboardShortcuts keys)
    {
        var canvas = UiFactory.OverlayCanvas(world.Scene, "Options Canvas", CanvasOrder);
        var root = UiFactory.Fill("Options", canvas.Transform);
        // Inactive before the component is added, so OptionsPanel does not come alive while its
        // button and label fields are still unset.
        root.SceneObject.SetActive(false);
        var options = root.SceneObject.AddComponent<OptionsPanel>();

        var panel = UiFactory.Fill("Options Panel", root.Transform);
        UiFactory.Image(panel, Color.Black.WithAlpha(0.55f));
        var card = UiFactory.Rect("Card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 860), new Vector2(0.5f, 0.5f));
        UiFactory.Image(card, UiFactory.Paper, 28f);
        card.SceneObject.AddComponent<FitInParent>();
        var title = UiFactory.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(420, 60));
        UiFactory.Label(title, "OPTIONS", 46f, UiFactory.Ink);

        // The two buttons leave room for the label between them: their inner edges are at -124 and
        // 124, while the 220-wide label reaches from -110 to 110.
        options._smaller = UiFactory.Button("Smaller", card.Transform, new Vector2(0.5f, 1), new Vector2(-160, -104), new Vector2(72, 64), "-", Amber, 44f);
        options._bigger = UiFactory.Button("Bigger", card.Transform, new Vector2(0.5f, 1), new Vector2(160, -104), new Vector2(72, 64), "+", Amber, 44f);
        var scale = UiFactory.Rect("Size", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(220, 64));
        options._scaleLabel = UiFactory.Label(scale, "SIZE 100%", 30f, UiFactory.Ink);
        options._palette = UiFactory.Button("Palette", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -184), new Vector2(400, 64), "COLOURS: STANDARD", UiFactory.Accent, 26f);
        // The root is still inactive here, so the search has to include inactive objects to find
        // the button's caption.
        options._paletteLabel = options._palette.GetComponentInChildren<Text>(includeInactive: true);
        options._motion = UiFactory.Button("Motion", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -262), new Vector2(400, 64), "MOTION: FULL", UiFactory.Accent, 26f);
        options._motionLabel = options._motion.GetComponentInChildren<Text>(includeInactive: true);

        var keysTitle = UiFactory.Rect("Keys Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -334), new Vector2(420, 36));
        UiFactory.Label(keysTitle, "KEYS (press one, then the new key)", 18f, UiFactory.Ink.WithAlpha(0.8f), bold: false);
        var actions = KeyBindings.AllActions;
        // Rounds up so an odd count puts the extra key in the left column: 11 actions give 6 on
        // the left and 5 on the right. With no actions this is 0, but the loop that divides by it
        // never runs.
        var perColumn = (actions.Count + 1) / 2;
        for (var i = 0; i < actions.Count; i++)
        {
            var column = i / perColumn;
            var row = i % perColumn;
            // With 6 per column, action 7 lands in column 1, row 1, at (113, -432). Rows are 50
            // apart for 44-high buttons; the card's height is fixed, so more actions push the rows
            // towards the message and bottom buttons.
            var at = new Vector2(column == 0 ? -113 : 113, -382 - row * 50);
            var button = UiFactory.Button("Key " + KeyBindings.SettingName(actions[i]), card.Transform, new Vector2(0.5f, 1), at, new Vector2(218, 44), "", Stone, 17f);
            var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
            label.ShrinkToFit = true;
            options._keyRows.Add((actions[i], button, label));
        }

        var message = UiFactory.Rect("Message", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(440, 48));
        options._message = UiFactory.Label(message, "", 18f, UiFactory.Ink, bold: false);
        options._message.RaycastTarget = false;
        options._resetKeys = UiFactory.Button("Reset Keys", card.Transform, new Vector2(0.5f, 0), new Vector2(-112, 24), new Vector2(200, 70), "RESET KEYS", Stone, 24f);
        options._backButton = UiFactory.Button("Back", card.Transform, new Vector2(0.5f, 0), new Vector2(112, 24), new Vector2(200, 70), "BACK", UiFactory.Leaf, 34f);
        panel.SceneObject.AddComponent<FocusScope>().MainButton = options._backButton;
        options._keys = keys;
        // The panel is the root's child, so hiding it leaves the object that carries OptionsPanel
        // active.
        options._panel = panel.SceneObject;
        root.SceneObject.SetActive(true);

        var effects = new SceneObject(world.Scene, "Access Effects", active: false).AddComponent<AccessEffects>();
        effects._classes = world.LumberjackClasses;
        effects._camera = world.Camera.SceneObject.GetComponent<FramingCamera>();
        effects.SceneObject.SetActive(true);
        return options;
    }
}

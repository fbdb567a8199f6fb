using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The speaker and the pause button in the corner, the pause panel over everything else, and the keys that reach them.</summary>
internal static class PauseAuthoring
{
    /// <summary>The keys, as the pause panel lists them.</summary>
    public const string KeysHelp = "Esc or P: pause   Arrows, Tab: choose   Space: press\nOn the island: arrows/WASD move, Space lifts, H hires\nM: sound   F11 or Alt+Enter: fullscreen";
    /// <summary>The same in the authoring mode, where Escape completes the level and only P pauses.</summary>
    public const string AuthoringKeysHelp = "P: pause   Esc: complete the level\nSpace or Enter: the main button   H: hire\nM: sound   F11 or Alt+Enter: fullscreen";

    private static readonly Color Stone = Color.FromHex("#5B7083");
    private static readonly Color Brick = Color.FromHex("#C0392B");
    private static readonly Color Amber = Color.FromHex("#E0901A");

    public static GamePause Build(AuthoredScene world)
    {
        // A canvas of its own over the panels' (sort order 10): the pause covers the start and level-complete
        // cards, and the speaker stays clickable over the start screen's tap-anywhere button.
        var canvas = UiFactory.OverlayCanvas(world.Scene, "Pause Canvas", 20).Transform;
        var root = UiFactory.Fill("Pause", canvas);
        // Wired up while inactive, so every part starts with its references in place.
        root.SceneObject.SetActive(false);

        // The speaker: top right, under the level's progress, clear of the money, the level and HIRE.
        var speaker = UiFactory.Rect("Sound Toggle", root.Transform, new Vector2(1, 1), new Vector2(-16, -96), new Vector2(56, 56));
        var speakerBack = UiFactory.Pill(speaker, 28f);
        var speakerButton = speaker.SceneObject.AddComponent<Button>();
        speakerButton.TargetGraphic = speakerBack;
        var iconRect = UiFactory.Fill("Icon", speaker.Transform, new Vector2(10, 10), new Vector2(10, 10));
        var icon = UiFactory.Image(iconRect, UiFactory.Paper, 0f, SoundToggle.OnSprite, catchesPointer: false);
        var toggle = speaker.SceneObject.AddComponent<SoundToggle>();
        toggle._icon = icon;
        toggle._button = speakerButton;

        // The pause button under the speaker, for a player who does not know Esc.
        var pauseRect = UiFactory.Rect("Pause Button", root.Transform, new Vector2(1, 1), new Vector2(-16, -162), new Vector2(56, 56));
        var pauseBack = UiFactory.Pill(pauseRect, 28f);
        var pauseButton = pauseRect.SceneObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pauseBack;
        var pauseIcon = UiFactory.Fill("Icon", pauseRect.Transform, new Vector2(14, 14), new Vector2(14, 14));
        UiFactory.Image(pauseIcon, UiFactory.Paper, 0f, "pause", catchesPointer: false);

        // The panel: a dimmed screen that takes every press, and a card of buttons.
        var panel = UiFactory.Fill("Pause Panel", root.Transform);
        UiFactory.Image(panel, Color.Black.WithAlpha(0.55f));
        // Grown downwards for the Upgrades entry: the buttons above it stay where a hand knows them.
        var card = UiFactory.Rect("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(460, 800));
        UiFactory.Image(card, UiFactory.Paper, 28f);
        var title = UiFactory.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(420, 80));
        UiFactory.Label(title, "PAUSED", 58f, UiFactory.Ink);

        var size = new Vector2(320, 84);
        var resume = UiFactory.Button("Resume", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -140), size, "RESUME", UiFactory.Leaf, 40f);
        // The sound switch between the volume's steps down and up.
        var sound = UiFactory.Button("Sound", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(164, 84), "SOUND\n100%", UiFactory.Accent, 25f);
        // The words kept off the button's rounded edge.
        sound.Transform.Find("Label")?.SceneObject.GetComponent<RectTransform>()?.SetInsets(new Vector2(12, 6), new Vector2(12, 6));
        var quieter = UiFactory.Button("Quieter", card.Transform, new Vector2(0.5f, 1), new Vector2(-126, -240), new Vector2(68, 84), "-", Amber, 48f);
        var louder = UiFactory.Button("Louder", card.Transform, new Vector2(0.5f, 1), new Vector2(126, -240), new Vector2(68, 84), "+", Amber, 48f);
        var fullscreen = UiFactory.Button("Fullscreen", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -340), size, "FULLSCREEN", Stone, 36f);
        var quit = UiFactory.Button("Quit", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -440), size, "QUIT", Brick, 36f);

        var upgrades = UiFactory.Button("Upgrades", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -540), size, "UPGRADES", Amber, 36f);
        upgrades.Clicked.Add(world.UpgradeScreen.Open);
        // Options and, beside it for the rare moment something goes wrong, the bug report: one row, so the card
        // keeps its size and every button above stays where a hand knows it.
        var options = UiFactory.Button("Options", card.Transform, new Vector2(0.5f, 1), new Vector2(-111, -628), new Vector2(210, 70), "OPTIONS", Stone, 32f);
        var bugReport = UiFactory.Button("Bug Report", card.Transform, new Vector2(0.5f, 1), new Vector2(111, -628), new Vector2(210, 70), BugReportButton.Caption, Stone, 26f);
        card.SceneObject.AddComponent<FitInParent>();
        var help = UiFactory.Rect("Keys", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(430, 86));
        var helpLabel = UiFactory.Label(help, world.Scene.Services.IsAuthoring ? AuthoringKeysHelp : KeysHelp, 19f, UiFactory.Ink.WithAlpha(0.8f), bold: false);
        helpLabel.RaycastTarget = false;
        var reporter = bugReport.SceneObject.AddComponent<BugReportButton>();
        reporter._button = bugReport;
        reporter._note = helpLabel;

        var pause = root.SceneObject.AddComponent<GamePause>();
        pause._panel = panel.SceneObject;
        pause._pauseButton = pauseButton;
        pause._resumeButton = resume;
        pause._soundButton = sound;
        pause._soundLabel = sound.GetComponentInChildren<Text>(includeInactive: true);
        pause._quieterButton = quieter;
        pause._louderButton = louder;
        pause._fullscreenButton = fullscreen;
        pause._fullscreenLabel = fullscreen.GetComponentInChildren<Text>(includeInactive: true);
        pause._quitButton = quit;
        pause._upgradesButton = upgrades;
        pause._optionsButton = options;
        pause._pauseOnFocusLoss = !world.Options.Bot;

        var keys = root.SceneObject.AddComponent<KeyboardShortcuts>();
        keys._pause = pause;
        keys._screens = world.Screens;
        keys._cursor = world.BoardCursor;
        keys._focus = FocusAuthoring.Build(world);
        var devices = root.SceneObject.AddComponent<InputDevices>();
        devices.Bindings = keys.Bindings;
        var pad = root.SceneObject.AddComponent<GamepadShortcuts>();
        pad._pause = pause;
        pad._cursor = world.BoardCursor;
        pad._focus = keys._focus;
        pad._keys = keys;
        pad._devices = devices;
        keys._options = OptionsAuthoring.Build(world, keys);
        options.Clicked.Add(keys._options.Open);
        root.SceneObject.SetActive(true);
        return pause;
    }
}

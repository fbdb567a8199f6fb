using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The card that greets a class reached for the first time, and the collection of the classes.</summary>
internal static class ClassAuthoring
{
    /// <summary>The card comes up in play: over the level's panels (10), under the pause (20).</summary>
    public const int CardOrder = 15;
    /// <summary>The collection is opened from the upgrade screen (30): over it.</summary>
    public const int ScreenOrder = 35;

    public static ClassCollection Build(AuthoredScene world)
    {
        var cardCanvas = UiFactory.OverlayCanvas(world.Scene, "Class Card Canvas", CardOrder).Transform;
        var screenCanvas = UiFactory.OverlayCanvas(world.Scene, "Classes Canvas", ScreenOrder).Transform;
        var root = UiFactory.Fill("Classes", cardCanvas);
        root.SceneObject.SetActive(false);
        var collection = root.SceneObject.AddComponent<ClassCollection>();

        // The card: a dimmed screen that takes presses, the figure in its colour with its number, name and gains.
        var card = UiFactory.Fill("Class Card", root.Transform);
        UiFactory.Image(card, Color.Black.WithAlpha(0.45f));
        var panel = UiFactory.Rect("Card", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(440, 560));
        // Whole on the screen at any interface size.
        panel.SceneObject.AddComponent<FitInParent>();
        var back = UiFactory.Image(panel, UiFactory.Paper, 30f);
        back.OutlineColor = UiFactory.Gold;
        back.OutlineWidth = 5f;
        var title = UiFactory.Rect("Title", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(400, 60));
        collection._cardTitle = UiFactory.Label(title, "New class!", 46f, UiFactory.Ink);
        var (figure, _, number) = Figure(panel, new Vector2(0, -96), 150f);
        collection._cardFigure = figure;
        collection._cardNumber = number;
        var name = UiFactory.Rect("Name", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -258), new Vector2(420, 40));
        collection._cardName = UiFactory.Label(name, "", 28f, UiFactory.Ink);
        var better = UiFactory.Rect("Better", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -304), new Vector2(380, 140));
        collection._cardBetter = UiFactory.Label(better, "", 22f, UiFactory.Ink.WithAlpha(0.85f), bold: false);
        collection._cardOk = UiFactory.Button("Great", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(240, 76), "GREAT!", UiFactory.Leaf, 38f);
        collection._card = card.SceneObject;
        card.SceneObject.AddComponent<FocusScope>().MainButton = collection._cardOk;

        // The collection: the seven classes in rows, the ones not reached yet as dark silhouettes.
        var screen = UiFactory.Fill("Classes Panel", screenCanvas);
        UiFactory.Image(screen, Color.Black.WithAlpha(0.55f));
        var sheet = UiFactory.Rect("Card", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 800));
        sheet.SceneObject.AddComponent<FitInParent>();
        var sheetBack = UiFactory.Image(sheet, UiFactory.Paper, 28f);
        sheetBack.OutlineColor = UiFactory.PillColor;
        sheetBack.OutlineWidth = 4f;
        var heading = UiFactory.Rect("Title", sheet.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(460, 70));
        UiFactory.Label(heading, "CLASSES", 54f, UiFactory.Ink);
        var count = UiFactory.Rect("Count", sheet.Transform, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(460, 30));
        collection._screenCount = UiFactory.Label(count, "", 22f, UiFactory.Ink.WithAlpha(0.8f), bold: false);
        var classes = world.LumberjackClasses.Count;
        for (var i = 0; i < classes; i++)
        {
            // Two columns: the odd classes on the left, the even on the right, the last alone in the middle.
            var row = i / 2;
            var x = i == classes - 1 && classes % 2 == 1 ? 0f : i % 2 == 0 ? -112f : 112f;
            var (cellFigure, cellIcon, cellNumber) = Figure(sheet, new Vector2(x, -136 - row * 140), 96f);
            var label = UiFactory.Rect("Name", sheet.Transform, new Vector2(0.5f, 1), new Vector2(x, -236 - row * 140), new Vector2(210, 30));
            var cellName = UiFactory.Label(label, "", 22f, UiFactory.Ink);
            collection._cells.Add(new ClassCell { Figure = cellFigure, Icon = cellIcon, Number = cellNumber, Name = cellName });
        }
        collection._screenBack = UiFactory.Button("Back", sheet.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(260, 80), "BACK", UiFactory.Accent, 40f);
        collection._screen = screen.SceneObject;
        screen.SceneObject.AddComponent<FocusScope>().MainButton = collection._screenBack;
        root.SceneObject.SetActive(true);
        return collection;
    }

    /// <summary>A class's figure: a disc in its colour with the lumberjack on it and its number on a chip.</summary>
    private static (Image Disc, Image Icon, Text Number) Figure(Platform.UI.RectTransform parent, Vector2 top, float size)
    {
        var disc = UiFactory.Rect("Figure", parent.Transform, new Vector2(0.5f, 1), top, new Vector2(size, size));
        var discImage = UiFactory.Image(disc, Color.White, size / 2f, catchesPointer: false);
        discImage.OutlineColor = UiFactory.PillColor;
        discImage.OutlineWidth = 3f;
        var iconRect = UiFactory.Fill("Icon", disc.Transform, new Vector2(size * 0.16f, size * 0.16f), new Vector2(size * 0.16f, size * 0.16f));
        var icon = UiFactory.Image(iconRect, Color.White, 0f, "lumberjack", catchesPointer: false);
        var chip = UiFactory.Rect("Number", disc.Transform, new Vector2(1, 0), new Vector2(0, 0), new Vector2(size * 0.36f, size * 0.36f));
        UiFactory.Pill(chip, size * 0.18f);
        var number = UiFactory.Label(UiFactory.Fill("Digits", chip.Transform), "", size * 0.24f, UiFactory.Paper);
        number.RaycastTarget = false;
        return (discImage, icon, number);
    }
}

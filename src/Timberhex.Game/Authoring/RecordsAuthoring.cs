/*
 * Builds the records screen with the component behind it, and the star row that the level-complete
 * card shows. Build gives a LevelRecords the shared money and tally, its blank text lines, the
 * back button and the panel, then returns it. CardStars reaches the component through
 * world.LevelRecords, which must be set before the level-complete card is built. Neither method
 * writes any figures: the record lines and the best result start as empty labels.
 */
using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The records kept across the game and their screen; the stars on the level-complete card are wired by the screens' authoring.</summary>
internal static class RecordsAuthoring
{
    /// <summary>Opened from the upgrade screen (30): over it.</summary>
    public const int ScreenOrder = 35;
    /// <summary>
    /// Rows are 44 tall and 54 apart from -110, so the ninth ends at -586, 70 above the BACK
    /// button's top at -656; an eleventh would overlap it.
    /// </summary>
    public const int FigureLines = 9;

    public static LevelRecords Build(AuthoredScene world)
    {
        // Inactive until its references are set, so LevelRecords does not start half wired.
        var o = new SceneObject(world.Scene, "Level Records", active: false);
        var records = o.AddComponent<LevelRecords>();
        records._totalMoney = world.TotalMoney;
        records._levelTally = world.LevelTally;

        var canvas = UiFactory.OverlayCanvas(world.Scene, "Records Canvas", ScreenOrder).Transform;
        var screen = UiFactory.Fill("Records Panel", canvas);
        UiFactory.Image(screen, Color.Black.WithAlpha(0.55f));
        var sheet = UiFactory.Rect("Card", screen.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 760));
        // Whole on the screen at any interface size.
        sheet.SceneObject.AddComponent<FitInParent>();
        var back = UiFactory.Image(sheet, UiFactory.Paper, 28f);
        back.OutlineColor = UiFactory.PillColor;
        back.OutlineWidth = 4f;
        var title = UiFactory.Rect("Title", sheet.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(460, 70));
        UiFactory.Label(title, "RECORDS", 54f, UiFactory.Ink);
        for (var i = 0; i < FigureLines; i++)
        {
            var line = UiFactory.Rect("Figure", sheet.Transform, new Vector2(0.5f, 1), new Vector2(0, -110 - i * 54), new Vector2(440, 44));
            UiFactory.Image(line, i % 2 == 0 ? Color.FromHex("#F3E6C8") : UiFactory.Paper, 12f, catchesPointer: false);
            var text = UiFactory.Label(UiFactory.Fill("Text", line.Transform, new Vector2(16, 0), new Vector2(16, 0)), "", 24f, UiFactory.Ink, TextAlignment.Left, bold: false);
            text.RaycastTarget = false;
            // List order is screen order: index 0 is the top line.
            records._figureTexts.Add(text);
        }
        records._screenBack = UiFactory.Button("Back", sheet.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(260, 80), "BACK", UiFactory.Accent, 40f);
        screen.SceneObject.AddComponent<FocusScope>().MainButton = records._screenBack;
        records._screen = screen.SceneObject;
        o.SetActive(true);
        return records;
    }

    /// <summary>Three stars in a row on the level-complete card, and the line of the level's best result under them.</summary>
    public static void CardStars(AuthoredScene world, RectTransform card, float top)
    {
        var records = world.LevelRecords;
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 62f : 50f;
            // The stars sit at x = -66, 0 and 66; the smaller outer ones hang 8 lower, so their
            // centres are 33 below top against the middle one's 31.
            var star = UiFactory.Rect("Star", card.Transform, new Vector2(0.5f, 1), new Vector2((i - 1) * 66f, top - (i == 1 ? 0f : 8f)), new Vector2(size, size));
            records._stars.Add(UiFactory.Image(star, Color.White, 0f, "star", catchesPointer: false));
        }
        // With top = -84 this line spans -150 to -178, between the middle star's end at -146 and
        // the coins row at -194.
        var best = UiFactory.Rect("Best", card.Transform, new Vector2(0.5f, 1), new Vector2(0, top - 66f), new Vector2(380, 28));
        records._bestText = UiFactory.Label(best, "", 21f, UiFactory.Ink.WithAlpha(0.8f), bold: false);
        records._bestText.RaycastTarget = false;
    }
}

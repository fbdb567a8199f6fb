/*
 * Tests how pointer input reaches the interface: which element lies topmost under a point, when a
 * press and release make a click, and whether a press belongs to the interface or to the board
 * behind it. Each test builds its own Screen, a small fixed layout of overlapping elements,
 * scripts the pointer, and steps the simulated clock so that the input is processed. Results are
 * read from the click counters and from UiInput. The coordinates in the test data only make sense
 * against the rectangles laid out in the Screen constructor.
 */
using System.Numerics;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;
using Timberhex.Platform.UI;

namespace Timberhex.Platform.Tests.UI;

public sealed class UiInputTests
{
    /// <summary>
    /// Elements are created in drawing order, Hire, Upgrade, Panel, Caption, and the overlap cases
    /// depend on it: a later one covers an earlier one. The constructor runs one frame before
    /// handing over, so tests start from a scene that has already been updated.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            Scene = new Scene(new SceneServices { Pointer = Pointer, Screen = new FixedScreen(540, 960) });
            Clock = new SimulatedClock(Scene);
            var canvas = new SceneObject(Scene, "Canvas");
            canvas.AddComponent<Canvas>();
            Input = canvas.AddComponent<UiInput>();

            // Hire: 120..420 x 40..140, with a label over all of it.
            Hire = AddButton(canvas.Transform, "Hire", new Vector2(270, 90), new Vector2(300, 100));
            var label = RectTransform.Create("Label", Hire.Transform);
            label.Stretch();
            label.SceneObject.AddComponent<Text>().Value = "Hire 10";
            // Upgrade, made later so drawn above: 300..500 x 90..190, over the right of Hire.
            Upgrade = AddButton(canvas.Transform, "Upgrade", new Vector2(400, 140), new Vector2(200, 100));
            // A plain panel over the left end of Hire: 100..170 x 0..200.
            var panel = Place(canvas.Transform, "Panel", new Vector2(135, 100), new Vector2(70, 200));
            panel.SceneObject.AddComponent<Image>();
            // A caption floating over the board: text lets the pointer through.
            var caption = Place(canvas.Transform, "Caption", new Vector2(270, 600), new Vector2(400, 80));
            caption.SceneObject.AddComponent<Text>().Value = "Drag to merge!";

            Hire.Clicked.Add(() => HireClicks++);
            Upgrade.Clicked.Add(() => UpgradeClicks++);
            Clock.Frame();
        }

        /// <summary>
        /// Set by an initializer, which runs before the constructor body, so the scene is given
        /// this same pointer.
        /// </summary>
        public ScriptedPointer Pointer { get; } = new();
        public Scene Scene { get; }
        public SimulatedClock Clock { get; }
        public UiInput Input { get; }
        public Button Hire { get; }
        public Button Upgrade { get; }
        public int HireClicks { get; private set; }
        public int UpgradeClicks { get; private set; }

        public void Dispose() => Scene.Dispose();

        /// <summary>
        /// With the anchor at zero, positions count from the canvas's corner and the rectangle
        /// spreads evenly around its centre: centre (270, 90) and size (300, 100) give 120..420 x
        /// 40..140.
        /// </summary>
        private static RectTransform Place(Transform parent, string name, Vector2 centre, Vector2 size)
        {
            var rect = RectTransform.Create(name, parent);
            rect.SetAnchor(Vector2.Zero);
            rect.AnchoredPosition = centre;
            rect.SizeDelta = size;
            return rect;
        }

        private static Button AddButton(Transform parent, string name, Vector2 centre, Vector2 size)
        {
            var rect = Place(parent, name, centre, size);
            rect.SceneObject.AddComponent<Image>();
            return rect.SceneObject.AddComponent<Button>();
        }
    }

    [Theory]
    // press x, y, release x, y, hire interactable, hire clicks, upgrade clicks
    [InlineData(200, 90, 200, 90, true, 1, 0)]     // press and release on it (on its label)
    [InlineData(200, 90, 250, 60, true, 1, 0)]     // moved, still on it
    [InlineData(200, 90, 200, 300, true, 0, 0)]    // released off it
    [InlineData(200, 300, 200, 90, true, 0, 0)]    // the press began elsewhere
    [InlineData(200, 90, 200, 90, false, 0, 0)]    // not interactable
    [InlineData(350, 120, 350, 120, true, 0, 1)]   // where both lie, the one on top takes it
    [InlineData(350, 120, 200, 90, true, 0, 0)]    // pressed one button, released on another
    [InlineData(140, 90, 140, 90, true, 0, 0)]     // the panel above covers Hire there
    public void A_click_needs_the_press_and_the_release_on_the_same_topmost_clickable_button(
        float px, float py, float rx, float ry, bool interactable, int hireClicks, int upgradeClicks)
    {
        using var ui = new Screen();
        ui.Hire.Interactable = interactable;

        ui.Pointer.Press(new Vector2(px, py));
        ui.Clock.Frame();
        // A frame halfway along the path makes the pointer travel between press and release; for
        // (200, 90) to (200, 300) it stands at (200, 195), already off Hire.
        ui.Pointer.Move(new Vector2((px + rx) / 2, (py + ry) / 2));
        ui.Clock.Frame();
        ui.Pointer.Release(new Vector2(rx, ry));
        // One frame handles the release; the second would expose a click counted again.
        ui.Clock.Frames(2);

        Assert.Equal(hireClicks, ui.HireClicks);
        Assert.Equal(upgradeClicks, ui.UpgradeClicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_once()
    {
        using var ui = new Screen();
        // Press and release both arrive before the next frame, so the click must not depend on a
        // frame seeing the button held. The further frames would reveal a repeat.
        ui.Pointer.Tap(new Vector2(200, 90));
        ui.Clock.Frames(3);
        Assert.Equal(1, ui.HireClicks);
    }

    [Theory]
    // what changes; the point asked; what lies under it before and after (null: nothing)
    [InlineData("hidden", 200, 90, "Hire", null)]
    [InlineData("moved", 200, 90, "Hire", null)]
    [InlineData("nudged", 200, 90, "Hire", null)]
    [InlineData("scaled", 200, 90, "Hire", null)]
    [InlineData("shrunk", 450, 150, "Upgrade", null)]
    [InlineData("no target", 140, 150, "Panel", null)]
    [InlineData("disabled", 140, 150, "Panel", null)]
    [InlineData("removed", 140, 150, "Panel", null)]
    [InlineData("added", 270, 600, null, "Caption")]
    [InlineData("resized", 220, 90, "Hire", "Panel")]
    public void The_element_under_a_point_is_found_anew_after_any_change_that_moves_shows_or_hides_one(string change, float x, float y, string? before, string? after)
    {
        using var ui = new Screen();
        var point = new Vector2(x, y);
        var panel = ui.Scene.FindByName("Panel")!;
        // Asked twice before the change, so that an answer kept from the first query has been used
        // once and must then be dropped. Hire is the answer at (200, 90) although its label is
        // drawn above it, because text lets the pointer through.
        Assert.Equal(before, ui.Input.FindTopmost(point)?.Name);
        Assert.Equal(before, ui.Input.FindTopmost(point)?.Name);
        switch (change)
        {
            case "hidden": ui.Hire.SceneObject.SetActive(false); break;
            case "moved": ui.Hire.RectTransform!.AnchoredPosition = new Vector2(270, 400); break;
            case "nudged": ui.Hire.Transform.Position += new Vector3(0, 300, 0); break;
            case "scaled": ui.Hire.Transform.LocalScale = Vector3.Zero; break;
            // Still centred on (400, 140), Upgrade now covers only 395..405 x 135..145, and (450,
            // 150) lies outside Hire too.
            case "shrunk": ui.Upgrade.RectTransform!.SizeDelta = new Vector2(10, 10); break;
            // The point (140, 150) is just past Hire's edge at 140, so once Panel stops counting
            // in this case and the next two, nothing is left there.
            case "no target": panel.GetComponent<Image>()!.RaycastTarget = false; break;
            case "disabled": panel.GetComponent<Image>()!.Enabled = false; break;
            case "removed": panel.GetComponent<Image>()!.DestroyComponent(); break;
            case "added": ui.Scene.FindByName("Caption")!.AddComponent<Image>(); break;
            // Doubling both sides of the screen doubles the layout: (220, 90) now corresponds to
            // (110, 45) in the original units, which is inside Panel (100..170) but short of Hire,
            // which starts at 120.
            case "resized": ((FixedScreen)ui.Scene.Services.Screen).Width = 1080; ((FixedScreen)ui.Scene.Services.Screen).Height = 1920; break;
        }
        // Removal is checked only after a frame; the other changes must show in the very next
        // query, with no frame between.
        if (change == "removed") ui.Clock.Frame();
        Assert.Equal(after, ui.Input.FindTopmost(point)?.Name);
        // A frame must not bring the old answer back.
        ui.Clock.Frame();
        Assert.Equal(after, ui.Input.FindTopmost(point)?.Name);
    }

    [Theory]
    [InlineData(200, 90, true)]   // a button
    [InlineData(140, 150, true)]  // a plain panel
    [InlineData(270, 600, false)] // the board, under a caption
    public void The_game_can_tell_presses_over_the_interface_from_presses_on_the_board(float x, float y, bool overUi)
    {
        using var ui = new Screen();
        ui.Pointer.Press(new Vector2(x, y));
        ui.Clock.Frame();
        Assert.Equal(overUi, ui.Input.IsPointerOverUi);
        Assert.Equal(overUi, ui.Input.PressStartedOverUi);

        // The pointer moves onto the board while still held. IsPointerOverUi follows its present
        // position, while PressStartedOverUi keeps the answer from where the press began, so a
        // drag that started on a button is not taken for one on the board.
        ui.Pointer.Move(new Vector2(270, 600));
        ui.Clock.Frame();
        Assert.False(ui.Input.IsPointerOverUi);
        Assert.Equal(overUi, ui.Input.PressStartedOverUi);
    }

    [Fact]
    public void Hidden_or_unavailable_buttons_show_it_and_hidden_ones_let_the_pointer_through()
    {
        using var ui = new Screen();
        var image = ui.Hire.GetComponent<Image>()!;
        ui.Hire.Interactable = false;
        // Read without running a frame: the tint has to follow Interactable at once, here and when
        // it is switched back.
        Assert.Equal(ui.Hire.DisabledTint, image.DrawColor);

        // Pressed while unavailable: becoming available before the release does not make it a click.
        ui.Pointer.Press(new Vector2(200, 90));
        ui.Clock.Frame();
        ui.Hire.Interactable = true;
        Assert.Equal(Color.White, image.DrawColor);
        ui.Pointer.Release();
        ui.Clock.Frame();
        Assert.Equal(0, ui.HireClicks);

        // At (200, 90) Hire stands alone, since Panel ends at 170 and Upgrade starts at 300, so
        // hiding it must leave nothing under the pointer.
        ui.Hire.SceneObject.SetActive(false);
        ui.Pointer.Tap(new Vector2(200, 90));
        ui.Clock.Frame();
        Assert.False(ui.Input.IsPointerOverUi);
        Assert.Equal(0, ui.HireClicks);
    }
}

using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;
using Timberhex.Platform.UI;

namespace Timberhex.Platform.Tests.UI;

public sealed class LayoutTests
{
    private sealed class Hud
    {
        public required Scene Scene { get; init; }
        public required FixedScreen Screen { get; init; }
        public required Canvas Canvas { get; init; }
        public required RectTransform TopBadge { get; init; }
        public required RectTransform BottomBar { get; init; }
        public required RectTransform InBar { get; init; }
        public required RectTransform Marker { get; init; }
        public required RectTransform Coin { get; init; }
    }

    private static Hud BuildHud(int width, int height)
    {
        var screen = new FixedScreen(width, height);
        var scene = new Scene(new SceneServices { Screen = screen });
        var canvas = new SceneObject(scene, "Canvas").AddComponent<Canvas>();

        // Level badge hanging 20 units below the top edge, centred.
        var top = RectTransform.Create("Level", canvas.Transform);
        top.SetAnchor(new Vector2(0.5f, 1f));
        top.Pivot = new Vector2(0.5f, 1f);
        top.AnchoredPosition = new Vector2(0, -20);
        top.SizeDelta = new Vector2(200, 80);

        // Hire bar across the bottom, 20 units in from each side, 30 up.
        var bar = RectTransform.Create("HireBar", canvas.Transform);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 30);
        bar.SizeDelta = new Vector2(-40, 100);

        // The price label fills the right half of the bar, inset by 10.
        var price = RectTransform.Create("Price", bar.Transform);
        price.AnchorMin = new Vector2(0.5f, 0);
        price.AnchorMax = new Vector2(1, 1);
        price.SetInsets(new Vector2(10, 10), new Vector2(10, 10));

        // A badge that follows something in the world, anchored at the centre.
        var marker = RectTransform.Create("Marker", canvas.Transform);
        marker.SizeDelta = new Vector2(40, 40);

        // A coin in the price label's top-right corner, 5 units in: three levels below the canvas.
        var coin = RectTransform.Create("Coin", price.Transform);
        coin.SetAnchor(new Vector2(1, 1));
        coin.Pivot = new Vector2(1, 1);
        coin.AnchoredPosition = new Vector2(-5, -5);
        coin.SizeDelta = new Vector2(20, 20);

        return new Hud { Scene = scene, Screen = screen, Canvas = canvas, TopBadge = top, BottomBar = bar, InBar = price, Marker = marker, Coin = coin };
    }

    [Theory]
    // screen, scale, top badge, bottom bar, price label (x, y, w, h in pixels)
    [InlineData(540, 960, 1f, new[] { 170f, 860, 200, 80 }, new[] { 20f, 30, 500, 100 }, new[] { 280f, 40, 230, 80 })]
    [InlineData(1080, 1920, 2f, new[] { 340f, 1720, 400, 160 }, new[] { 40f, 60, 1000, 200 }, new[] { 560f, 80, 460, 160 })]
    // A landscape window: the blend of width and height keeps a factor of 2 and a 960 x 540 canvas.
    [InlineData(1920, 1080, 2f, new[] { 760f, 880, 400, 160 }, new[] { 40f, 60, 1840, 200 }, new[] { 980f, 80, 880, 160 })]
    public void Anchored_rectangles_resolve_to_pixels_for_each_screen(int width, int height, float scale, float[] top, float[] bar, float[] price)
    {
        var hud = BuildHud(width, height);
        using var _ = hud.Scene;
        Assert.Equal(scale, hud.Canvas.ScaleFactor, 4);
        AssertRect(top, hud.TopBadge.ScreenRect);
        AssertRect(bar, hud.BottomBar.ScreenRect);
        AssertRect(price, hud.InBar.ScreenRect);
    }

    [Fact]
    public void A_window_resize_moves_the_layout_and_keeps_screen_placed_badges_by_their_anchor()
    {
        var hud = BuildHud(540, 960);
        using var _ = hud.Scene;
        var clock = new SimulatedClock(hud.Scene);
        hud.Marker.SetScreenPosition(new Vector2(320, 480));  // 50 right of the centre
        hud.Marker.Transform.Position += new Vector3(0, 10, 0); // a tween nudging it through its transform
        clock.Frame();
        Assert.Equal(new Vector2(50, 10), hud.Marker.AnchoredPosition);

        hud.Screen.Width = 1080;
        hud.Screen.Height = 1920;
        clock.Frame();

        // Read through the transform, as a coin flying to it would: already laid out for the new screen.
        Assert.Equal(new Vector3(640, 980, 0), hud.Marker.Transform.Position);
        AssertRect(new[] { 600f, 940, 80, 80 }, hud.Marker.ScreenRect);
        AssertRect(new[] { 340f, 1720, 400, 160 }, hud.TopBadge.ScreenRect);
    }

    [Theory]
    // from one screen to another; where the coin's pivot is then, in pixels
    [InlineData(540, 960, 1080, 1920, 1010f, 230f)]
    [InlineData(1080, 1920, 540, 960, 505f, 115f)]
    [InlineData(540, 960, 1920, 1080, 1850f, 230f)]
    public void After_a_resize_the_frame_lays_out_nested_elements_where_each_places_itself(int width, int height, int newWidth, int newHeight, float x, float y)
    {
        var hud = BuildHud(width, height);
        using var _ = hud.Scene;
        var clock = new SimulatedClock(hud.Scene);
        clock.Frame();
        hud.Screen.Width = newWidth;
        hud.Screen.Height = newHeight;
        clock.Frame();

        // Read through the transforms, which only the frame's layout pass has moved.
        var elements = new[] { hud.TopBadge, hud.BottomBar, hud.InBar, hud.Marker, hud.Coin };
        var placed = elements.Select(e => e.Transform.Position).ToArray();
        Assert.Equal(new Vector3(x, y, 0), placed[^1]);
        // Each element asked on its own (it works out its parents' frames itself) stays where the pass put it.
        for (var i = 0; i < elements.Length; i++)
        {
            var own = elements[i].ScreenPosition;
            Assert.Equal(new Vector2(placed[i].X, placed[i].Y), own);
        }
    }

    public static TheoryData<string> Changes() => new() { "nothing", "tween", "size", "anchors", "pivot", "reparent", "added", "carried", "resize" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_lays_out_what_changed_as_a_whole_pass_would_and_nothing_when_nothing_did(string change)
    {
        // The same interface twice: one as the frames lay it out, one given a whole pass every frame.
        var (hud, holder) = BuildWithHolder();
        var (whole, wholeHolder) = BuildWithHolder();
        using var _ = hud.Scene;
        using var __ = whole.Scene;
        var clock = new SimulatedClock(hud.Scene);
        var wholeClock = new SimulatedClock(whole.Scene);
        void Frame()
        {
            clock.Frame();
            whole.Scene.LayoutChanged();
            wholeClock.Frame();
            Assert.Equal(LocalPlaces(whole.Canvas.Transform), LocalPlaces(hud.Canvas.Transform));
        }
        Frame();
        Frame();
        var passes = hud.Canvas.Passes;
        Change(hud, holder, change);
        Change(whole, wholeHolder, change);
        Frame();
        if (change == "nothing") Assert.Equal(passes, hud.Canvas.Passes);
        // What the change left is laid out again as the whole pass would after a resize to another shape.
        foreach (var h in new[] { hud, whole })
        {
            h.Screen.Width = 1280;
            h.Screen.Height = 720;
        }
        Frame();
        Assert.Equal(whole.Marker.AnchoredPosition, hud.Marker.AnchoredPosition);
        Assert.Equal(whole.Coin.AnchoredPosition, hud.Coin.AnchoredPosition);
    }

    private static (Hud Hud, SceneObject Holder) BuildWithHolder()
    {
        var hud = BuildHud(540, 960);
        // A plain object carrying a rectangle, outside the interface for now, the rectangle nudged through its transform.
        var holder = new SceneObject(hud.Scene, "Holder");
        RectTransform.Create("Icon", holder.Transform).Transform.LocalPosition = new Vector3(7, 5, 0);
        return (hud, holder);
    }

    private static void Change(Hud hud, SceneObject holder, string change)
    {
        switch (change)
        {
            case "tween":
                hud.Coin.Transform.LocalPosition += new Vector3(3, -2, 0);
                hud.Marker.Transform.Position += new Vector3(0, 10, 0);
                break;
            case "size": hud.BottomBar.SizeDelta = new Vector2(-100, 140); break;
            case "anchors": hud.InBar.AnchorMin = new Vector2(0.25f, 0); break;
            case "pivot": hud.InBar.Pivot = new Vector2(0, 1); break;
            case "reparent": hud.Coin.Transform.SetParent(hud.TopBadge.Transform, worldPositionStays: false); break;
            case "added": RectTransform.Create("Label", hud.BottomBar.Transform).Stretch(new Vector2(4, 4), new Vector2(4, 4)); break;
            case "carried": holder.Transform.SetParent(hud.InBar.Transform, worldPositionStays: false); break;
            case "resize": hud.Screen.Width = 1080; hud.Screen.Height = 1920; break;
        }
    }

    private static List<Vector3> LocalPlaces(Transform root)
    {
        var places = new List<Vector3>();
        void Walk(Transform t)
        {
            places.Add(t.LocalPosition);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root);
        return places;
    }

    [Fact]
    public void Turned_and_scaled_elements_cover_and_hit_what_is_drawn()
    {
        var hud = BuildHud(540, 960);
        using var _ = hud.Scene;
        var arrow = hud.Marker;
        arrow.SizeDelta = new Vector2(100, 20);
        arrow.Rotation = 90f; // now 20 wide and 100 tall about the screen centre (270, 480)
        Assert.Equal(90f, arrow.Rotation, 3);
        AssertRect(new[] { 260f, 430, 20, 100 }, arrow.ScreenRect);
        Assert.True(arrow.Contains(new Vector2(270, 525)));
        Assert.False(arrow.Contains(new Vector2(315, 480)));

        arrow.Rotation = 45f;
        Assert.True(arrow.Contains(new Vector2(300, 510)));   // along the diagonal
        Assert.False(arrow.Contains(new Vector2(300, 450)));  // inside the upright bounds, off the bar
        Assert.True(arrow.ScreenRect.Contains(new Vector2(300, 450)));

        arrow.Scale = Vector3.Zero; // popping in from nothing
        Assert.False(arrow.Contains(new Vector2(270, 480)));
    }

    private static void AssertRect(float[] expected, UiRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}

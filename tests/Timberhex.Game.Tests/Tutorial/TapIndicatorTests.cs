/*
 * Drives the tap indicator inside a test game with simulated pointer input and checks its marker
 * and its touching flag. One test runs with Debug on and follows a press, a drag and a release;
 * the other leaves Debug out and expects the marker to stay inactive. Frames are run between the
 * pointer calls and the assertions, so what is checked is the result of the handler's update.
 */
using System.Numerics;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

public sealed class TapIndicatorTests
{
    [Fact]
    public void In_the_authoring_mode_the_marker_jumps_to_a_press_trails_the_finger_and_lets_go_on_release()
    {
        using var game = new TestGame(new() { Screens = false, Debug = true });
        game.Clock.Frame();
        var handler = game.Scene.FindFirst<TapIndicatorHandler>()!;
        var animator = handler._tapIndicator!;
        var marker = animator.GetComponent<RectTransform>()!;
        var offset = new Vector2(handler._tapIndicatorOffset.X, handler._tapIndicatorOffset.Y);
        Assert.True(marker.SceneObject.ActiveInHierarchy);

        game.Pointer.Press(new Vector2(100f, 300f));
        game.Clock.Frame();
        Assert.Equal(new Vector2(100f, 300f) + offset, marker.ScreenPosition);
        Assert.True(animator.GetBool(TapIndicatorHandler.TouchingParameter));

        game.Pointer.Move(new Vector2(180f, 300f));
        game.Clock.Frame();
        // A frame closes a quarter of the gap: 80 are left, so the marker moves 20, to 120 plus
        // the offset.
        Assert.Equal(100f + 80f * 0.25f + offset.X, marker.ScreenPosition.X, 3);
        game.Clock.Frame();
        // After two frames 0.5625 of the gap remains, which puts the marker at 135 plus the
        // offset.
        Assert.Equal(100f + 80f * (1f - 0.75f * 0.75f) + offset.X, marker.ScreenPosition.X, 3);

        game.Pointer.Release();
        game.Clock.Frame();
        Assert.False(animator.GetBool(TapIndicatorHandler.TouchingParameter));
    }

    [Fact]
    public void On_a_device_the_marker_is_never_shown()
    {
        using var game = new TestGame(new() { Screens = false });
        var handler = game.Scene.FindFirst<TapIndicatorHandler>(includeInactive: true)!;
        game.Pointer.Press(new Vector2(100f, 300f));
        game.Clock.Frames(3);
        Assert.True(handler.IsOff);
        Assert.False(handler._tapIndicator!.SceneObject.ActiveInHierarchy);
        Assert.False(handler._tapIndicator.GetBool(TapIndicatorHandler.TouchingParameter));
    }
}

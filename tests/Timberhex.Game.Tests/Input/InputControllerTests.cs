/*
 * Feeds a scripted pointer to an InputController in a bare scene and reads back its value and
 * touch flags. The constructor hands the pointer to the scene as a service, and the controller
 * takes in a change only when the clock runs a frame, so each pointer step is followed by one. The
 * controller made there is also the first, and so the one that the last test expects to remain.
 */
using System.Numerics;
using Timberhex.Game.Input;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Game.Tests.Input;

public sealed class InputControllerTests : IDisposable
{
    private static readonly Vector2 Start = new(100f, 100f);
    private readonly ScriptedPointer _pointer = new();
    private readonly Scene _scene;
    private readonly SimulatedClock _clock;
    private readonly InputController _input;

    public InputControllerTests()
    {
        _scene = new Scene(new SceneServices { Pointer = _pointer });
        _clock = new SimulatedClock(_scene);
        _input = new SceneObject(_scene, "Input").AddComponent<InputController>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The cases fit a radius of 600: 300 / 600 = 0.5 and -150 / 600 = -0.25, while 1200 is cut to
    /// 1. The limit applies to the length and not to each axis: (600, 600) is about 848.5 long, so
    /// each part becomes 600 / 848.5 = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 0.5f, 0f)]
    [InlineData(1200f, 0f, 1f, 0f)]
    [InlineData(600f, 600f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, -150f, 0f, -0.25f)]
    public void The_value_is_the_offset_from_the_press_limited_to_the_radius(float dx, float dy, float x, float y)
    {
        _pointer.Press(Start);
        _clock.Frame();
        // The frame of the press only sets the origin, so the value is zero. TouchDown holds for
        // that frame alone and is false again after the next.
        Assert.Equal(Vector2.Zero, _input.InputValue);
        Assert.True(_input.TouchDown);

        _pointer.Move(Start + new Vector2(dx, dy));
        _clock.Frame();
        Assert.Equal(x, _input.InputValue.X, 4);
        Assert.Equal(y, _input.InputValue.Y, 4);
        Assert.True(_input.Touching);
        Assert.False(_input.TouchDown);
    }

    [Fact]
    public void Release_zeroes_the_value_and_reset_origin_measures_from_where_the_pointer_is()
    {
        _pointer.Press(Start);
        _clock.Frame();
        _pointer.Move(Start + new Vector2(300f, 0f));
        _clock.Frame();
        // The pointer stays 300 to the right of the press. Without the new origin the value would
        // remain 0.5.
        _input.ResetOrigin();
        _clock.Frame();
        Assert.Equal(Vector2.Zero, _input.InputValue);

        _pointer.Release();
        _clock.Frame();
        Assert.Equal(Vector2.Zero, _input.InputValue);
        Assert.False(_input.Touching);
        Assert.False(_input.TouchDown);
    }

    [Fact]
    public void A_second_controller_removes_itself()
    {
        var second = new SceneObject(_scene, "Second").AddComponent<InputController>();
        _clock.Frame();
        Assert.True(second.IsDestroyed);
        // Only the component goes. Its scene object stays, and Instance still refers to the first
        // controller.
        Assert.NotNull(second.SceneObject);
        Assert.Same(_input, InputController.Instance);
    }
}

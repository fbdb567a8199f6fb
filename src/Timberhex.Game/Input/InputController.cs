using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Input;

/// <summary>
/// The pointer as a virtual joystick: how far the pointer has moved from where the current press began,
/// in pixels, limited to <see cref="radius"/> and scaled so that the value's length is at most 1.
/// </summary>
public sealed class InputController : Component
{

    // Authored configuration.
    internal float radius = 600f;

    // Runtime state.
    private Vector2 inputValue;
    private Vector2 origin;

    public static InputController? Instance => SceneSingleton.Instance<InputController>();

    public Vector2 InputValue => inputValue;
    public bool Touching => Scene.Pointer.Held;
    public bool TouchDown => Scene.Pointer.WentDown;

    protected override void OnCreated()
    {
        if (!SceneSingleton.Register(this)) return;
    }

    protected override void OnUpdate() => GetInput();

    public void GetInput()
    {
        var pointer = Scene.Pointer;
        if (pointer.WentDown) origin = pointer.Position;
        if (pointer.Held)
        {
            var offset = pointer.Position - origin;
            var length = offset.Length();
            if (length > radius) offset *= radius / length;
            inputValue = offset / radius;
        }
        else
        {
            inputValue = Vector2.Zero;
        }
    }

    public void ResetOrigin() => origin = Scene.Pointer.Position;
}

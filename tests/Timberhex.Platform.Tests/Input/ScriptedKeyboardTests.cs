/*
 * Steps a scripted keyboard through three frames, setting keys before each BeginFrame and reading
 * them after it, to tell a one-frame press from a held key.
 */
using Timberhex.Platform.Input;

namespace Timberhex.Platform.Tests.Input;

public sealed class ScriptedKeyboardTests
{
    [Fact]
    public void A_press_goes_down_for_one_frame_and_a_held_key_stays_down_until_let_go()
    {
        var keys = new ScriptedKeyboard();
        keys.Press(Key.Enter);
        keys.Hold(Key.Alt);
        keys.BeginFrame(1);
        Assert.True(keys.WentDown(Key.Enter) && keys.IsDown(Key.Enter));
        Assert.True(keys.WentDown(Key.Alt) && keys.IsDown(Key.Alt));

        // Alt is still down here but no longer newly down, so WentDown marks only the first frame
        // of a hold.
        keys.BeginFrame(2);
        Assert.False(keys.WentDown(Key.Enter) || keys.IsDown(Key.Enter));
        Assert.False(keys.WentDown(Key.Alt));
        Assert.True(keys.IsDown(Key.Alt));

        keys.LetGo(Key.Alt);
        keys.BeginFrame(3);
        Assert.False(keys.IsDown(Key.Alt));
    }
}

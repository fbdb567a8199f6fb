using Timberhex.Desktop.Input;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// The desktop pointer's reading of raylib's button state together with the server's own count of clicks:
/// every click becomes exactly one press and one release, whether raylib saw it or only the server did.
/// </summary>
public sealed class RaylibPointerTests
{
    /// <summary>
    /// Frames separated by spaces: "." raylib sees nothing, "P" it sees the button go down, "D" held, "R" let go;
    /// a digit (alone, or after the letter) is the clicks the server counted over the window since the frame before. "_40" is forty quiet frames.
    /// </summary>
    private static (string Presses, string Releases) Play(string frames)
    {
        var pointer = new RaylibPointer();
        var presses = new List<int>();
        var releases = new List<int>();
        var frame = 0;
        foreach (var token in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var quiet = token.StartsWith('_');
            var repeat = quiet ? int.Parse(token[1..]) : 1;
            var state = quiet || char.IsDigit(token[0]) ? '.' : token[0];
            var clicks = !quiet && char.IsDigit(token[^1]) ? token[^1] - '0' : 0;
            for (var i = 0; i < repeat; i++)
            {
                pointer.Sample(down: state is 'P' or 'D', pressed: state == 'P', released: state == 'R', clicks);
                if (pointer.WentDown) presses.Add(frame);
                if (pointer.Released) releases.Add(frame);
                if (pointer.WentDown && pointer.Released) Assert.False(pointer.Held);
                frame++;
            }
        }
        return (string.Join(",", presses), string.Join(",", releases));
    }

    [Theory]
    // A click raylib never saw (press and release in one poll): a tap in the frame the server's count shows it.
    [InlineData(". 1 . .", "1", "1")]
    // Two such clicks between the same two frames: two taps, one a frame.
    [InlineData("2 . . .", "0,1", "0,1")]
    // A click raylib saw: once, whichever of the two sees the release first.
    [InlineData("P D R1 . .", "0", "2")]
    [InlineData("P D R . 1 .", "0", "2")]
    [InlineData("P D1 R . .", "0", "2")]
    // A drag: held for a long time, let go; nothing more.
    [InlineData("P D D D D D D R1 .", "0", "7")]
    // A quick click right after a normal one is not swallowed by it.
    [InlineData("P D R1 . 1 .", "0,4", "2,4")]
    // A release raylib saw that the server's count did not take (off the window) is forgotten once all is quiet.
    [InlineData("P D R _40 1 .", "0,43", "2,43")]
    public void Every_click_is_one_press_and_one_release(string frames, string presses, string releases)
    {
        var (p, r) = Play(frames);
        Assert.Equal(presses, p);
        Assert.Equal(releases, r);
    }
}

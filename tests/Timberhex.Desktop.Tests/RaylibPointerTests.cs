using System.Numerics;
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
                pointer.Sample(Vector2.Zero, down: state is 'P' or 'D', pressed: state == 'P', released: state == 'R', clicks);
                if (pointer.WentDown) presses.Add(frame);
                if (pointer.Released) releases.Add(frame);
                if (pointer.WentDown && pointer.Released) Assert.False(pointer.Held);
                frame++;
            }
        }
        return (string.Join(",", presses), string.Join(",", releases));
    }

    [Theory]
    // A click raylib never saw (press and release in one poll): a tap in the frame after the server's count shows it.
    [InlineData(". 1 . .", "2", "2")]
    // Two such clicks between the same two frames: two taps, one a frame.
    [InlineData("2 . . .", "1,2", "1,2")]
    // A click raylib saw: once, whichever of the two sees the release first.
    [InlineData("P D R1 . .", "0", "2")]
    [InlineData("P D R . 1 .", "0", "2")]
    [InlineData("P D1 R . .", "0", "2")]
    // A drag: held for a long time, let go; nothing more.
    [InlineData("P D D D D D D R1 .", "0", "7")]
    // A quick click right after a normal one is not swallowed by it.
    [InlineData("P D R1 . 1 .", "0,5", "2,5")]
    // A release raylib saw that the server's count did not take (off the window) is forgotten once all is quiet.
    [InlineData("P D R _40 1 .", "0,44", "2,44")]
    public void Every_click_is_one_press_and_one_release(string frames, string presses, string releases)
    {
        var (p, r) = Play(frames);
        Assert.Equal(presses, p);
        Assert.Equal(releases, r);
    }

    /// <summary>
    /// The server's count is read after raylib's events for the frame, so a click may be counted while raylib still
    /// shows the pointer where it was before the move that led to it (xdotool's "mousemove X Y click 1").
    /// </summary>
    [Fact]
    public void A_click_only_the_server_saw_lands_where_the_pointer_went_for_it()
    {
        var before = new Vector2(140, 550);
        var quit = new Vector2(270, 350);
        var pointer = new RaylibPointer();
        pointer.Sample(before, down: false, pressed: false, released: false, serverClicks: 0);
        // The click is counted; raylib has not read the move yet.
        pointer.Sample(before, down: false, pressed: false, released: false, serverClicks: 1);
        Assert.False(pointer.WentDown && pointer.Position == before, "the tap landed where the pointer was before the click");
        // The next frame raylib has read the move.
        pointer.Sample(quit, down: false, pressed: false, released: false, serverClicks: 0);
        Assert.True(pointer.WentDown && pointer.Released, "the click was lost");
        Assert.Equal(quit, pointer.Position);
        pointer.Sample(quit, down: false, pressed: false, released: false, serverClicks: 0);
        Assert.False(pointer.WentDown || pointer.Released);
    }
}

/*
 * Builds each named icon from a few discs, rings, rounded rectangles and polygons sent to Shapes,
 * with y running upwards from the frame's bottom edge. Draw picks the recipe by name and issues
 * its pieces back to front, so the order of the calls within a case is part of the picture. Every
 * colour passes through Tinted on the way. Polygon outlines are static lists of x, y pairs in
 * fractions of the frame, some worked out by Bar and BuildStar when the type is initialised, while
 * the other pieces are sized from the frame's width and height on each call.
 */
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The icons an interface image can name as its sprite, drawn from shapes in their own colours and tinted by
/// the image's colour: "coin", "circle", "ring", "star", "arrow" (pointing up), "check", "hand" (pointing up),
/// "lock", "lumberjack" (a bearded head in a cap), "axe", "log", "tree", "speaker" (with sound waves),
/// "speaker-muted" (crossed out), "pause" (two bars), "clock" (a stopwatch) (names as written, lower case).
/// An unknown name draws nothing.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// The palette is fully opaque, so the alpha of a drawn piece is exactly the tint's alpha.
    /// </summary>
    private static readonly Color Gold = new(255, 200, 61, 255);
    private static readonly Color DarkGold = new(214, 150, 30, 255);
    private static readonly Color Shine = new(255, 240, 170, 255);
    /// <summary>
    /// White pieces come out in the tint's own colour, since multiplying by 255 and dividing by 255
    /// changes nothing.
    /// </summary>
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color Skin = new(250, 214, 180, 255);
    private static readonly Color SkinShade = new(214, 160, 120, 255);
    private static readonly Color Steel = new(120, 130, 145, 255);
    private static readonly Color LightSteel = new(196, 204, 214, 255);
    private static readonly Color Beard = new(139, 90, 43, 255);
    private static readonly Color Cap = new(214, 64, 52, 255);
    private static readonly Color CapShade = new(168, 44, 36, 255);
    private static readonly Color Eye = new(50, 36, 30, 255);
    private static readonly Color Wood = new(160, 100, 45, 255);
    private static readonly Color WoodEnd = new(230, 190, 130, 255);
    private static readonly Color Leaf = new(76, 168, 70, 255);
    private static readonly Color DarkLeaf = new(46, 125, 70, 255);

    private static readonly Color Navy = new(39, 52, 74, 255);
    private static readonly Color Muted = new(255, 96, 80, 255);
    /// <summary>
    /// The left edge at x 0.3 lies inside the box drawn by Speaker, which ends at 0.32, so the two
    /// join without a gap.
    /// </summary>
    private static readonly float[] SpeakerCone = [0.3f, 0.36f, 0.56f, 0.14f, 0.56f, 0.86f, 0.3f, 0.64f];
    /// <summary>
    /// The two bars run along opposite diagonals of the same rectangle, x 0.66 to 0.94 and y 0.34
    /// to 0.66, clear of the cone's edge at 0.56.
    /// </summary>
    private static readonly float[] CrossUp = Bar(0.66f, 0.34f, 0.94f, 0.66f, 0.045f);
    private static readonly float[] CrossDown = Bar(0.66f, 0.66f, 0.94f, 0.34f, 0.045f);
    private static readonly float[] ArrowHead = [0.5f, 1f, 0.05f, 0.55f, 0.95f, 0.55f];
    private static readonly float[] StarPoints = BuildStar();
    // Given once: a list written inline at the call would be a new array every frame the icon shows.
    private static readonly float[] CheckShort = [0.22f, 0.52f, 0.32f, 0.62f, 0.45f, 0.42f, 0.42f, 0.3f];
    /// <summary>
    /// Starts with the edge (0.42, 0.3) to (0.45, 0.42) that CheckShort ends on; move those points
    /// in both lists or the tick comes apart at its corner.
    /// </summary>
    private static readonly float[] CheckLong = [0.42f, 0.3f, 0.45f, 0.42f, 0.75f, 0.74f, 0.82f, 0.64f];
    private static readonly float[] AxeHandle = [0.2f, 0.1f, 0.3f, 0.04f, 0.8f, 0.84f, 0.7f, 0.9f];
    private static readonly float[] AxeBlade = [0.52f, 0.62f, 0.82f, 0.98f, 0.98f, 0.72f, 0.7f, 0.5f];
    /// <summary>
    /// Shares the blade's outer corners (0.82, 0.98) and (0.98, 0.72), so it must be drawn after
    /// AxeBlade to show as a darker strip along that side.
    /// </summary>
    private static readonly float[] AxeEdge = [0.82f, 0.98f, 0.98f, 0.72f, 0.94f, 0.7f, 0.8f, 0.92f];
    private static readonly float[] TreeLower = [0.5f, 0.72f, 0.12f, 0.2f, 0.88f, 0.2f];
    private static readonly float[] TreeUpper = [0.5f, 1f, 0.2f, 0.5f, 0.8f, 0.5f];

    /// <summary>
    /// Returns true once a known name has been drawn, and false, with nothing drawn, for any other
    /// name, including null or one in different case.
    /// </summary>
    public static bool Draw(Shapes shapes, string name, in Frame f, Color tint)
    {
        // Pieces sized by r stay round and centred in a frame that is not square: at 40 by 20, r
        // is 10, so the coin is a disc of radius 10 around (20, 10), while "circle" uses both half
        // sizes and becomes a 20 by 10 ellipse.
        float w = f.Width, h = f.Height, cx = w * 0.5f, cy = h * 0.5f, r = MathF.Min(w, h) * 0.5f;
        switch (name)
        {
            case "coin":
                shapes.Disc(f, cx, cy, r, r, Tinted(DarkGold, tint));
                shapes.Disc(f, cx, cy, r * 0.8f, r * 0.8f, Tinted(Gold, tint));
                shapes.RoundedRect(f, cx - r * 0.12f, cy - r * 0.42f, r * 0.24f, r * 0.84f, r * 0.12f, Tinted(DarkGold, tint));
                shapes.Disc(f, cx - r * 0.35f, cy + r * 0.35f, r * 0.16f, r * 0.16f, Tinted(Shine, tint));
                return true;
            case "circle":
                shapes.Disc(f, cx, cy, w * 0.5f, h * 0.5f, Tinted(White, tint));
                return true;
            case "ring":
                shapes.Ring(f, cx, cy, r, r * 0.72f, Tinted(White, tint));
                return true;
            case "star":
                shapes.Polygon(f, StarPoints, Tinted(Gold, tint));
                return true;
            case "arrow":
                shapes.Polygon(f, ArrowHead, Tinted(White, tint));
                // The shaft rises to 0.6 of the height, past the head's base at 0.55, so no seam
                // shows between them.
                shapes.RoundedRect(f, w * 0.3f, 0, w * 0.4f, h * 0.6f, 0, Tinted(White, tint));
                return true;
            case "check":
                shapes.Disc(f, cx, cy, r, r, Tinted(new Color(76, 175, 80, 255), tint));
                shapes.Polygon(f, CheckShort, Tinted(White, tint));
                shapes.Polygon(f, CheckLong, Tinted(White, tint));
                return true;
            case "hand":
                // A hand pointing up: palm, the raised finger, the folded ones, a cuff.
                shapes.RoundedRect(f, w * 0.42f, h * 0.45f, w * 0.18f, h * 0.55f, w * 0.09f, Tinted(Skin, tint));
                shapes.RoundedRect(f, w * 0.22f, h * 0.12f, w * 0.56f, h * 0.45f, w * 0.14f, Tinted(Skin, tint));
                shapes.RoundedRect(f, w * 0.6f, h * 0.3f, w * 0.14f, h * 0.25f, w * 0.07f, Tinted(SkinShade, tint));
                shapes.RoundedRect(f, w * 0.26f, 0, w * 0.48f, h * 0.14f, w * 0.04f, Tinted(new Color(66, 133, 244, 255), tint));
                return true;
            case "lock":
                shapes.Ring(f, cx, h * 0.6f, w * 0.24f, w * 0.14f, Tinted(Steel, tint));
                // Drawn after the ring, so the body hides its lower part up to 0.55 of the height
                // and leaves only the shackle's arch.
                shapes.RoundedRect(f, w * 0.18f, 0, w * 0.64f, h * 0.55f, w * 0.08f, Tinted(Gold, tint));
                return true;
            case "lumberjack":
                shapes.Disc(f, cx, h * 0.44f, w * 0.32f, h * 0.33f, Tinted(Skin, tint));
                shapes.Disc(f, cx, h * 0.24f, w * 0.27f, h * 0.16f, Tinted(Beard, tint));
                shapes.Disc(f, cx, h * 0.34f, w * 0.1f, h * 0.05f, Tinted(Beard, tint));
                shapes.RoundedRect(f, w * 0.19f, h * 0.6f, w * 0.62f, h * 0.28f, w * 0.14f, Tinted(Cap, tint));
                // The brim overlaps the cap's lower edge and ends at 0.58 of the height, just
                // above the eyes, which reach 0.545.
                shapes.RoundedRect(f, w * 0.12f, h * 0.58f, w * 0.76f, h * 0.08f, w * 0.04f, Tinted(CapShade, tint));
                shapes.Disc(f, w * 0.4f, h * 0.5f, w * 0.04f, h * 0.045f, Tinted(Eye, tint));
                shapes.Disc(f, w * 0.6f, h * 0.5f, w * 0.04f, h * 0.045f, Tinted(Eye, tint));
                return true;
            case "axe":
                shapes.Polygon(f, AxeHandle, Tinted(Wood, tint));
                shapes.Polygon(f, AxeBlade, Tinted(LightSteel, tint));
                shapes.Polygon(f, AxeEdge, Tinted(Steel, tint));
                return true;
            case "log":
                shapes.RoundedRect(f, w * 0.08f, h * 0.3f, w * 0.74f, h * 0.4f, h * 0.1f, Tinted(Wood, tint));
                // Centred near the body's right end at 0.82 of the width, the disc reaches from
                // 0.64 to 0.92 and covers that end with the cut face.
                shapes.Disc(f, w * 0.78f, cy, w * 0.14f, h * 0.2f, Tinted(WoodEnd, tint));
                shapes.Ring(f, w * 0.78f, cy, w * 0.08f, w * 0.05f, Tinted(Wood, tint));
                return true;
            case "tree":
                shapes.RoundedRect(f, w * 0.43f, 0, w * 0.14f, h * 0.3f, 0, Tinted(Wood, tint));
                // The foliage goes over the trunk, whose top at 0.3 is hidden behind the base at
                // 0.2; the upper tier then covers the tip of this one.
                shapes.Polygon(f, TreeLower, Tinted(DarkLeaf, tint));
                shapes.Polygon(f, TreeUpper, Tinted(Leaf, tint));
                return true;
            case "speaker":
                Speaker(shapes, f, tint);
                shapes.RoundedRect(f, w * 0.66f, h * 0.4f, w * 0.08f, h * 0.2f, w * 0.04f, Tinted(White, tint));
                shapes.RoundedRect(f, w * 0.82f, h * 0.28f, w * 0.08f, h * 0.44f, w * 0.04f, Tinted(White, tint));
                return true;
            case "clock":
                // A stopwatch: the crown and its stem on top, a thick rim, a white face, two hands and a red hub.
                shapes.RoundedRect(f, cx - r * 0.26f, cy + r * 0.76f, r * 0.52f, r * 0.24f, r * 0.1f, Tinted(Navy, tint));
                shapes.RoundedRect(f, cx - r * 0.11f, cy + r * 0.6f, r * 0.22f, r * 0.3f, 0, Tinted(Navy, tint));
                // The dial sits 0.1 r below the middle to make room for the crown: its rim tops
                // out at 0.76 r, where the crown starts, and the crown ends at exactly r.
                shapes.Disc(f, cx, cy - r * 0.1f, r * 0.86f, r * 0.86f, Tinted(Navy, tint));
                shapes.Disc(f, cx, cy - r * 0.1f, r * 0.62f, r * 0.62f, Tinted(White, tint));
                shapes.RoundedRect(f, cx - r * 0.08f, cy - r * 0.14f, r * 0.16f, r * 0.52f, r * 0.08f, Tinted(Navy, tint));
                shapes.RoundedRect(f, cx - r * 0.06f, cy - r * 0.18f, r * 0.42f, r * 0.14f, r * 0.07f, Tinted(Navy, tint));
                shapes.Disc(f, cx, cy - r * 0.1f, r * 0.12f, r * 0.12f, Tinted(Cap, tint));
                return true;
            case "pause":
                shapes.RoundedRect(f, w * 0.24f, h * 0.18f, w * 0.18f, h * 0.64f, w * 0.05f, Tinted(White, tint));
                shapes.RoundedRect(f, w * 0.58f, h * 0.18f, w * 0.18f, h * 0.64f, w * 0.05f, Tinted(White, tint));
                return true;
            case "speaker-muted":
                Speaker(shapes, f, tint);
                shapes.Polygon(f, CrossUp, Tinted(Muted, tint));
                shapes.Polygon(f, CrossDown, Tinted(Muted, tint));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The part both speaker icons share; it keeps to the left of 0.56 of the width, leaving the
    /// right side for the waves or the cross.
    /// </summary>
    private static void Speaker(Shapes shapes, in Frame f, Color tint)
    {
        shapes.RoundedRect(f, f.Width * 0.1f, f.Height * 0.36f, f.Width * 0.22f, f.Height * 0.28f, f.Width * 0.03f, Tinted(White, tint));
        shapes.Polygon(f, SpeakerCone, Tinted(White, tint));
    }

    /// <summary>A straight bar from one unit point to another, <paramref name="half"/> wide either side, as four corners.</summary>
    private static float[] Bar(float x0, float y0, float x1, float y1, float half)
    {
        // The end points must differ, because the length is a divisor below.
        var dx = x1 - x0;
        var dy = y1 - y0;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        // The direction turned a quarter left and scaled to half the thickness. For CrossUp the
        // direction is (0.28, 0.32) and the length about 0.425, giving an offset of about (-0.034,
        // 0.030).
        var nx = -dy / length * half;
        var ny = dx / length * half;
        // The corners go round the outline: left and right of the start, then right and left of
        // the end. Swapping either pair would make the sides cross.
        return [x0 + nx, y0 + ny, x0 - nx, y0 - ny, x1 - nx, y1 - ny, x1 + nx, y1 + ny];
    }

    /// <summary>
    /// Multiplies channel by channel in int, so nothing overflows before the division, which rounds
    /// down: 200 under a tint of 128 gives 25600 / 255 = 100.
    /// </summary>
    private static Color Tinted(Color c, Color tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    private static float[] BuildStar()
    {
        // A five-pointed star as a fan from the middle (the first point), alternating outer and inner corners.
        var points = new float[2 + 11 * 2];
        // A fan from a corner would spill over the notches between the points; from the middle,
        // every triangle stays inside the star.
        points[0] = 0.5f;
        points[1] = 0.48f;
        // Runs to 10 inclusive: the eleventh rim point lands on the first again, a full turn
        // later, and closes the fan.
        for (var i = 0; i <= 10; i++)
        {
            var radius = i % 2 == 0 ? 0.5f : 0.2f;
            // Starts straight up and steps 36 degrees anticlockwise: i = 0 gives the top point
            // (0.5, 0.98), i = 1 the inner corner near (0.38, 0.64).
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[2 + i * 2] = 0.5f + MathF.Cos(angle) * radius;
            points[3 + i * 2] = 0.48f + MathF.Sin(angle) * radius;
        }
        return points;
    }
}

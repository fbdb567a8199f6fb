/*
 * Build makes an object that holds the cursor component, with the visible ring as its child, and
 * hands the component the drag handler and that ring. Ring supplies the mesh, computed afresh on
 * each call from the radii and height constants. The camera has to be built first, since Build
 * also gives its handler the cursor.
 */
using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>The board cursor: a raised hexagonal ring drawn round the tile the keys or the pad are on.</summary>
internal static class CursorAuthoring
{
    /// <summary>
    /// Both radii are shares of the tile's, so the band is 0.22 of a tile radius wide and scales
    /// with the board.
    /// </summary>
    public const float OuterRadius = BoardAuthoring.HexRadius * 0.94f;
    public const float InnerRadius = BoardAuthoring.HexRadius * 0.72f;
    public const float RingHeight = 0.08f;
    /// <summary>White with a warm edge: it reads on grass, sand and the highlight's yellow alike.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFFFFF");

    public static BoardCursor Build(AuthoredScene world, DragInputHandler drag)
    {
        var scene = world.Scene;
        var o = new SceneObject(scene, "Board Cursor");
        var ring = new SceneObject(scene, "Cursor Ring", o.Transform);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Ring();
        renderer.SharedMaterial = new Material("Cursor", RingColor);
        renderer.CastShadow = false;
        // Only the child starts hidden; the cursor component sits on the active parent.
        ring.SetActive(false);
        var cursor = o.AddComponent<BoardCursor>();
        cursor._drag = drag;
        cursor._ring = ring;
        // Without a camera or its handler this link is skipped and the cursor is still returned.
        if (world.Camera?.SceneObject.GetComponent<CameraHandler>() is { } camera) camera._cursor = cursor;
        return cursor;
    }

    /// <summary>A flat hexagonal band with its top and both sides, corners on ±X like the tiles.</summary>
    public static Mesh Ring()
    {
        var b = new MeshBuilder();
        // One buffer serves all the faces, refilled before each AddPolygon; allocated outside the
        // loop, as stack memory is freed only on return.
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var k = 0; k < 6; k++)
        {
            var (s0, c0) = MathF.SinCos(MathF.PI / 3f * k);
            var (s1, c1) = MathF.SinCos(MathF.PI / 3f * (k + 1));
            var o0 = new Vector3(OuterRadius * c0, 0f, OuterRadius * s0);
            var o1 = new Vector3(OuterRadius * c1, 0f, OuterRadius * s1);
            var i0 = new Vector3(InnerRadius * c0, 0f, InnerRadius * s0);
            var i1 = new Vector3(InnerRadius * c1, 0f, InnerRadius * s1);
            var up = new Vector3(0f, RingHeight, 0f);
            quad[0] = i0 + up; quad[1] = o0 + up; quad[2] = o1 + up; quad[3] = i1 + up;
            b.AddPolygon(quad, Vector3.UnitY);
            // A side's normal points through its middle: for k = 0, between corners at 0° and 60°,
            // that is 30°.
            var (sm, cm) = MathF.SinCos(MathF.PI / 3f * (k + 0.5f));
            var outward = new Vector3(cm, 0f, sm);
            quad[0] = o0; quad[1] = o1; quad[2] = o1 + up; quad[3] = o0 + up;
            b.AddPolygon(quad, outward);
            quad[0] = i0; quad[1] = i1; quad[2] = i1 + up; quad[3] = i0 + up;
            b.AddPolygon(quad, -outward);
        }
        return b.Build("CursorRing");
    }
}

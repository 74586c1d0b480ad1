using Raylib_cs;
using Wreckfield.Platform.UI;

namespace Wreckfield.Desktop.Render;

// Occluders: the window rectangles solid widgets will cover, written into the depth buffer at the near plane before
// the scene, so the depth test turns away every pixel of the scene, sky and particles under them before it is shaded.
public sealed partial class SceneRenderer
{
    void DrawOccluders(ReadOnlySpan<Rect> rects)
    {
        if (rects.IsEmpty) return;
        // raylib's 2D view: window pixels, y down; z 0 lies on the near plane (depth 0), in front of anything in 3D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in rects)
        {
            Rlgl.Vertex3f(r.X, r.Y, 0f);
            Rlgl.Vertex3f(r.X, r.YMax, 0f);
            Rlgl.Vertex3f(r.XMax, r.YMax, 0f);
            Rlgl.Vertex3f(r.XMax, r.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }
}

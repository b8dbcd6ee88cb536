using System.Numerics;
using Raylib_cs;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// The sky: deep blue overhead fading into the fog colour a little below the horizon. It is drawn after
/// the opaque world, as one quad at the far plane, so the depth test keeps it off every pixel that the
/// scenery already covers and a software rasteriser shades only the sky that shows.
/// </summary>
internal static class SkyBackdrop
{
    /// <summary>Call inside BeginMode3D, after the opaque meshes and before anything blended.</summary>
    /// <param name="horizonRow">Window row (from the top) where the fade reaches the fog colour.</param>
    public static void Draw(int horizonRow, int height, Raylib_cs.Color top, Raylib_cs.Color horizon)
    {
        if (horizonRow <= 0 || height <= 0) return;
        float bottom = BottomEdge(horizonRow, height);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1f, 1f, FarDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1f, bottom, FarDepth);
        Rlgl.Vertex3f(1f, bottom, FarDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1f, 1f, FarDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>
    /// On the far plane itself: the depth buffer is cleared to it and the test passes on equal, so the
    /// sky lands exactly where nothing has been drawn.
    /// </summary>
    private const float FarDepth = 1f;

    /// <summary>The quad's lower edge in normalised device coordinates (+1 at the top of the window).</summary>
    internal static float BottomEdge(int horizonRow, int height) => 1f - 2f * Math.Clamp(horizonRow, 0, height) / height;
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Clears the colour, depth and stencil of the current target together. raylib's own clear leaves the
/// stencil out, and on a combined 24-bit depth and 8-bit stencil buffer that makes a software rasteriser
/// keep the stencil bits of every pixel, reading and writing the buffer word by word (a tenth of all the
/// drawing's CPU at 1920 x 1080); cleared together it fills the buffer in one sweep. Nothing of ours uses
/// the stencil. Where the GL library or its entry point cannot be found, raylib's clear is used.
/// </summary>
internal sealed unsafe class FrameClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private readonly delegate* unmanaged<uint, void> _glClear;

    public FrameClear()
    {
        if (NativeLibrary.TryLoad(GlLibrary(), out var library) && NativeLibrary.TryGetExport(library, "glClear", out var entry))
            _glClear = (delegate* unmanaged<uint, void>)entry;
    }

    /// <summary>False when the renderer falls back to raylib's clear (stencil kept).</summary>
    public bool ClearsStencil => _glClear != null;

    public void Clear(Raylib_cs.Color color)
    {
        if (_glClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static string GlLibrary()
        => OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
}

using Marksman.Desktop.Platform;
using Raylib_cs;

namespace Marksman.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil together. Raylib's clear leaves the stencil alone, and with
/// depth and stencil sharing one word a software renderer then has to read, mask and write back
/// every pixel of the depth buffer one at a time; cleared together it is one fill.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static void Clear(Raylib_cs.Color color)
    {
        if (!_looked)
        {
            _looked = true;
            _clear = (delegate* unmanaged<uint, void>)GraphicsMemory.GladFunction("glad_glClear");
        }
        if (_clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        // Whatever raylib has queued belongs to the last frame's picture, before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }
}

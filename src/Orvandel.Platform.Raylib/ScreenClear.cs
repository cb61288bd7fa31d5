using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Clears the window's colour, depth and stencil at once. Raylib clears colour and depth only, which leaves the
/// stencil half of the window's depth buffer to be kept: a software renderer then reads and masks every depth value
/// of the window instead of filling the buffer, and that costs it more than clearing the colour. Nothing draws with
/// the stencil, so clearing it too changes no picture. Where the library's own clear cannot be reached (a library
/// that does not export it), the window clears as raylib does.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    // The library's pointer to the graphics driver's clear, set when the window's context was made.
    private static IntPtr* clearSlot;
    private static bool looked;

    /// <summary>Fills the window with <paramref name="color"/> and resets its depth and stencil.</summary>
    public static void Clear(RlColor color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        var clear = Find();
        if (clear != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<uint, void>)clear)(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    private static IntPtr Find()
    {
        if (!looked)
        {
            looked = true;
            try
            {
                var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(library, "glad_glClear", out var slot)) clearSlot = (IntPtr*)slot;
            }
            catch (DllNotFoundException)
            {
                clearSlot = null;
            }
        }
        return clearSlot == null ? IntPtr.Zero : *clearSlot;
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantrel.Engine.Raylib;

/// <summary>
/// The OpenGL 1.0 calls raylib does not offer, taken from the system's OpenGL library, which dispatches them to the
/// window's context. Without that library (or a call) they fall back to what raylib does, or say they are missing.
/// </summary>
internal static unsafe class GlCommands
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x100;
    private const uint StencilBufferBit = 0x400;

    private static readonly delegate* unmanaged<void> GlFlush;
    private static readonly delegate* unmanaged<uint, void> GlClear;
    private static readonly delegate* unmanaged<uint, void> GlDepthFunc;

    /// <summary>The depth comparisons of <see cref="DepthFunction"/>.</summary>
    public const uint DepthAlways = 0x0207;
    public const uint DepthGreater = 0x0204;

    // What raylib sets at the start and its 3D drawing relies on.
    public const uint DepthLessOrEqual = 0x0203;

    static GlCommands()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(library, "glFlush", out var flush) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                GlFlush = (delegate* unmanaged<void>)flush;
                GlClear = (delegate* unmanaged<uint, void>)clear;
            }

            if (NativeLibrary.TryGetExport(library, "glDepthFunc", out var depthFunc))
            {
                GlDepthFunc = (delegate* unmanaged<uint, void>)depthFunc;
            }

            return;
        }
    }

    /// <summary>
    /// Hands what was drawn so far to the driver. Software rendering bins the draws on this thread and rasterizes
    /// them on its own threads only from a flush on, so a flush lets them fill pixels while this thread goes on.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null)
        {
            GlFlush();
        }
    }

    /// <summary>
    /// Clears colour and depth to <paramref name="color"/> and the far plane, and the stencil with them although
    /// nothing uses it: clearing depth alone makes software rendering keep the stencil bits of every pixel, a read
    /// and a masked write of the whole buffer, where clearing both is a plain fill.
    /// </summary>
    public static void Clear(Color color)
    {
        if (GlClear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Whether <see cref="DepthFunction"/> can be used.</summary>
    public static bool HasDepthFunction => GlDepthFunc != null;

    /// <summary>How the depth test compares (raylib keeps it at less-or-equal): what is batched must be drawn first.</summary>
    public static void DepthFunction(uint comparison)
    {
        if (GlDepthFunc != null)
        {
            GlDepthFunc(comparison);
        }
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}

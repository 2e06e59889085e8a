using System;
using System.Runtime.InteropServices;

namespace Tessarine.Desktop.Rendering;

/// <summary>
/// The few OpenGL stencil, depth, depth-texture and flush calls rlgl does not wrap, loaded from the system GL library. When it
/// cannot be loaded, <see cref="Available"/> is false: inverted-mask graphics draw unclipped and interface
/// models share the depth the 3D world left behind.
/// </summary>
internal static unsafe class GlStencil
{
    public const int Always = 0x0207, NotEqual = 0x0205;
    public const int Keep = 0x1E00, Replace = 0x1E01;
    public const int Less = 0x0201, LessOrEqual = 0x0203;
    private const int StencilTest = 0x0B90, StencilBufferBit = 0x00000400, DepthBufferBit = 0x00000100;

    private static delegate* unmanaged<int, void> glEnable, glDisable;
    private static delegate* unmanaged<int, int, uint, void> glStencilFunc;
    private static delegate* unmanaged<int, int, int, void> glStencilOp;
    private static delegate* unmanaged<uint, void> glStencilMask;
    private static delegate* unmanaged<int, void> glClearStencil;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<int, void> glDepthFunc;
    private static delegate* unmanaged<int, int, int, void> glTexParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> glBlitFramebuffer;
    private static delegate* unmanaged<void> glFlush;

    public static bool Available { get; private set; }

    /// <summary>Whether <see cref="CopyFramebuffer"/> can be called (a GL of 3.0 or later).</summary>
    public static bool CanCopyFramebuffers => glBlitFramebuffer != null;

    public static void Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!Get(lib, "glEnable", out var enable) || !Get(lib, "glDisable", out var disable) || !Get(lib, "glStencilFunc", out var func)
                || !Get(lib, "glStencilOp", out var op) || !Get(lib, "glStencilMask", out var mask) || !Get(lib, "glClearStencil", out var clearValue)
                || !Get(lib, "glClear", out var clear) || !Get(lib, "glDepthFunc", out var depthFunc) || !Get(lib, "glTexParameteri", out var texParameter))
                continue;
            glEnable = (delegate* unmanaged<int, void>)enable;
            glDisable = (delegate* unmanaged<int, void>)disable;
            glStencilFunc = (delegate* unmanaged<int, int, uint, void>)func;
            glStencilOp = (delegate* unmanaged<int, int, int, void>)op;
            glStencilMask = (delegate* unmanaged<uint, void>)mask;
            glClearStencil = (delegate* unmanaged<int, void>)clearValue;
            glClear = (delegate* unmanaged<uint, void>)clear;
            glDepthFunc = (delegate* unmanaged<int, void>)depthFunc;
            glTexParameteri = (delegate* unmanaged<int, int, int, void>)texParameter;
            if (Get(lib, "glFlush", out var flush)) glFlush = (delegate* unmanaged<void>)flush;
            if (Get(lib, "glBlitFramebuffer", out var blit))
                glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)blit;
            Available = true;
            return;
        }
    }

    private static bool Get(IntPtr lib, string name, out IntPtr fn) => NativeLibrary.TryGetExport(lib, name, out fn);

    public static void Clear()
    {
        glStencilMask(0xFF);
        glClearStencil(0);
        glClear(StencilBufferBit);
    }

    /// <summary>Clears depth only, keeping the colour drawn so far; the depth mask must be on.</summary>
    public static void ClearDepth() => glClear(DepthBufferBit);

    public static void DepthFunc(int func) => glDepthFunc(func);

    /// <summary>
    /// Makes the bound 2D depth texture answer lookups with a comparison against the given depth, filtered
    /// over the four texels around the point: a soft shadow edge from one lookup.
    /// </summary>
    public static void CompareDepth()
    {
        const int texture2D = 0x0DE1, compareMode = 0x884C, compareFunc = 0x884D, compareRefToTexture = 0x884E;
        const int minFilter = 0x2801, magFilter = 0x2800, linear = 0x2601;
        glTexParameteri(texture2D, compareMode, compareRefToTexture);
        glTexParameteri(texture2D, compareFunc, LessOrEqual);
        glTexParameteri(texture2D, minFilter, linear);
        glTexParameteri(texture2D, magFilter, linear);
    }

    /// <summary>
    /// Copies colour and depth from the bound read framebuffer into the bound draw framebuffer, both of
    /// <paramref name="width"/> × <paramref name="height"/> and the same formats, texel for texel.
    /// </summary>
    public static void CopyFramebuffer(int width, int height)
    {
        const uint colorBit = 0x4000, depthBit = 0x100;
        const int nearest = 0x2600;
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, colorBit | depthBit, nearest);
    }

    /// <summary>Copies colour alone from the bound read framebuffer into the bound draw framebuffer, texel for texel.</summary>
    public static void CopyColor(int width, int height)
    {
        const uint colorBit = 0x4000;
        const int nearest = 0x2600;
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, colorBit, nearest);
    }

    /// <summary>Hands what is drawn so far to the driver, which may start on it while the rest is drawn.</summary>
    public static void Flush()
    {
        if (glFlush != null) glFlush();
    }

    public static void Enable() => glEnable(StencilTest);
    public static void Disable() => glDisable(StencilTest);
    public static void Func(int func, int reference) => glStencilFunc(func, reference, 0xFF);
    public static void Op(int pass) => glStencilOp(Keep, Keep, pass);
}

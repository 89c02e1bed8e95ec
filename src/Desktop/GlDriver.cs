using System.Runtime.InteropServices;

namespace MergeBattle.Desktop;

/// <summary>Names the OpenGL driver behind the window. Multisampling is nearly free on a graphics
/// card and costs half the frame rate on a driver that draws on the processor, so the window asks.</summary>
public static class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The renderer string of the current context, or null when it cannot be read.</summary>
    public static unsafe string? Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
            if (text != null) return Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    private static readonly string[] Software = ["llvmpipe", "softpipe", "swrast", "software", "GDI Generic", "Basic Render"];

    /// <summary>True for the drivers that draw on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        Software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));
}

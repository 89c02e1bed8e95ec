using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>Opens the window with or without multisampling as the setting and the driver decide.</summary>
public static class WindowOpener
{
    /// <summary>Renderer names of the drivers that draw on the processor.</summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader"];

    /// <summary>True when a driver of this name draws on the processor (or the name is unknown).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        // A plain loop: asked on the window's thread between the window opening and the first frame.
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static bool Wanted(Multisampling setting, string? renderer) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !IsSoftware(renderer),
    };

    /// <summary>Opens the window; returns whether edges are multisampled and the driver's name. The
    /// driver is only known once a window is open, so on a graphics card the first window is opened
    /// plain and then once more with multisampling.</summary>
    public static (bool multisampled, string? renderer) Open(int width, int height, string title, Multisampling setting)
    {
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        var first = setting == Multisampling.On;
        RL.SetConfigFlags(first ? flags | Raylib_cs.ConfigFlags.Msaa4xHint : flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) return (false, null);
        var renderer = Renderer();
        if (first || !Wanted(setting, renderer)) return (first, renderer);
        RL.CloseWindow();
        RL.SetConfigFlags(flags | Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        return (true, renderer);
    }

    private const int GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(int name);

    /// <summary>The current GL driver's renderer name, or null where it cannot be asked.</summary>
    private static string? Renderer()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}

using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>The game's icon: a blue shield with a gold rim and two crossed blades. The window
/// takes it at start; the release writes it larger as the desktop icon.</summary>
internal static class WindowIcon
{
    public const int WindowSize = 64;

    public static void Apply()
    {
        var image = Draw(WindowSize);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG of size × size pixels; false when it cannot be written.
    /// Needs no window: the picture is drawn in memory.</summary>
    public static bool Write(string path, int size)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = Draw(size);
        try { return RL.ExportImage(image, path); }
        finally { RL.UnloadImage(image); }
    }

    // Laid out on a 64-pixel grid and scaled, so every size shows the same shield.
    private static Raylib_cs.Image Draw(int size)
    {
        float k = size / 64f;
        var image = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var gold = new Raylib_cs.Color(242, 193, 78, 255);
        var blue = new Raylib_cs.Color(47, 111, 208, 255);
        var steel = new Raylib_cs.Color(228, 234, 242, 255);
        var dark = new Raylib_cs.Color(26, 34, 64, 255);
        Shield(ref image, k, 30, 3, gold);
        Shield(ref image, k, 25, 8, blue);
        RL.ImageDrawLineEx(ref image, new Vector2(18, 18) * k, new Vector2(46, 46) * k, (int)MathF.Round(5 * k), steel);
        RL.ImageDrawLineEx(ref image, new Vector2(46, 18) * k, new Vector2(18, 46) * k, (int)MathF.Round(5 * k), steel);
        RL.ImageDrawLineEx(ref image, new Vector2(16, 40) * k, new Vector2(24, 48) * k, (int)MathF.Round(4 * k), dark);
        RL.ImageDrawLineEx(ref image, new Vector2(48, 40) * k, new Vector2(40, 48) * k, (int)MathF.Round(4 * k), dark);
        RL.ImageDrawCircle(ref image, S(32, k), S(32, k), S(5, k), gold);
        return image;
    }

    // A round top over a point: the classic heater shield.
    private static void Shield(ref Raylib_cs.Image image, float k, int half, int top, Raylib_cs.Color color)
    {
        const int cx = 32;
        RL.ImageDrawCircle(ref image, S(cx, k), S(top + half, k), S(half, k), color);
        RL.ImageDrawRectangle(ref image, S(cx - half, k), S(top, k), S(half * 2, k), S(half, k), color);
        RL.ImageDrawTriangle(ref image, new Vector2(cx - half, top + half) * k, new Vector2(cx, 61 - (top - 3)) * k,
            new Vector2(cx + half, top + half) * k, color);
    }

    private static int S(int value, float k) => (int)MathF.Round(value * k);
}

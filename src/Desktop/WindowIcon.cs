/*
 * Paints a 64 by 64 image in memory, layer over layer, and hands it to the window as its icon.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>The window's icon, drawn at start: a blue shield with a gold rim and two crossed blades.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// Needs an open window, since the icon is set on it at the end.
    /// </summary>
    public static void Apply()
    {
        const int size = 64;
        var image = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var gold = new Raylib_cs.Color(242, 193, 78, 255);
        var blue = new Raylib_cs.Color(47, 111, 208, 255);
        var steel = new Raylib_cs.Color(228, 234, 242, 255);
        var dark = new Raylib_cs.Color(26, 34, 64, 255);
        // Later shapes cover earlier ones, so the order matters. Both shields centre their circle
        // on y 33 (3 + 30 and 8 + 25), which leaves a 5 pixel gold rim around the blue.
        Shield(ref image, 30, 3, gold);
        Shield(ref image, 25, 8, blue);
        RL.ImageDrawLineEx(ref image, new Vector2(18, 18), new Vector2(46, 46), 5, steel);
        RL.ImageDrawLineEx(ref image, new Vector2(46, 18), new Vector2(18, 46), 5, steel);
        RL.ImageDrawLineEx(ref image, new Vector2(16, 40), new Vector2(24, 48), 4, dark);
        RL.ImageDrawLineEx(ref image, new Vector2(48, 40), new Vector2(40, 48), 4, dark);
        RL.ImageDrawCircle(ref image, 32, 32, 5, gold);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    // A round top over a point: the classic heater shield.
    private static void Shield(ref Raylib_cs.Image image, int half, int top, Raylib_cs.Color color)
    {
        // Half of the image size in Apply; the two must change together.
        const int cx = 32;
        RL.ImageDrawCircle(ref image, cx, top + half, half, color);
        RL.ImageDrawRectangle(ref image, cx - half, top, half * 2, half, color);
        // The tip rises as top grows: 61 for top 3, 56 for top 8, keeping the same 5 pixel inset.
        RL.ImageDrawTriangle(ref image, new Vector2(cx - half, top + half), new Vector2(cx, 61 - (top - 3)), new Vector2(cx + half, top + half), color);
    }
}

using System.Numerics;
using MergeBattle.Game.Tests.Board;

namespace MergeBattle.Game.Tests.Interface;

/// <summary>What the window-shape tests share: a board scene laid out in a given window, and the
/// check that an element stays inside it.</summary>
internal static class WindowFit
{
    /// <summary>The board of <paramref name="level"/> in a <paramref name="width"/> x
    /// <paramref name="height"/> window, two frames in so the layout has settled.</summary>
    public static BoardScene Open(int level, int width, int height)
    {
        var s = new BoardScene(level: level);
        s.SetWindow(width, height);
        s.Host.Step(2);
        return s;
    }

    /// <summary>Fails when <paramref name="r"/> (a screen rectangle) leaves the window by more than
    /// <paramref name="slack"/> pixels on the right or bottom.</summary>
    public static void AssertInside(string name, Vector4 r, int width, int height, float slack = 0)
        => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Z <= width + slack && r.Y + r.W <= height + slack, $"{name} at {r} leaves the {width}x{height} window");
}

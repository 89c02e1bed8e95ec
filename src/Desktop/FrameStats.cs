/*
 * Sums game, drawing and presenting times; Add is called once a frame, and Report averages the
 * sums, then resets them.
 */
using System.Diagnostics;

namespace MergeBattle.Desktop;

/// <summary>Where the frame time goes, reported with --verbose.</summary>
internal sealed class FrameStats
{
    private double step, draw, swapStart = double.NaN, swap;
    private long shapes;
    public int Frames { get; private set; }
    private readonly Stopwatch wall = Stopwatch.StartNew();

    public void Add(double stepMs, double drawMs, int shapeCount)
    {
        var now = wall.Elapsed.TotalMilliseconds;
        // Time between two Adds not spent on game or drawing counts as present: 16 ms apart with 2
        // and 4 leaves 10. NaN means no earlier Add.
        if (!double.IsNaN(swapStart)) swap += now - swapStart - stepMs - drawMs;
        swapStart = now;
        step += stepMs; draw += drawMs; shapes += shapeCount; Frames++;
    }

    public string Report()
    {
        var n = Math.Max(1, Frames);
        var line = $"Frames {n}: game {step / n:0.00} ms, drawing {draw / n:0.00} ms, present {swap / n:0.00} ms, {shapes / n} shapes";
        step = draw = swap = 0; shapes = 0; Frames = 0; swapStart = double.NaN;
        return line;
    }
}

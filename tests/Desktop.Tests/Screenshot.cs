/*
 * Loads a picture file into a managed array of colours so that tests can measure what was drawn.
 * Read does all the native work and frees it before returning; the indexer, Mean and
 * DistinctColours then work on the copied pixels alone.
 */
using Raylib_cs;

namespace MergeBattle.Desktop.Tests;

/// <summary>A screenshot's pixels, read through Raylib's image loading (no window needed).</summary>
public sealed class Screenshot
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private Color[] pixels = [];

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row from the top, so x must stay below Width: a larger x would
            // land in a later row.
            var c = pixels[y * Width + x];
            return (c.R, c.G, c.B);
        }
    }

    public static unsafe Screenshot Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no screenshot", path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new InvalidDataException(path + " is not a picture");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            // ToArray copies the colours before the finally blocks free the native memory they
            // came from.
            try { return new Screenshot { Width = image.Width, Height = image.Height, pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray() }; }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one 24-bit key; alpha is left out.
        foreach (var c in pixels) set.Add(c.R << 16 | c.G << 8 | c.B);
        return set.Count;
    }

    /// <summary>Mean colour of a square around a point.</summary>
    public (float r, float g, float b) Mean(int cx, int cy, int half)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        // The square has a side of 2 * half + 1 and is cut at the picture's edges, so half 0 reads
        // one pixel and half 1 reads nine. It must overlap the picture, since with no pixels the
        // division gives NaN.
        for (var y = Math.Max(0, cy - half); y <= Math.Min(Height - 1, cy + half); y++)
            for (var x = Math.Max(0, cx - half); x <= Math.Min(Width - 1, cx + half); x++)
            {
                var (pr, pg, pb) = this[x, y];
                r += pr; g += pg; b += pb; n++;
            }
        return (r / n, g / n, b / n);
    }
}

using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;
using EColor = MergeBattle.Engine.Color;

namespace MergeBattle.Desktop;

/// <summary>Text inside a rectangle or at a point, under any 2D matrix, with alignment, word wrap
/// and an outline. Uses the shipped font when it loads, else Raylib's built-in font. The glyph atlas
/// starts with plain Latin and grows when a text brings a character it lacks, so the window opens
/// without rendering hundreds of glyphs nobody reads.</summary>
public sealed class TextDrawer : IDisposable
{
    private const int LoadSize = 64;
    private const float LineGap = 1.12f;
    private Raylib_cs.Font font;
    private readonly bool own;
    private readonly List<string> lines = new(8);
    private readonly byte[] fontFile = [];
    private readonly Action<string>? log;
    // Every character ever asked for, found in the font or not, so a missing one rebuilds the atlas once.
    private readonly HashSet<int> asked = new();
    private readonly List<int> wanted = new(128);

    /// <param name="prepared">The font and its first atlas, when already made (the window's start makes
    /// them on another thread while the window opens); found and drawn here otherwise.</param>
    public TextDrawer(Action<string>? log = null, PreparedFont? prepared = null)
    {
        this.log = log;
        prepared ??= Prepare(log);
        if (prepared != null)
        {
            fontFile = prepared.Source.Data;
            foreach (var c in FirstCharacters) Ask(c);
            if (Show(prepared.Atlas))
            {
                own = true;
                FontPath = prepared.Source.Path;
                log?.Invoke("Font " + prepared.Source.Path);
            }
        }
        if (!own)
        {
            font = RL.GetFontDefault();
            log?.Invoke("Font: built-in");
        }
    }

    /// <summary>Reads the shipped font and draws its first atlas, both without the window (any thread);
    /// null when the font file cannot be read.</summary>
    public static PreparedFont? Prepare(Action<string>? log = null)
    {
        var source = FontSource.Load(log);
        return source == null ? null : new PreparedFont(source, GlyphAtlas.Draw(source.Data, LoadSize, FirstCharacters));
    }

    /// <summary>Plain Latin and the game's own symbols: what the atlas starts with. Listed once, by
    /// the font's preparation off the window's thread; the drawer reads the same list.</summary>
    private static readonly int[] FirstCharacters = ListFirstCharacters();

    private static int[] ListFirstCharacters()
    {
        var all = new List<int>(0x7F - 0x20 + GameSymbols.Length);
        for (var c = 0x20; c <= 0x7E; c++) all.Add(c);
        foreach (var c in GameSymbols)
            if (!all.Contains(c)) all.Add(c);
        return all.ToArray();
    }

    public string? FontPath { get; }

    /// <summary>When set, every text call is kept in it (see <see cref="DrawRecording"/>).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>The font as loaded now (its atlas grows, so read it again after drawing new characters).</summary>
    public Raylib_cs.Font Font => font;

    /// <summary>The few symbols beyond plain Latin that the game's own texts use.</summary>
    private const string GameSymbols = "×…−–—→←↑↓•★☆✓✗°";

    /// <summary>Glyphs in the atlas now.</summary>
    public int GlyphCount => font.GlyphCount;

    private void Ask(int codepoint)
    {
        if (asked.Add(codepoint)) wanted.Add(codepoint);
    }

    /// <summary>Draws an atlas of every character asked for so far and shows it.</summary>
    private bool Load() => Show(GlyphAtlas.Draw(fontFile, LoadSize, wanted.ToArray()));

    /// <summary>Puts a drawn atlas in place of the font's current one.</summary>
    private bool Show(GlyphAtlas? atlas)
    {
        if (atlas == null) return false;
        using (atlas)
        {
            if (atlas.Upload() is not { } loaded) return false;
            if (own) RL.UnloadFont(font);
            font = loaded;
            return true;
        }
    }

    /// <summary>Adds the characters of <paramref name="s"/> the atlas has never been asked for.</summary>
    private void Cover(string s)
    {
        if (!own) return;
        var plain = true;
        foreach (var ch in s)
            if (ch < 0x20 || ch > 0x7E) { plain = false; break; }
        if (plain) return;
        var before = wanted.Count;
        foreach (var rune in s.EnumerateRunes())
            if (rune.Value >= 0x20) Ask(rune.Value);
        if (wanted.Count == before) return;
        if (!Load()) log?.Invoke("Font atlas could not grow to " + wanted.Count + " glyphs");
        else log?.Invoke("Font atlas grown to " + font.GlyphCount + " glyphs");
    }

    private float Spacing(float px) => own ? px * 0.01f : px / 10f;

    public Vector2 Measure(string s, float px)
    {
        Cover(s);
        return RL.MeasureTextEx(font, s, px, Spacing(px));
    }

    /// <summary>Draws <paramref name="s"/>. <paramref name="m"/> maps the text's local units to screen
    /// pixels; <paramref name="box"/> is the rectangle (local units, centred on the origin) or zero for
    /// text anchored at the origin; <paramref name="size"/> is the font size in local units.</summary>
    public void Draw(string s, in Matrix3x2 m, float size, Vector2 box, TextAlign align, EColor color, EColor? outline) =>
        Draw(s, m, size, box, align, color, outline, measure: false);

    /// <summary>What <see cref="Draw"/> would cover on the screen, added to the box from
    /// <paramref name="low"/> to <paramref name="high"/> (a little beyond the glyphs, never short of
    /// them); returns the pixels it would fill, every pass of an outline counted.</summary>
    public float Bounds(string s, in Matrix3x2 m, float size, Vector2 box, TextAlign align, EColor color, EColor? outline, ref Vector2 low, ref Vector2 high)
    {
        (boundsLow, boundsHigh, boundsArea) = (low, high, 0);
        Draw(s, m, size, box, align, color, outline, measure: true);
        (low, high) = (boundsLow, boundsHigh);
        return boundsArea;
    }

    private Vector2 boundsLow, boundsHigh;
    private float boundsArea;

    private void Draw(string s, in Matrix3x2 m, float size, Vector2 box, TextAlign align, EColor color, EColor? outline, bool measure)
    {
        if (color.a <= 0) return;
        var (rotation, scale) = Geometry.TextFrame(m);
        var px = size * scale;
        if (px < 1) return;
        var boxW = box.X * scale;
        Layout(s, px, boxW);
        // A word longer than the box shrinks the text to fit rather than spill out of a button.
        if (boxW > 0)
        {
            var widest = 0f;
            foreach (var l in lines) widest = MathF.Max(widest, Measure(l, px).X);
            if (widest > boxW && widest > 0) px = MathF.Max(px * 0.5f, px * boxW / widest);
        }
        var lineH = px * LineGap;
        var blockH = lines.Count * lineH - (lineH - px);
        var anchor = Vector2.Transform(Vector2.Zero, m);
        var ink = Geometry.ToRaylib(color);
        Raylib_cs.Color? edge = outline is { } o && o.a > 0 ? Geometry.ToRaylib(o.WithAlpha(o.a * color.a)) : null;
        var spacing = Spacing(px);
        var edgeWidth = MathF.Max(1, px * 0.06f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var w = Measure(line, px).X;
            var x = align switch
            {
                TextAlign.Left => boxW > 0 ? -boxW / 2 : 0,
                TextAlign.Right => boxW > 0 ? boxW / 2 - w : -w,
                _ => -w / 2,
            };
            var y = -blockH / 2 + i * lineH;
            var origin = new Vector2(-x, -y);
            if (measure)
            {
                // Glyph quads reach past the line by the atlas's padding; the outline's passes by its width.
                var pad = (edge != null ? edgeWidth : 0) + px * 0.2f + 2;
                var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
                foreach (var corner in (ReadOnlySpan<Vector2>)[new(x - pad, y - pad), new(x + w + pad, y - pad), new(x - pad, y + px + pad), new(x + w + pad, y + px + pad)])
                {
                    var p = anchor + new Vector2(corner.X * cos - corner.Y * sin, corner.X * sin + corner.Y * cos);
                    boundsLow = Vector2.Min(boundsLow, p);
                    boundsHigh = Vector2.Max(boundsHigh, p);
                }
                boundsArea += (w + 2 * pad) * (px + 2 * pad) * (edge != null ? 9 : 1);
                continue;
            }
            if (edge is { } e)
            {
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * edgeWidth;
                    RL.DrawTextPro(font, line, anchor + d, origin, rotation, px, spacing, e);
                    Recording?.Text(line, anchor + d, origin, rotation, px, spacing, e);
                }
            }
            RL.DrawTextPro(font, line, anchor, origin, rotation, px, spacing, ink);
            Recording?.Text(line, anchor, origin, rotation, px, spacing, ink);
        }
    }

    /// <summary>Splits on new lines and wraps at spaces to the box width (pixels; 0 means no wrap).</summary>
    private void Layout(string s, float px, float boxW)
    {
        lines.Clear();
        foreach (var raw in s.Split('\n'))
        {
            var para = raw.TrimEnd('\r');
            if (boxW <= 0 || Measure(para, px).X <= boxW || !para.Contains(' ')) { lines.Add(para); continue; }
            var current = "";
            foreach (var word in para.Split(' '))
            {
                var next = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(next, px).X > boxW)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = next;
            }
            lines.Add(current);
        }
    }

    public void Dispose()
    {
        if (own) RL.UnloadFont(font);
    }
}

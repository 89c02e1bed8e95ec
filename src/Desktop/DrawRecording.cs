using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>The Raylib calls of drawn frames, kept so the same pictures can be replayed by a bare
/// program without the game or its drawing code (the window benchmark compares the two).</summary>
public sealed class DrawRecording
{
    public enum CallKind : byte { Fan, Strip, Triangles, Text, Clip, EndClip }

    public readonly record struct Call(CallKind Kind, int Start, int Count, Raylib_cs.Color Color);
    public readonly record struct TextCall(string Text, Vector2 Position, Vector2 Origin, float Rotation, float Size, float Spacing);

    private readonly List<Vector2> points = new(1 << 16);
    private readonly List<Call> calls = new(1 << 12);
    private readonly List<TextCall> texts = new(256);
    private readonly List<(int Call, Raylib_cs.Color Background)> frames = new();

    public int Frames => frames.Count;

    /// <summary>Vertices of the frames so far (a triangle fan or strip counts each point once).</summary>
    public int Points => points.Count;

    public void BeginFrame(Raylib_cs.Color background) => frames.Add((calls.Count, background));

    internal void Shape(CallKind kind, List<Vector2> outline, Raylib_cs.Color color)
    {
        calls.Add(new Call(kind, points.Count, outline.Count, color));
        points.AddRange(outline);
    }

    internal void Text(string text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Raylib_cs.Color color)
    {
        calls.Add(new Call(CallKind.Text, texts.Count, 1, color));
        texts.Add(new TextCall(text, position, origin, rotation, size, spacing));
    }

    internal void BeginClip(Vector4 clip)
    {
        calls.Add(new Call(CallKind.Clip, points.Count, 2, default));
        points.Add(new Vector2(clip.X, clip.Y));
        points.Add(new Vector2(clip.Z, clip.W));
    }

    internal void EndClip() => calls.Add(new Call(CallKind.EndClip, 0, 0, default));

    private Vector2[] buffer = new Vector2[256];

    private Vector2[] Copy(ReadOnlySpan<Vector2> from)
    {
        if (buffer.Length < from.Length) buffer = new Vector2[from.Length * 2];
        from.CopyTo(buffer);
        return buffer;
    }

    /// <summary>Draws frame <paramref name="frame"/> with Raylib's own shape and text calls, as a
    /// program without the game would: one call per recorded fan, strip, triangle list and text.</summary>
    public void Replay(int frame, Raylib_cs.Font font)
    {
        var (first, background) = frames[frame];
        var end = frame + 1 < frames.Count ? frames[frame + 1].Call : calls.Count;
        RL.ClearBackground(background);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        for (var i = first; i < end; i++)
        {
            var c = calls[i];
            switch (c.Kind)
            {
                case CallKind.Fan: RL.DrawTriangleFan(Copy(span.Slice(c.Start, c.Count)), c.Count, c.Color); break;
                case CallKind.Strip: RL.DrawTriangleStrip(Copy(span.Slice(c.Start, c.Count)), c.Count, c.Color); break;
                case CallKind.Triangles:
                    for (var k = c.Start; k + 2 < c.Start + c.Count; k += 3) RL.DrawTriangle(span[k], span[k + 1], span[k + 2], c.Color);
                    break;
                case CallKind.Text:
                    var t = texts[c.Start];
                    RL.DrawTextPro(font, t.Text, t.Position, t.Origin, t.Rotation, t.Size, t.Spacing, c.Color);
                    break;
                case CallKind.Clip:
                    var (at, size) = (span[c.Start], span[c.Start + 1]);
                    RL.BeginScissorMode((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
                    break;
                case CallKind.EndClip: RL.EndScissorMode(); break;
            }
        }
    }
}

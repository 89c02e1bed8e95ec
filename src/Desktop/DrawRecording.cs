/*
 * Keeps drawn frames as flat lists in memory and plays them back through Raylib. BeginFrame marks
 * where a frame starts and has to come first, since calls recorded before it belong to no frame.
 * The recording methods then append one Call each, with its details, if any, in the shared points,
 * texts or pictures lists. Replay walks one frame's calls in recorded order and finds the details
 * through Start.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace MergeBattle.Desktop;

/// <summary>The Raylib calls of drawn frames, exactly as the backend sent them (batched strips and
/// triangles, kept scenery pictures, texts), so a bare program can replay the same frames without
/// the game or its drawing code: the window benchmark's floor.</summary>
public sealed class DrawRecording
{
    public enum CallKind : byte { Strip, Triangles, Text, Clip, EndClip, Picture, OpaquePicture }

    /// <summary>
    /// Start indexes points for Strip, Triangles and Clip, texts for Text, and pictures for both
    /// picture kinds; EndClip uses neither number.
    /// </summary>
    public readonly record struct Call(CallKind Kind, int Start, int Count, Raylib_cs.Color Color);
    public readonly record struct TextCall(string Text, Vector2 Position, Vector2 Origin, float Rotation, float Size, float Spacing);
    /// <summary>
    /// Holds only the texture handle, so the texture must still be loaded when the frame is
    /// replayed.
    /// </summary>
    public readonly record struct PictureCall(Raylib_cs.Texture2D Texture, Raylib_cs.Rectangle Source, Raylib_cs.Rectangle Target);

    private readonly List<Vector2> points = new(1 << 16);
    private readonly List<Call> calls = new(1 << 12);
    private readonly List<TextCall> texts = new(256);
    private readonly List<PictureCall> pictures = new(64);
    private readonly List<(int Call, Raylib_cs.Color Background, bool Cleared)> frames = new();

    public int Frames => frames.Count;

    /// <summary>Vertices of the frames so far.</summary>
    public int Points => points.Count;

    public void BeginFrame(Raylib_cs.Color background, bool cleared) => frames.Add((calls.Count, background, cleared));

    internal void Shape(CallKind kind, ReadOnlySpan<Vector2> outline, Raylib_cs.Color color)
    {
        calls.Add(new Call(kind, points.Count, outline.Length, color));
        points.AddRange(outline);
    }

    internal void Text(string text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Raylib_cs.Color color)
    {
        calls.Add(new Call(CallKind.Text, texts.Count, 1, color));
        texts.Add(new TextCall(text, position, origin, rotation, size, spacing));
    }

    internal void Picture(bool opaque, Raylib_cs.Texture2D texture, Raylib_cs.Rectangle source, Raylib_cs.Rectangle target)
    {
        calls.Add(new Call(opaque ? CallKind.OpaquePicture : CallKind.Picture, pictures.Count, 1, Raylib_cs.Color.White));
        pictures.Add(new PictureCall(texture, source, target));
    }

    internal void BeginClip(Vector4 clip)
    {
        // A clip takes two points: position (X, Y), then size (Z, W).
        calls.Add(new Call(CallKind.Clip, points.Count, 2, default));
        points.Add(new Vector2(clip.X, clip.Y));
        points.Add(new Vector2(clip.Z, clip.W));
    }

    internal void EndClip() => calls.Add(new Call(CallKind.EndClip, 0, 0, default));

    private Vector2[] buffer = new Vector2[256];

    /// <summary>
    /// Copies a strip into one array reused between strips. It grows to twice the need (300 points
    /// make 600) and can be longer than the strip, so the caller passes the count separately. The
    /// next Copy overwrites it.
    /// </summary>
    private Vector2[] Copy(ReadOnlySpan<Vector2> from)
    {
        if (buffer.Length < from.Length) buffer = new Vector2[from.Length * 2];
        from.CopyTo(buffer);
        return buffer;
    }

    /// <summary>Draws frame <paramref name="frame"/> with the same Raylib calls the game sent, as a
    /// program without the game would: the pictures it laid (the game's own textures), each strip,
    /// each batch of triangles and each text.</summary>
    public void Replay(int frame, Raylib_cs.Font font)
    {
        var (first, background, cleared) = frames[frame];
        // A frame ends where the next begins, the last one at the end of the list: with starts 0
        // and 40 and 90 calls, frame 0 covers 0 to 39.
        var end = frame + 1 < frames.Count ? frames[frame + 1].Call : calls.Count;
        Rlgl.DisableBackfaceCulling();
        if (cleared) RL.ClearBackground(background);
        DrawBackend.WideView(true);
        // The span looks straight into the list's storage, so nothing may be added to points while
        // it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        // The kind of picture being laid; Strip while none is.
        var laying = CallKind.Strip;
        for (var i = first; i < end; i++)
        {
            var c = calls[i];
            // Any other call closes the open run of pictures first, so shapes and texts are not
            // drawn with the pictures' blending.
            if (laying != CallKind.Strip && c.Kind is not (CallKind.Picture or CallKind.OpaquePicture))
            {
                EndLaying(laying);
                laying = CallKind.Strip;
            }
            switch (c.Kind)
            {
                case CallKind.Strip: RL.DrawTriangleStrip(Copy(span.Slice(c.Start, c.Count)), c.Count, c.Color); break;
                case CallKind.Triangles:
                    Rlgl.Begin(0x0004);
                    Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    for (var k = c.Start; k < c.Start + c.Count; k++) Rlgl.Vertex2f(span[k].X, span[k].Y);
                    Rlgl.End();
                    break;
                case CallKind.Text:
                    var t = texts[c.Start];
                    RL.DrawTextPro(font, t.Text, t.Position, t.Origin, t.Rotation, t.Size, t.Spacing, c.Color);
                    break;
                case CallKind.Picture or CallKind.OpaquePicture:
                    // Pictures laid one after another share one blending setting, as the game sends them.
                    var p = pictures[c.Start];
                    // Only a change of kind switches blending: Picture, Picture, OpaquePicture
                    // begins premultiplied blending once, ends it, then turns blending off.
                    if (laying != c.Kind)
                    {
                        EndLaying(laying);
                        if (c.Kind == CallKind.OpaquePicture) DrawBackend.Blending(false);
                        else RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                        laying = c.Kind;
                    }
                    RL.DrawTexturePro(p.Texture, p.Source, p.Target, Vector2.Zero, 0, Raylib_cs.Color.White);
                    continue;
                case CallKind.Clip:
                    var (at, size) = (span[c.Start], span[c.Start + 1]);
                    // The scissor takes whole pixels: position rounds down and size rounds up, so
                    // x 10.6 and width 20.2 become 10 and 21.
                    RL.BeginScissorMode((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y), (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
                    break;
                case CallKind.EndClip: RL.EndScissorMode(); break;
            }
        }
        EndLaying(laying);
        DrawBackend.WideView(false);
    }

    /// <summary>
    /// Undoes the blending of the given kind; Strip matches neither branch, so it can be called
    /// with no run open.
    /// </summary>
    private static void EndLaying(CallKind laying)
    {
        if (laying == CallKind.OpaquePicture) DrawBackend.Blending(true);
        else if (laying == CallKind.Picture) RL.EndBlendMode();
    }
}

using System.Numerics;

namespace MergeBattle.Engine;

public class Label : Graphic
{
    public string Text = "";
    public float FontSize = 48;
    public TextAlign Align = TextAlign.Center;
    public Color? Outline;

    public Label() { RaycastTarget = false; }

    // Average advance of the game's bold face, in font sizes: close enough to fit pills and badges.
    private const float Advance = 0.6f, LineHeight = 1.3f;

    /// <summary>About how much room the text takes, in canvas units (for fit-to-content).</summary>
    public Vector2 MeasuredSize()
    {
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in Text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        return new Vector2(longest * FontSize * Advance, lines * FontSize * LineHeight);
    }

    /// <summary>Takes size, colour, outline and alignment from a style.</summary>
    public Label Styled(LabelStyle style)
    {
        FontSize = style.Size;
        Color = style.Color;
        Outline = style.Outline;
        Align = style.Align;
        return this;
    }

    internal override void Emit(DrawList list, Matrix3x2 local, Vector2 size, Vector4 clip)
    {
        if (string.IsNullOrEmpty(Text) || Color.a <= 0) return;
        list.Interface.Add(new DrawItem { Kind = DrawKind.Text, Text = Text, Matrix = local, Size = FontSize, Tint = Color, Outline = Outline, Align = Align, A = size, Clip = clip });
    }
}

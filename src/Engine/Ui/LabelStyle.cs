namespace MergeBattle.Engine;

/// <summary>How a line of text looks: size in canvas units, colour, outline, alignment.</summary>
public sealed record LabelStyle(float Size, Color Color, Color? Outline = null, TextAlign Align = TextAlign.Center)
{
    /// <summary>The room one line takes in a stack.</summary>
    public float LineHeight => Size * 1.3f;
}

namespace MergeBattle.Engine;

/// <summary>Sizes the element to what it holds: a stack or grid's children with their spacing and
/// padding, or a label's text. Worked out each time the interface is laid out.</summary>
public sealed class FitContent : Component
{
    public bool Width = true;
    public bool Height = true;
}

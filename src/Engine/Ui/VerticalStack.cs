namespace MergeBattle.Engine;

/// <summary>Children from the top down.</summary>
public sealed class VerticalStack : Stack
{
    protected override bool Vertical => true;
}

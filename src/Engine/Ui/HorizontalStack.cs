namespace MergeBattle.Engine;

/// <summary>Children from left to right.</summary>
public sealed class HorizontalStack : Stack
{
    protected override bool Vertical => false;
}

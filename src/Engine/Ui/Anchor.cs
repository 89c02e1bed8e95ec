using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The nine points of a rectangle an element can be pinned to.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

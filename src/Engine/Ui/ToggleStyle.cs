using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A switch: track colour on and off, the knob, the size of the whole.</summary>
public sealed record ToggleStyle(Color On, Color Off, Color Knob, Vector2 Size);

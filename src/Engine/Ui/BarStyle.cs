using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A progress bar: the track, the fill inset into it, and their rounding.</summary>
public sealed record BarStyle(Color Track, Color Fill, Vector2 Size, float Radius, float Inset = 4, Color? Frame = null);

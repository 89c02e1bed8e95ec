namespace MergeBattle.Engine;

/// <summary>A small pill with a number or word: it grows with its text.</summary>
public sealed record BadgeStyle(Color Fill, Color Ink, float FontSize, float Height, Color? Frame = null);

using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A button's plate and text: its size is the default one, a stack may stretch it.</summary>
public sealed record ButtonStyle(Color Fill, Color Ink, float FontSize, Vector2 Size, float Radius,
    Color? Frame = null, float FrameWidth = 0, Color? Shadow = null, float ShadowDrop = 8, Color? TextOutline = null);

namespace MergeBattle.Engine;

/// <summary>A panel's plate: fill, corner radius, frame and drop shadow, and the room it keeps for
/// its contents (padding and the gap between them).</summary>
public sealed record PanelStyle(Color Fill, float Radius, Color? Frame = null, float FrameWidth = 0,
    Color? Shadow = null, float ShadowDrop = 12, float Padding = 0, float Spacing = 0);

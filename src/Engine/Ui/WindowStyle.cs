using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A dialog window: its plate (with the room it keeps for its contents), the ribbon that
/// carries the title across its top edge, and the title's text.</summary>
public sealed record WindowStyle(PanelStyle Plate, PanelStyle Ribbon, LabelStyle Title, float RibbonHeight, float RibbonShare = 0.72f);

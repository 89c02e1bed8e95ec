namespace MergeBattle.Engine;

/// <summary>Where children sit along an axis of their group: at its start (left or top), middle or end.</summary>
public enum Align { Start, Center, End }

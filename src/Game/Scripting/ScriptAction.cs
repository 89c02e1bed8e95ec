namespace MergeBattle.Game.Scripting;

/// <summary>The words of a play script.</summary>
public enum ScriptVerb
{
    BuyMelee, BuyRanged, AdMelee, AdRanged, DragToCell, DragToPoint, Press, Start, Run, UntilResult,
    AdWatch, AdClose, State, Reload, Quit, Claim, Decline, Summon, Library, Settings, Sound, RateClose,
    Resize, Screenshot, Restore, RestoreConfirm, RestoreCancel, Key, Pad, Set, Speed, Pause, Resume, Replay,
}

/// <summary>One line of a play script, read and checked.</summary>
public sealed record ScriptAction(int Line, ScriptVerb Verb, string Text)
{
    /// <summary>The cell a drag starts on.</summary>
    public int Cell { get; init; }
    /// <summary>The cell a drag ends on.</summary>
    public int ToCell { get; init; }
    /// <summary>The world point a drag ends on.</summary>
    public float X { get; init; }
    public float Y { get; init; }
    public double Seconds { get; init; }
    /// <summary>The control of <c>press</c>, the path of <c>screenshot</c>.</summary>
    public string Name { get; init; } = "";
    /// <summary>The value of <c>set</c>: 0 to 1 for a volume, the size's share, 1 or 0 for a switch.</summary>
    public float Value { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
}

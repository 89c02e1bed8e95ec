namespace MergeBattle.Game.Progress;

/// <summary>What has changed since the save record was last brought up to date. The names are
/// those of the flags the battle controller and the army manager once held for the save cycle.</summary>
[Flags]
public enum SaveChange
{
    None = 0,
    /// <summary>The battle has a result: level, tutorial stage and announced kinds go into the record.</summary>
    Result = 1,
    /// <summary>A merge revealed a kind: the record is written and the list of unannounced kinds read back.</summary>
    IsSaveMerge = 2,
    /// <summary>Gold, a price or a total changed while the board is arranged (and the first frame).</summary>
    IsSaveGold = 4,
    /// <summary>Fighters were placed, let go, swapped or merged: their places are recorded again.</summary>
    IsSavePos = 8,
    /// <summary>The reward wheel paid, or gold changed after it had.</summary>
    IsSave = 16,
}

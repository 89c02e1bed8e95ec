namespace MergeBattle.Game.Board;

public partial class GameManager
{
    /// <summary>Where a summoned hero lands: a free cell drawn uniformly, as a purchase draws it;
    /// null when the board is full.</summary>
    public Tile? SummonCell() => RandomFreeCell();
}

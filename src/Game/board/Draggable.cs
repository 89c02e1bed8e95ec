using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>A fighter as a piece on the board. Its kind id tells which fighter and grade it is.</summary>
public class Draggable : Component
{
    /// <summary>Kind id: 1–10 melee grades, 11–20 ranged grades.</summary>
    public int idendify;
    /// <summary>The next grade's template; empty for kinds that never merge.</summary>
    public GameObject? MergeObject;

    public int Idendify => idendify;
}

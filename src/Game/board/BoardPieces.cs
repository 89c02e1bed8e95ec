using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Game.Board;

/// <summary>The pieces on the board by cell, and where a hand takes each: play scripts and the
/// keyboard carry a piece the way the pointer does, so they share this.</summary>
public static class BoardPieces
{
    /// <summary>The allied piece standing on the cell, if any.</summary>
    public static GameObject? On(World world, int cell)
    {
        var gc = GameController.Instance;
        var cells = GameStateLine.CellPositions(GameManager.Instance);
        if (gc.Alive())
            foreach (var u in gc.Allies)
                if (u.Alive() && GameStateLine.CellAt(cells, u.Transform.Position.X, u.Transform.Position.Y) == cell) return u.GameObject;
        foreach (var d in world.FindObjectsOfType<Draggable>())
            if (d.Alive() && d.GameObject.ActiveInHierarchy && GameStateLine.CellAt(cells, d.Transform.Position.X, d.Transform.Position.Y) == cell)
                return d.GameObject;
        return null;
    }

    /// <summary>The middle of the cell in the world.</summary>
    public static Vector3 CellPosition(int cell)
    {
        var cells = GameStateLine.CellPositions(GameManager.Instance);
        return cells != null ? cells[cell] : new Vector3(cell / BoardCells.Rows * BoardCells.Spacing, cell % BoardCells.Rows * BoardCells.Spacing, 0);
    }

    /// <summary>Where the pointer takes the piece, from its standing point: the middle of what a
    /// press takes it by.</summary>
    public static Vector3 Grip(GameObject piece)
    {
        var from = piece.Transform.Position;
        var area = piece.GetComponent<PressArea>();
        var box = piece.GetComponent<BoxCollider2D>();
        return area != null ? new Vector3((area.Bounds.min + area.Bounds.max) / 2, 0) - from
            : box == null ? Vector3.Zero : new Vector3(box.Offset * Vector2.Abs(piece.Transform.LossyScale.XY()), 0);
    }
}

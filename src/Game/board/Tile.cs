using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>One cell: the fifteen of the player's board, and the fifteen enemy-side cells the
/// level data places formations on. A cell never knows its fighter; positions match them.</summary>
public class Tile : Component
{
    public Color _baseColor = Color.White;
    public Color _offsetColor = Color.White;
    public SpriteRenderer? _renderer;
    /// <summary>Shown while the cell is a drop or merge candidate.</summary>
    public GameObject? _highlight;
    /// <summary>A fighter has taken the cell.</summary>
    public bool Checker;

    public void Init(bool isOffset)
    {
        if (_renderer != null) _renderer.Color = isOffset ? _offsetColor : _baseColor;
    }
}

using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>A board cell (and, in the level data, an enemy-side cell). It knows whether a
/// fighter has taken it; a fighter is matched to its cell by position, never by reference.</summary>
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
        if (_renderer.Alive()) _renderer.Color = isOffset ? _offsetColor : _baseColor;
    }

    /// <summary>Shows or hides the candidate glow; a cell without one ignores it.</summary>
    public void SetHighlight(bool on)
    {
        if (_highlight.Alive() && _highlight.ActiveSelf != on) _highlight.SetActive(on);
    }
}

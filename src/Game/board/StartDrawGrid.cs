using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>Draws the development line grid over the board when it starts.</summary>
public class StartDrawGrid : Component
{
    public int width = 5;
    public int height = 3;
    public float cellSize = BoardCells.Spacing;
    public Color colorLine = new(1, 1, 1, 1);

    public Grid? Drawn { get; private set; }

    protected override void Start() => Drawn = new Grid(World, width, height, cellSize, colorLine);
}

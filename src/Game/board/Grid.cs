/*
 * Draws a field of width by height square cells as debug lines, all from the constructor. Each
 * cell draws its left and bottom edge, and two long lines close the right and top sides. Every
 * corner is shifted by minus half a cell, so with cellSize 1 the first cell spans -0.5 to 0.5
 * around the origin.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>A line grid for development views: drawn once, kept on screen for 150 seconds.
/// It has no effect on play.</summary>
public sealed class Grid
{
    public const float LineSeconds = 150;

    public int width;
    public int height;
    public float cellSize;
    public int[,] gridArray;

    public Grid(World world, int width, int height, float cellSize, Color color)
    {
        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        // A negative size becomes 0 here, because an array cannot have a negative length.
        gridArray = new int[Math.Max(0, width), Math.Max(0, height)];
        var c = cellSize;
        var h = c * 0.5f;
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                world.Debug.DrawLine(new Vector3(x * c - h, y * c - h, 0), new Vector3(x * c - h, (y + 1) * c - h, 0), color, LineSeconds);
                world.Debug.DrawLine(new Vector3(x * c - h, y * c - h, 0), new Vector3((x + 1) * c - h, y * c - h, 0), color, LineSeconds);
            }
        world.Debug.DrawLine(new Vector3(width * c - h, -h, 0), new Vector3(width * c - h, height * c - h, 0), color, LineSeconds);
        world.Debug.DrawLine(new Vector3(-h, height * c - h, 0), new Vector3(width * c - h, height * c - h, 0), color, LineSeconds);
    }
}

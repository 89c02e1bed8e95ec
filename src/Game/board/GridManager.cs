using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>Lays out the fifteen board cells once, hands them to the army manager, and puts the
/// battlefield and the camera over the board.</summary>
public class GridManager : Component
{
    public float width = 5.5f;
    public float height = 3.3f;
    public Tile? tileTemplate;
    public GameObject? BackGround;
    public GameObject? _cam;

    // After the army manager's creation (it makes the empty lists), before anything indexes them.
    protected override void Awake() => GenerateGrid();

    private void GenerateGrid()
    {
        var gm = GameManager.Instance;
        if (tileTemplate.Alive() && gm.Alive())
        {
            for (var x = 0f; x < width; x += BoardCells.Spacing)
            {
                var n = 0f;
                for (var y = 0f; y < height; y += BoardCells.Spacing, n += 0.1f)
                {
                    var tile = Instantiate(tileTemplate.GameObject, new Vector3(x, y, 0), Vector3.Zero).GetComponent<Tile>()!;
                    tile.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Tile {0} {1} {2}", x, y, n);
                    tile.Checker = false;
                    gm.tagPoints.Add(tile);
                    gm.spawnPos.Add(tile);
                }
            }
        }
        var middle = new Vector2(width * 0.5f - 0.55f, height - 0.55f);
        if (BackGround.Alive()) BackGround.Transform.Position = new Vector3(middle, -1);
        if (_cam.Alive()) _cam.Transform.Position = new Vector3(middle, -10);
    }
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Scenes;

/// <summary>The battlefield backdrop the game opens on: the meadow around the player's fifteen board
/// cells at the bottom and the enemy camp above the river, with the game's name on the interface.</summary>
public static class BattlefieldScene
{
    public const string Name = "battlefield";

    /// <summary>Board layout, as the grid lays it out: 5 columns by 3 rows, 1.1 apart, from the origin.</summary>
    public const float Spacing = 1.1f;
    public const int Columns = 5, Rows = 3;
    /// <summary>The field's middle: centre of the board in x, its top edge in y.</summary>
    public static readonly Vector2 CameraCenter = new(Columns * Spacing * 0.5f - 0.55f, Rows * Spacing - 0.55f);
    /// <summary>The river runs between the halves; the enemy camp mirrors the board above it.</summary>
    public const float RiverY = 3.55f;
    public const float EnemyBottom = 4.35f, EnemyTop = 7.65f;
    /// <summary>The camera shows at least this much: half the height of a 9:16 window, and half the field's width.</summary>
    public const float ViewHalfHeight = 6.0f, ViewHalfWidth = 3.4f;

    public static void Register(World world, LaunchOptions options) =>
        world.Scenes.Register(Name, w => Build(w));

    public static void Build(World world)
    {
        FieldCamera(world);
        MeadowView.BuildForBoard(world, Columns, Rows, RiverY, EnemyBottom, EnemyTop);
        TitleView.Build(world);
    }

    /// <summary>The camera over the board's field, fitted to the window.</summary>
    public static Camera FieldCamera(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(CameraCenter, -10);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.32f, 0.16f);
        cam.AddComponent<FieldCameraFit>();
        return camera;
    }
}

using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>Lays the drag hand's stroke over the board, whatever the window: the stroke's lower
/// point falls on one cell and its upper point on another, followed every frame.</summary>
public class HandTrack : Component
{
    public Camera? Eye;
    public int FromCell = 6;
    public int ToCell = 8;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var rt = GetComponent<RectTransform>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (gm == null || rt == null || canvas == null || !Eye.Alive() || gm.tagPoints.Count <= Math.Max(FromCell, ToCell)) return;
        var a = CanvasPoint(gm.tagPoints[FromCell].Transform.Position, canvas);
        var b = CanvasPoint(gm.tagPoints[ToCell].Transform.Position, canvas);
        var span = HandMove.HighPoint.Y - HandMove.LowPoint.Y;
        var k = MathF.Max(0.01f, (b.Y - a.Y) / span);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = a - HandMove.LowPoint * k;
        Transform.LocalScale = new Vector3(k, k, 1);
    }

    // Canvas units from the canvas centre, y up.
    private Vector2 CanvasPoint(Vector3 world, Canvas canvas)
    {
        var s = Eye!.WorldToScreenPoint(world);
        return (new Vector2(s.X, s.Y) - new Vector2(World.Screen.Width, World.Screen.Height) / 2) / canvas.ScaleFactor;
    }
}

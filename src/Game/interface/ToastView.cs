using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the toast: a dark pill with one line, on a canvas above the dialogs (and below
/// a full-screen ad, which covers everything).</summary>
public static class ToastView
{
    public const int CanvasOrder = 100;

    public static Toast Build(World world)
    {
        var canvas = Widgets.Canvas(world, "ToastCanvas", CanvasOrder);
        var toast = canvas.GameObject.AddComponent<Toast>();
        // Under the corner buttons, clear of the board the player is working on.
        var pill = Widgets.Node(canvas.Transform, "Toast").Pin(Anchor.Top, new Vector2(920, 100), new Vector2(0, -330));
        var plate = pill.GameObject.AddComponent<Image>();
        plate.Color = new Color(0.08f, 0.09f, 0.14f, 0.88f);
        plate.CornerRadius = Theme.Pill;
        // Only a message: presses go through to what lies under it.
        plate.RaycastTarget = false;
        var line = Widgets.Text(pill.Transform, "Line", "", new LabelStyle(36, Theme.Cream, Theme.TextShadow));
        line.Rect().Stretch(30, 0, 30, 0);
        toast.Pill = pill.GameObject;
        toast.Plate = plate;
        toast.Line = line;
        pill.GameObject.SetActive(false);
        return toast;
    }
}

using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Shrinks a dialog that would not fit the window (a wide, short one) so its buttons stay
/// on the screen; it never grows one. Sits on a holder around the dialog, whose own scale the
/// dialog's animations leave alone.</summary>
public class DialogFit : Component
{
    /// <summary>The dialog's size in canvas units, with what sticks out of it (ribbon, close button).</summary>
    public Vector2 Size = new(1000, 1600);
    public float Margin = 30;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var room = canvas.Size - new Vector2(Margin * 2);
        var k = MathF.Min(1, MathF.Min(room.X / Math.Max(1, Size.X), room.Y / Math.Max(1, Size.Y)));
        k = MathF.Max(0.1f, k);
        Transform.LocalScale = new Vector3(k, k, 1);
    }

    /// <summary>A full-screen holder under <paramref name="parent"/> that keeps a dialog of
    /// <paramref name="size"/> inside the window.</summary>
    public static Transform Holder(Transform parent, string name, Vector2 size)
    {
        var rt = Widgets.Node(parent, name).Stretch();
        rt.GameObject.AddComponent<DialogFit>().Size = size;
        return rt.Transform;
    }
}

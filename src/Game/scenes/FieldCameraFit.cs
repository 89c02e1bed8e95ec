using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Scenes;

/// <summary>Keeps the whole field in view: the board's width always fits, and a tall window shows
/// more sky and camp rather than cutting the sides.</summary>
public sealed class FieldCameraFit : Component
{
    /// <summary>Half the visible height on a 9:16 window, and the half width that must always show.</summary>
    public float HalfHeight = BattlefieldScene.ViewHalfHeight;
    public float HalfWidth = BattlefieldScene.ViewHalfWidth;

    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var cam = GameObject.GetComponent<Camera>();
        if (cam == null) return;
        cam.OrthographicSize = MathF.Max(HalfHeight, HalfWidth / MathF.Max(0.1f, World.Screen.Aspect));
    }
}

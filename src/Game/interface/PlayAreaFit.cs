using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Sizes and places the screen fit's play area so the field (board and enemy half) sits in
/// the part of the window the heads-up display leaves free: the display keeps its size in canvas
/// units, so a wide, short window needs a taller area than a tall one. Runs before each fit.</summary>
public class PlayAreaFit : Component
{
    public ResolutionManager? Fit;
    public Camera? Eye;
    public float FieldLeft = -1.2f, FieldRight = 5.6f;
    public float FieldBottom = -0.75f, FieldTop = 8.3f;
    /// <summary>Canvas units the display takes at the top and at the bottom of the window.</summary>
    public float TopBand = 190, BottomBand = 400;
    private int width = -1, height = -1;

    protected override void Awake() => Place(initial: true);

    protected override void LateUpdate()
    {
        if (World.Screen.Width != width || World.Screen.Height != height) Place(initial: false);
    }

    /// <summary>Fits again now (the bands changed with the window's shape).</summary>
    public void Refit()
    {
        Place(initial: false);
        if (Fit.Alive()) Fit!.Instance_OnChangeScreenSize();
    }

    private void Place(bool initial)
    {
        width = World.Screen.Width;
        height = World.Screen.Height;
        if (!Fit.Alive() || !Eye.Alive()) return;
        var canvas = World.FindObjectOfType<Canvas>();
        var scale = canvas != null ? canvas.ScaleFactor : height / 1920f;
        var canvasHeight = Math.Max(1, height / Math.Max(1e-4f, scale));
        var free = Math.Max(0.2f, 1 - (TopBand + BottomBand) / canvasHeight);
        var viewHeight = (FieldTop - FieldBottom) / free;
        var centre = new Vector3((FieldLeft + FieldRight) / 2, FieldBottom + viewHeight / 2 - viewHeight * BottomBand / canvasHeight, Eye.Transform.Position.Z);
        Eye.Transform.Position = centre;
        if (Fit.canvasScreenSize.Alive()) Fit.canvasScreenSize.Position = new Vector3(centre.X, centre.Y, 0);
        var pixels = new Vector2(FieldRight - FieldLeft, viewHeight) * Fit.perUnitSize;
        // Before the first fit the scene's size is set directly; later the fit restores from it.
        if (initial) Fit.renderCanvasSize = pixels;
        else Fit.ScenePixelSize = pixels;
    }
}

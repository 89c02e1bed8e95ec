using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Zooms the game camera until the designed play area just fits the window, whatever its
/// shape, and keeps the world edges of the view at hand. A window that changes size (resized,
/// full screen) is fitted again from the sizes set in the scene.</summary>
public class ResolutionManager : Component
{
    public Camera? camera;
    public Transform? canvasScreenSize;
    public float perUnitSize = 100;
    /// <summary>Pixels as set in the scene; world units once fitted.</summary>
    public Vector2 renderCanvasSize;
    private Vector2 tempRenderCanvasSize;
    private float screenWidth, screenHeight;
    private float canvasWidth, canvasHeight;
    public float zoomAccuracy = 0.01f;
    private float screenLeftEdge, screenRightEdge, screenTopEdge, screenBottomEdge;
    private Vector3 currentPosition, previousePosition;
    private float defaultCameraSize;

    // A search that never meets the corner (no area, a broken step) must still end.
    private const int MaxZoomSteps = 100000;

    public float ScreenLeftEdge => screenLeftEdge;
    public float ScreenRightEdge => screenRightEdge;
    public float ScreenBottomEdge => screenBottomEdge;
    public float ScreenTopEdge => screenTopEdge;
    /// <summary>The play area's size in pixels as the scene sets it; a later fit starts from it.</summary>
    public Vector2 ScenePixelSize
    {
        get => tempRenderCanvasSize;
        set => tempRenderCanvasSize = value;
    }

    public float CanvasWidth => canvasWidth;
    public float CanvasHeight => canvasHeight;

    public Vector3 ScreenCentre => camera.Alive() ? camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0)) : Transform.Position;

    protected override void Awake()
    {
        if (camera.Alive()) defaultCameraSize = camera.OrthographicSize;
        currentPosition = previousePosition = Transform.Position;
        tempRenderCanvasSize = renderCanvasSize;
        RefreshResolution();
    }

    public bool IsPointInScreen(Vector2 point, float offsetX = 0, float offsetY = 0) =>
        point.X >= screenLeftEdge - offsetX && point.X <= screenRightEdge + offsetX &&
        point.Y >= screenBottomEdge - offsetY && point.Y <= screenTopEdge + offsetY;

    public void RefreshResolution()
    {
        screenWidth = World.Screen.Width;
        screenHeight = World.Screen.Height;
        renderCanvasSize /= perUnitSize;
        canvasWidth = renderCanvasSize.X;
        canvasHeight = renderCanvasSize.Y;
        FitCamera();
        ComputeEdges();
    }

    /// <summary>The size divides in place, so a second fit starts again from the scene's numbers.</summary>
    public void Instance_OnChangeScreenSize()
    {
        renderCanvasSize = tempRenderCanvasSize;
        if (camera.Alive()) camera.OrthographicSize = defaultCameraSize;
        RefreshResolution();
    }

    private void FitCamera()
    {
        if (!camera.Alive() || zoomAccuracy <= 0) return;
        var centre = canvasScreenSize.Alive() ? canvasScreenSize.Position : Transform.Position;
        var corner = new Vector3(centre.X - renderCanvasSize.X / 2, centre.Y - renderCanvasSize.Y / 2, centre.Z);
        var steps = 0;
        if (IsVisible(corner))
        {
            while (IsVisible(corner) && camera.OrthographicSize > zoomAccuracy && steps++ < MaxZoomSteps)
                camera.OrthographicSize -= zoomAccuracy;
        }
        else
        {
            while (!IsVisible(corner) && steps++ < MaxZoomSteps)
                camera.OrthographicSize += zoomAccuracy;
        }
    }

    private bool IsVisible(Vector3 point)
    {
        var v = camera!.WorldToViewportPoint(point);
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    private void ComputeEdges()
    {
        if (!camera.Alive()) return;
        var low = camera.ViewportToWorldPoint(Vector3.Zero);
        var high = camera.ViewportToWorldPoint(Vector3.One);
        screenLeftEdge = low.X;
        screenBottomEdge = low.Y;
        screenRightEdge = high.X;
        screenTopEdge = high.Y;
    }

    protected override void LateUpdate()
    {
        if (World.Screen.Width != screenWidth || World.Screen.Height != screenHeight) Instance_OnChangeScreenSize();
        if (Time.FrameCount % 5 != 0) return;
        currentPosition = Transform.Position;
        if ((currentPosition - previousePosition).LengthSquared() < 1e-10f) return;
        previousePosition = currentPosition;
        ComputeEdges();
    }
}

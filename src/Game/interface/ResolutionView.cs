using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Scenes;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the screen fit of the battle scene: the designed play area is the whole board
/// and the enemy half with the river between, in any window.</summary>
public static class ResolutionView
{
    public static ResolutionManager Build(World world, Camera camera)
    {
        // This fit takes over from the backdrop's own.
        var backdropFit = camera.GetComponent<FieldCameraFit>();
        if (backdropFit != null)
        {
            backdropFit.Enabled = false;
            world.DestroyComponent(backdropFit);
        }
        var centre = world.CreateObject("ResolutionManager");
        centre.Transform.Position = new Vector3(BattlefieldScene.CameraCenter, 0);
        var fit = centre.AddComponent<ResolutionManager>();
        fit.camera = camera;
        fit.canvasScreenSize = centre.Transform;
        fit.renderCanvasSize = new Vector2(BattlefieldScene.ViewHalfWidth, BattlefieldScene.ViewHalfHeight) * 2 * fit.perUnitSize;
        var area = world.CreateObject("PlayArea").AddComponent<PlayAreaFit>();
        area.Fit = fit;
        area.Eye = camera;
        if (world.FindObjectOfType<GameGuiManager>() is { } gui && gui.GetComponent<Canvas>() is { } hud)
        {
            var layout = hud.GameObject.AddComponent<LandscapeLayout>();
            layout.Hud = hud;
            layout.Area = area;
            layout.Eye = camera;
            foreach (var c in world.FindObjectsOfType<Canvas>())
                if (c.GameObject.Name == "LevelStrip") layout.AlongWith.Add(c);
        }
        return fit;
    }
}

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
        if (backdropFit != null) world.DestroyComponent(backdropFit);
        var area = world.CreateObject("ResolutionManager");
        area.Transform.Position = new Vector3(BattlefieldScene.CameraCenter, 0);
        var fit = area.AddComponent<ResolutionManager>();
        fit.camera = camera;
        fit.canvasScreenSize = area.Transform;
        fit.renderCanvasSize = new Vector2(BattlefieldScene.ViewHalfWidth, BattlefieldScene.ViewHalfHeight) * 2 * fit.perUnitSize;
        return fit;
    }
}

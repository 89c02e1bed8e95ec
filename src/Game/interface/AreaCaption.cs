using MergeBattle.Engine;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Interface;

/// <summary>The line under the level number names the area the field shows, once the field is
/// dressed for the level.</summary>
public sealed class AreaCaption : Component
{
    public Label? Line;

    protected override void LateUpdate()
    {
        var field = World.FindObjectOfType<BackGroundManager>();
        if (field.Alive() && Line != null)
        {
            var a = field!.ShownArea;
            Line.Text = a >= 0 && a < AreaArt.Areas.Length ? AreaArt.Areas[a].Name : AreaArt.Beyond.Name;
        }
        // The field is dressed once a scene; the caption has nothing more to do.
        SuspendUpdates();
    }
}

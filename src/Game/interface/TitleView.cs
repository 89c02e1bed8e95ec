using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The game's name on a royal-blue banner at the top of the screen, with its motto.</summary>
public static class TitleView
{
    public static RectTransform Build(World world)
    {
        var canvas = Widgets.Canvas(world, "Interface");
        var banner = Widgets.Panel(canvas.Transform, "Title banner", Theme.Banner).Pin(Anchor.Top, default, new(0, -28));
        Widgets.Label(banner.Transform, "Title", "MERGE BATTLE", Theme.Title with { Size = 70, Color = Theme.Cream, Outline = Theme.RoyalDeep });
        Widgets.Label(banner.Transform, "Motto", "Merge your fighters. Win the field.", Theme.Subtle with { Size = 28, Color = Shapes.Hex("#D9E2FF") });
        return banner;
    }
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Interface;

/// <summary>The change of the gold counter, floating off it: "-138" in red when a fighter is
/// bought, "+300" in gold when the coins of a pay-out land. The counter itself shows the new
/// amount at once, as it always has; this only tells the player what changed it.</summary>
public static class GoldDelta
{
    public const float Seconds = 0.9f, Rise = 70;
    private static readonly LabelStyle Spent = new(46, Color.FromBytes(255, 128, 112), Theme.TextShadow, TextAlign.Right);
    private static readonly LabelStyle Earned = new(46, Theme.Gold, Theme.TextShadow, TextAlign.Right);

    public static Label Float(Label counter, long change)
    {
        var text = (change < 0 ? "-" : "+") + Rules.FormatGold(Math.Abs(change));
        var label = Widgets.Text(counter.Transform, "GoldDelta", text, change < 0 ? Spent : Earned);
        // Just under the counter's right end, then up over it while it fades.
        var rt = label.Rect().Place(new Vector2(1, 0), new Vector2(0, -30), new Vector2(240, 60), new Vector2(1, 1));
        var start = rt.AnchoredPosition;
        var world = counter.GameObject.World;
        var colour = label.Color;
        world.Tweens.Float(() => 0, k =>
        {
            rt.AnchoredPosition = start + new Vector2(0, Rise * k);
            label.Color = colour.WithAlpha(colour.a * (1 - k * k));
        }, 1, Seconds).SetEase(Ease.OutQuad).SetLink(label.GameObject)
            .OnComplete(() => world.Destroy(label.GameObject));
        return label;
    }
}

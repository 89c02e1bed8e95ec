using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the coin burst: a layer over the whole interface holding the pool of coins that
/// fly to the gold counter.</summary>
public static class CoinsView
{
    public const float CoinSize = 64;

    /// <summary>The layer of the display, flying to its gold counter; the display learns of it.</summary>
    public static CoinsManager Build(World world, GameGuiManager gui)
    {
        // Last child of the display's canvas, so the coins pass over the result screen.
        var layer = gui.EndGame.Alive() ? gui.EndGame.Transform.Parent : null;
        var coins = Build(world, layer ?? world.CreateObject("CoinsRoot").Transform, gui.TotalGold.Alive() ? gui.TotalGold.Transform : null);
        gui.coinManager = coins;
        return coins;
    }

    public static CoinsManager Build(World world, Transform parent, Transform? target, int maxCoins = 30)
    {
        var template = world.CreateTemplate("Coin");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(CoinSize, CoinSize);
        var image = template.AddComponent<Image>();
        image.Sprite = HudArt.Coin;
        image.RaycastTarget = false;

        var layer = Widgets.Node(parent, "CoinsManager");
        layer.Stretch();
        var coins = layer.GameObject.AddComponent<CoinsManager>();
        coins.coinTemplate = template;
        coins.target = target;
        coins.maxCoins = maxCoins;
        coins.spread = 90;
        coins.easeType = Ease.InOutQuad;
        return coins;
    }
}

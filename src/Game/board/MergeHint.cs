using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Board;

/// <summary>The lesson teaches dragging only after a loss: a player who won it has never seen that
/// equal fighters merge. From then on, the first time two equal fighters that can merge stand on
/// the board, a hand drags from one to the other a few times, once in the game. It takes no
/// press: the player plays on under it.</summary>
public sealed class MergeHint : Component
{
    /// <summary>Set on the device once the hand has been shown.</summary>
    public const string ShownKey = "merge_hint_shown";
    public const int Strokes = 3;
    public const float StrokeSeconds = 0.9f;

    public GameObject? Hand;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (!gm.Alive() || !gc.Alive() || gm!.Level is < 2 or > 9 || World.Preferences.GetInt(ShownKey) != 0)
        {
            SuspendUpdates();
            return;
        }
        if (gc!.canMove != 0 || !FindPair(gc.Allies, out var from, out var to)) return;
        World.Preferences.SetInt(ShownKey, 1);
        Show(from, to);
        SuspendUpdates();
    }

    private static bool FindPair(List<Unit> allies, out Vector3 from, out Vector3 to)
    {
        for (var i = 0; i < allies.Count; i++)
        {
            var a = allies[i].GetComponent<Draggable>();
            if (a == null || !a.MergeObject.Alive() || a.Idendify is 10 or 20) continue;
            for (var j = i + 1; j < allies.Count; j++)
            {
                if (allies[j].GetComponent<Draggable>()?.Idendify != a.Idendify) continue;
                from = allies[i].Transform.Position;
                to = allies[j].Transform.Position;
                return true;
            }
        }
        from = to = default;
        return false;
    }

    private void Show(Vector3 from, Vector3 to)
    {
        if (!Hand.Alive()) return;
        var lift = new Vector3(0.15f, 0.05f, 0);
        var hand = Instantiate(Hand!, from + lift, Vector3.Zero);
        hand.Transform.DoMove(to + lift, StrokeSeconds).SetEase(Ease.InOutSine).SetLoops(Strokes).SetLink(hand)
            .OnComplete(() => Destroy(hand));
    }

    /// <summary>The hand, drawn over the fighters.</summary>
    public static GameObject Template(World world)
    {
        var t = world.CreateTemplate("MergeHand");
        t.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = HudArt.Hand;
        r.SortingLayer = Layers.Effects;
        r.SortingOrder = 100;
        return t;
    }
}

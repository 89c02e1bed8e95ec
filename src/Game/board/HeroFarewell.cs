using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Board;

/// <summary>The summoned hero fights for its level only (the saved board leaves it out): when that
/// battle ends, a short note says the hero is going, so it does not just vanish.</summary>
public sealed class HeroFarewell : Component
{
    public const string Note = "Your hero heads home: a summon lasts one level";
    public const int HeroKind = Rules.HeroKind;

    public GameController? Controller;
    private bool heroFights;
    private bool told;

    protected override void Start()
    {
        if (Controller.Alive()) Controller!.Started += Look;
    }

    private void Look(GameController gc)
    {
        var level = GameManager.Instance?.Level ?? 0;
        if (!Rules.IsHeroLevel(level)) return;
        foreach (var u in gc.Allies)
            if (u.GetComponent<Draggable>()?.Idendify == HeroKind) heroFights = true;
    }

    protected override void Update()
    {
        if (!heroFights || told || !Controller.Alive() || Controller!.canMove != 2 || Controller.Replaying) return;
        told = true;
        Toast.Say(Note, 3f);
    }
}

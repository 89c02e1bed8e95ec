using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Interface;

/// <summary>Plays the game's named sounds as things happen on the board and in battle: a purchase,
/// a merge, gold coming in, blows landing, and the battle's end.</summary>
public class SoundCues : Component, IBattleObserver
{
    /// <summary>Blows closer together than this share one sound.</summary>
    public float HitGap = 0.08f;
    private double lastHit = double.NegativeInfinity;

    protected override void Start()
    {
        // The battle reports through one observer; a test or tool that watches keeps its own.
        BattleTrace.Observer ??= this;
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (gm == null || !gc.Alive()) return;
        // Purchases and merges are heard while the board is arranged; a free fighter is a purchase too.
        gm.State.Bought += () => PlayIf(gc.canMove == 0, "buy");
        gm.State.Merged += _ => PlayIf(gc.canMove == 0, "merge");
        gm.State.Gold.Changed += (before, now) => PlayIf(now > before, "coin");
        gc.Phase.Changed += (before, now) => PlayIf(before == 1 && now == 2, gc.Allies.Count > 0 ? "win" : "lose");
    }

    private void PlayIf(bool when, string sound)
    {
        if (when && this.Alive()) AudioManager.PlaySound(sound);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.CurrentOrNull, World) && ReferenceEquals(BattleTrace.Observer, this)) BattleTrace.Observer = null;
    }

    void IBattleObserver.Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft)
    {
        if (!this.Alive() || Time.TimeAsDouble - lastHit < HitGap) return;
        lastHit = Time.TimeAsDouble;
        AudioManager.PlaySound("hit");
    }

    void IBattleObserver.ModeChanged(Unit unit, Unit.UnitFSM to) { }
    void IBattleObserver.Death(Unit unit) { }
    void IBattleObserver.Shot(Unit shooter, Unit target, bool special) { }
    void IBattleObserver.Effect(string name, System.Numerics.Vector3 position) { }
}

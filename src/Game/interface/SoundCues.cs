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
    private int gold = -1, allies = -1, phase = -1;
    private double lastHit = double.NegativeInfinity;

    protected override void Start()
    {
        // The battle reports through one observer; a test or tool that watches keeps its own.
        BattleTrace.Observer ??= this;
        Remember();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.CurrentOrNull, World) && ReferenceEquals(BattleTrace.Observer, this)) BattleTrace.Observer = null;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (gm == null || !gc.Alive()) return;
        if (gc.canMove == 0 && phase == 0)
        {
            // A purchase costs gold from level 2 on; before that it is free but still a new fighter.
            if (gm.TotalGold < gold || gc.Allies.Count == allies + 1) AudioManager.PlaySound("buy");
            else if (gc.Allies.Count == allies - 1) AudioManager.PlaySound("merge");
        }
        if (gm.TotalGold > gold && gold >= 0) AudioManager.PlaySound("coin");
        if (phase == 1 && gc.canMove == 2) AudioManager.PlaySound(gc.Allies.Count > 0 ? "win" : "lose");
        Remember();
    }

    private void Remember()
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (gm == null || !gc.Alive()) return;
        gold = gm.TotalGold;
        allies = gc.Allies.Count;
        phase = gc.canMove;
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

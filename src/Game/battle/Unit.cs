using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Base of every fighter. The battle controller drives it through these virtual steps.</summary>
public class Unit : Component
{
    /// <summary>Mode of a fighter's state machine.</summary>
    public enum UnitFSM
    {
        ChaseTarget = 0,
        Attack = 1,
        PreAttack = 2,
        Idle = 3,
        Dead = 4,
    }

    /// <summary>The fighter's own object; the chase moves it.</summary>
    protected Transform? UnitObj;

    // What the battle's last assignment of opponents saw of this fighter (see GameController.FindTarget).
    internal int assignedRound;
    internal Vector3 assignedAt;
    internal Unit? assignedTarget;
    // Where it stands in its roster for the assignment under way, and whether it moved since the last.
    internal int rosterRound, rosterIndex;
    internal bool movedSinceAssignment;
    // The last search of this fighter's nearest opponent: where both stood, how near it and the
    // runner-up were, and how far its roster had moved by then. While the moves since add up to
    // less than the lead, the same opponent is still the nearest.
    internal Unit? keptNearest;
    internal List<Unit>? keptRoster;
    internal Vector2 keptAt, keptNearestAt;
    internal float keptBest, keptSecond;
    internal double keptMotion;
    internal int keptRound;

    /// <summary>Itself when it is a fighter: the controller asks every fighter every frame whether it
    /// stands still, and a field costs less than a type test.</summary>
    internal Fighter? AsFighter;

    /// <summary>Chase speed in units per second.</summary>
    public float moveSpeed = 2;

    /// <summary>Current mode, for hosts and tools that show a fighter (the fighters keep it privately).</summary>
    public virtual UnitFSM Mode => UnitFSM.Idle;

    protected override void Awake() => UnitObj = Transform;

    /// <summary>Its transform, one step nearer than through its object (the assignment reads every
    /// fighter's place several times after each death).</summary>
    internal Transform Place => UnitObj ?? Transform;

    public virtual void UpdateUnit() { }

    public virtual void TakeDamage(float damageAmount) { }

    public virtual void SetTarget(Unit unit) { }

    /// <summary>Movement of a step: only the chase moves, straight at the target, never past it.</summary>
    protected void DoAction(Unit enemyOfUnit, UnitFSM UnitMode)
    {
        switch (UnitMode)
        {
            case UnitFSM.ChaseTarget:
            {
                moveSpeed = 2;
                var own = UnitObj!.Position;
                var to = enemyOfUnit.Transform.Position;
                var next = Mathf.MoveTowards(new Vector2(own.X, own.Y), new Vector2(to.X, to.Y), moveSpeed * Time.DeltaTime);
                UnitObj.Position = new Vector3(next.X, next.Y, 0);
                break;
            }
            case UnitFSM.Attack:
            case UnitFSM.PreAttack:
            case UnitFSM.Idle:
            case UnitFSM.Dead:
                moveSpeed = 0;
                break;
        }
    }
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Progress;

namespace MergeBattle.Game.Battle;

/// <summary>Knows both armies: drives every fighter each frame of the battle, hands out
/// opponents and notices when one side is gone.</summary>
public sealed class GameController : Component
{
    public List<Unit> Enemies = new();
    public List<Unit> Allies = new();
    /// <summary>The kind of the save cycle's last load: true a full load, false a refresh of the
    /// unannounced kinds after a merge revealed one.</summary>
    public bool JustSaveMerge;
    public GameObject? SlashEf;
    public GameObject? BloodEf;
    public GameObject? HulkEf;
    private float TimeStart;
    private float TimeEnd;
    /// <summary>Battle phase: 0 preparation, 1 battle, 2 result; it only moves forward.</summary>
    public readonly Observable<int> Phase = new(0);
    public int canMove => Phase.Value;
    private bool StopState;
    private bool stop;
    /// <summary>Every fighter shows its health from the battle's first frame, not from its first
    /// hit: set by the scenes a player watches (a headless battle draws nothing).</summary>
    public bool ShowsBarsFromStart;
    /// <summary>Effects are made as objects to be seen; the simulator's battles, never drawn, clear
    /// this and make none (see <see cref="EffectCopies"/>): the battle goes exactly the same.</summary>
    public bool ShowsEffects = true;
    /// <summary>This battle is a replay of one already fought: its end pays nothing, raises no level.</summary>
    public bool Replaying;
    /// <summary>Told when the start button begins the battle, before anyone moves (the battle is kept for its replay).</summary>
    public event Action<GameController>? Started;

    /// <summary>The battle of the world running on this thread.</summary>
    public static GameController? Instance => World.CurrentOrNull?.Single<GameController>();

    /// <summary>The battle of <paramref name="world"/>: for the per-frame steps of its own parts,
    /// which know their world and need not look up the thread's.</summary>
    public static GameController? Of(World world) => world.Single<GameController>();

    // The save cycle's change kinds under the names of the flags it once polled. Setting one is
    // announcing that change (the way scripted set-ups and tests arrange a board); reading one
    // tells whether the cycle has recorded it yet.
    public bool IsSavePos
    {
        get => Save?.Pending(SaveChange.IsSavePos) != true;
        set { if (!value) GameManager.Instance?.State.AnnounceBoardChanged(); }
    }

    public bool IsSaveGold
    {
        get => Save?.Pending(SaveChange.IsSaveGold) != true;
        set { if (!value) Save?.Mark(SaveChange.IsSaveGold); }
    }

    public bool IsSaveMerge
    {
        get => Save?.Pending(SaveChange.IsSaveMerge) == true;
        set { if (value) Save?.Mark(SaveChange.IsSaveMerge); }
    }

    private SaveData? Save => World.Single<SaveData>() is { } save && save.Alive() ? save : null;

    /// <summary>Game time the battle started and ended at (0 until then).</summary>
    public float BattleStartTime => TimeStart;
    public float BattleEndTime => TimeEnd;

    protected override void Awake()
    {
        World.SetSingle(this);
        Phase.Value = 0;
        TimeStart = 0;
        TimeEnd = 0;
        JustSaveMerge = false;
        var gui = GameGuiManager.Instance;
        if (gui.Alive())
        {
            Hide(gui.HandTutorial);
            Hide(gui.HandTutorial1);
        }
    }

    protected override void OnDestroy()
    {
        World.ClearSingle(this);
        GiveBackWork();
    }

    /// <summary>The start button: the battle begins; opponents are handed out 0.6 s later.</summary>
    public void StartGame()
    {
        // The phase only ever moves forward: a second press (a key held, a late click) must not
        // restart the clock or bring a finished battle back.
        if (canMove != 0) return;
        Phase.Value = 1;
        Started?.Invoke(this);
        foreach (var ally in Allies) ally.GetComponent<Draggable>()?.BattleBegins();
        if (ShowsBarsFromStart)
        {
            foreach (var ally in Allies) (ally as Fighter)?.ShowBars();
            foreach (var enemy in Enemies) (enemy as Fighter)?.ShowBars();
        }
        // Every time of the battle counts from here: a board left open for a night plays its battle
        // on times as fine as a fresh scene's.
        Time.RestartSceneTime();
        TimeStart = Time.Now;
        RunCoroutine(DelayedCall.Make(this, HandOutTime, HandOut));
        // The game's own battles tell the log; the simulator's have no army manager.
        if (GameManager.Instance is { } gm && gm.Alive())
            World.Log.Write("Battle started: level " + gm.Level + ", " + Allies.Count + (Allies.Count == 1 ? " fighter" : " fighters") + " against " + Enemies.Count);
    }

    private static readonly WaitForSeconds HandOutTime = new(0.6f);
    private static readonly Action<Component> HandOut = static gc => ((GameController)gc).FindTarget();

    protected override void Update()
    {
        if (canMove == 1)
        {
            if (!stop)
            {
                var gui = GameGuiManager.Instance;
                if (gui.Alive())
                {
                    Hide(gui.SettingBtn);
                    Hide(gui.LibBtn);
                    Hide(gui.StartBtn);
                    Hide(gui.HandTutorial);
                    Hide(gui.HandTutorial1);
                    Hide(gui.SpawnMlee);
                    Hide(gui.MleeAdBtn);
                    Hide(gui.RangeAdBtn);
                    Hide(gui.SpawnRange);
                    Hide(gui.WandaBtn);
                }
                stop = true;
            }
            // A paused battle holds still: no fighter takes a step until it goes on.
            if (Allies.Count > 0 && !Time.Paused) UpdateStateUnit();
        }
        if (canMove == 2 && !StopState)
        {
            UpdateStateUnit();
            StopState = true;
        }
    }

    private static void Hide(GameObject? o)
    {
        if (o.Alive()) o.SetActive(false);
    }

    // Rosters shrink while they are walked (deaths inside blows), so the bound is read every time.
    private void UpdateStateUnit()
    {
        var now = Time.Now;
        Step(Enemies, Allies, now);
        Step(Allies, Enemies, now);
    }

    // A fighter standing in its attack with nothing changed would do nothing: it is not called.
    private static void Step(List<Unit> side, List<Unit> opposing, float now)
    {
        for (var i = 0; i < side.Count; i++)
        {
            var u = side[i];
            if (opposing.Count != 0 && u.AsFighter is { } f && f.StandsStill(now)) continue;
            u.UpdateUnit();
        }
    }

    /// <summary>Ends the battle when a side is empty; otherwise gives every fighter its nearest opponent.</summary>
    public void FindTarget()
    {
        if (canMove == 1)
        {
            if (Enemies.Count == 0 || Allies.Count == 0)
            {
                Phase.Value = 2;
                TimeEnd = Time.Now;
                var gm = GameManager.Instance;
                // A replay shows a battle already paid for: it ends, and nothing else happens.
                if (gm.Alive() && !Replaying)
                {
                    gm.TimePerBattle = TimeEnd - TimeStart;
                    if (Enemies.Count == 0)
                    {
                        // The level saturates like gold: a win at the last level stays there.
                        if (gm.Level < int.MaxValue) gm.Level++;
                        gm.GameWin();
                    }
                    // It acts only on a loss; a draw runs both.
                    gm.GameOver();
                }
                return;
            }
        }
        else if (canMove != 0) return;

        // Repeated blows on a body call this many times a frame with nothing moved: the answer
        // would be the same, and handing a fighter the target it has changes nothing.
        if (AssignmentStillHolds()) return;
        // Positions are read once for the whole assignment: a new target moves nobody.
        round++;
        var w = Work;
        Gather(Enemies, ref w.EnemyAt);
        Gather(Allies, ref w.AllyAt);
        if (Allies.Count > 0) AssignNearest(Enemies, w.EnemyAt, Allies, w.AllyAt, ref allyMotion);
        if (Enemies.Count > 0) AssignNearest(Allies, w.AllyAt, Enemies, w.EnemyAt, ref enemyMotion);
        RememberAssignment();
    }

    // Numbers the assignments: a fighter's record of the last one counts only if it is from it.
    private int round, lastRound;

    /// <summary>The assignment's working lists. A controller is made for every battle, and at 200 a
    /// side these grew to some 60 kB each time: the last battle's controller on this thread hands
    /// them on when it goes.</summary>
    private sealed class Workspace
    {
        public readonly NearestFinder Nearest = new();
        public readonly List<(int index, Vector2 at)> Moved = new(32);
        // What the last assignment saw: every fighter in roster order, where it stood, whom it fights.
        public readonly List<(Unit unit, Fighter? fighter, Transform place, Vector3 at, Unit? target)> Assigned = new(64);
        // Where each fighter of the two rosters stands, in roster order, for the assignment under way.
        public Vector3[] EnemyAt = new Vector3[32], AllyAt = new Vector3[32];

        public void Clear()
        {
            Moved.Clear();
            Assigned.Clear();
        }
    }

    private Workspace? work;

    private Workspace Work => work ?? TakeWork();

    private Workspace TakeWork()
    {
        var w = Pool<Workspace>.Rent();
        w.Clear();
        return work = w;
    }

    private void GiveBackWork()
    {
        var w = work;
        if (w == null) return;
        work = null;
        // Let go of this battle's fighters.
        w.Clear();
        Pool<Workspace>.Return(w);
    }

    // A copy takes its own when it first assigns.
    protected override void OnCopied(Component source, CopyMap map) => work = null;

    /// <summary>How far a roster has moved: the sum over assignments of the longest step any of it
    /// took since the one before (no fighter of it moved farther since any assignment than the sum
    /// since then), and the last assignment it gained someone in (a newcomer was never measured).</summary>
    private struct RosterMotion
    {
        public double Moved;
        public int JoinedRound;
    }

    private RosterMotion allyMotion, enemyMotion;

    private static void Gather(List<Unit> roster, ref Vector3[] at)
    {
        if (at.Length < roster.Count) at = new Vector3[Math.Max(roster.Count, at.Length * 2)];
        for (var i = 0; i < roster.Count; i++) at[i] = roster[i].Place.Position;
    }

    /// <summary>Gives each searcher the nearest of the roster (ties to the earlier; nobody within
    /// reach gives the first). Most deaths leave most fighters where they were, facing the same
    /// opponent: a searcher that has not moved, whose opponent is still there and has not moved,
    /// keeps it unless one of the roster that moved (or joined) is now nearer, as every other one
    /// is exactly as far as before. The rest ask the nearest-finder.</summary>
    private void AssignNearest(List<Unit> searchers, Vector3[] searcherAt, List<Unit> roster, Vector3[] rosterAt, ref RosterMotion motion)
    {
        var w = Work;
        var moved = w.Moved;
        var nearest = w.Nearest;
        moved.Clear();
        var longest = 0.0;
        for (var i = 0; i < roster.Count; i++)
        {
            var u = roster[i];
            var p = rosterAt[i];
            u.rosterRound = round;
            u.rosterIndex = i;
            u.movedSinceAssignment = u.assignedRound != lastRound || p != u.assignedAt;
            if (!u.movedSinceAssignment) continue;
            moved.Add((i, new Vector2(p.X, p.Y)));
            if (u.assignedRound != lastRound || lastRound == 0) motion.JoinedRound = round;
            else longest = Math.Max(longest, Apart(new Vector2(p.X, p.Y), new Vector2(u.assignedAt.X, u.assignedAt.Y)));
        }
        // A step that cannot be measured (a position off the map) leaves nothing to go by.
        if (double.IsFinite(longest)) motion.Moved += longest;
        else motion.JoinedRound = round;
        // With much of the roster on the move, the finder's grid is the quicker way for everyone (a
        // look at each mover costs a few nanoseconds, a search in the grid about a hundred).
        var incremental = lastRound != 0 && moved.Count <= 48;
        var built = false;
        for (var i = 0; i < searchers.Count; i++)
        {
            var s = searchers[i];
            var p = searcherAt[i];
            var fighter = s.AsFighter;
            var current = fighter?.CurrentTarget;
            var index = StillNearest(s, p, roster, rosterAt, motion);
            if (index < 0 && incremental && fighter != null) index = KeptNearest(s, p, current, roster, rosterAt);
            if (index < 0)
            {
                if (!built) { nearest.Build(rosterAt.AsSpan(0, roster.Count)); built = true; }
                index = nearest.Nearest(p, IndexIn(roster, current));
                KeepSearch(s, p, roster, index, rosterAt[index], motion);
            }
            var next = roster[index];
            // A fighter handed the target it has is left as it is (that is all its SetTarget would do).
            if (fighter == null || !ReferenceEquals(next, current)) s.SetTarget(next);
        }
    }

    private static double Apart(Vector2 a, Vector2 b)
    {
        double dx = (double)a.X - b.X, dy = (double)a.Y - b.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    private void KeepSearch(Unit s, Vector3 p, List<Unit> roster, int index, Vector3 q, RosterMotion motion)
    {
        var nearest = Work.Nearest;
        // Nobody within reach: the answer is whoever is first, which a death can change.
        s.keptNearest = nearest.Best < NearestFinder.Reach ? roster[index] : null;
        s.keptRoster = roster;
        s.keptAt = new Vector2(p.X, p.Y);
        s.keptNearestAt = new Vector2(q.X, q.Y);
        s.keptBest = nearest.Best;
        s.keptSecond = nearest.Second;
        s.keptMotion = motion.Moved;
        s.keptRound = round;
    }

    // The searcher's last found nearest, when it is still in the roster and nobody can have come
    // nearer since: it got at most its own move plus its opponent's farther, every other opponent
    // came at most its own move plus the roster's longest moves nearer, and that is less than the
    // runner-up's lead (with a margin far above the rounding of a distance). Otherwise -1.
    private int StillNearest(Unit s, Vector3 p, List<Unit> roster, Vector3[] rosterAt, RosterMotion motion)
    {
        var t = s.keptNearest;
        if (t == null || !ReferenceEquals(s.keptRoster, roster) || motion.JoinedRound > s.keptRound) return -1;
        if (t.rosterRound != round || t.rosterIndex >= roster.Count || roster[t.rosterIndex] != t) return -1;
        var own = Apart(new Vector2(p.X, p.Y), s.keptAt);
        var q = rosterAt[t.rosterIndex];
        var its = Apart(new Vector2(q.X, q.Y), s.keptNearestAt);
        var others = motion.Moved - s.keptMotion;
        var margin = 1e-4 * (1 + s.keptSecond);
        var far = s.keptBest + own + its + margin;
        return far < NearestFinder.Reach && far + own + others < s.keptSecond ? t.rosterIndex : -1;
    }

    // Where the fighter stands in the roster being assigned, or -1.
    private int IndexIn(List<Unit> roster, Unit? u) =>
        u != null && u.rosterRound == round && u.rosterIndex < roster.Count && roster[u.rosterIndex] == u ? u.rosterIndex : -1;

    // The searcher's nearest without a search, or -1 when that cannot be told this way.
    private int KeptNearest(Unit s, Vector3 p, Unit? current, List<Unit> roster, Vector3[] rosterAt)
    {
        var v = s.assignedTarget;
        if (v == null || s.assignedRound != lastRound || v.rosterRound != round || v.movedSinceAssignment) return -1;
        if (v.rosterIndex >= roster.Count || roster[v.rosterIndex] != v) return -1;
        if (current != v || p != s.assignedAt) return -1;
        var own = new Vector2(p.X, p.Y);
        var q = rosterAt[v.rosterIndex];
        var best = Vector2.Distance(own, new Vector2(q.X, q.Y));
        if (!(best < NearestFinder.Reach)) return -1;
        var beyond = NearestFinder.Beyond(best);
        var index = v.rosterIndex;
        var moved = Work.Moved;
        for (var k = 0; k < moved.Count; k++)
        {
            var (i, at) = moved[k];
            if (Vector2.DistanceSquared(own, at) > beyond) continue;
            var d = Vector2.Distance(own, at);
            if (d < best || (d == best && i < index))
            {
                best = d;
                index = i;
                beyond = NearestFinder.Beyond(best);
            }
        }
        return index;
    }

    private bool AssignmentStillHolds()
    {
        var assigned = Work.Assigned;
        if (assigned.Count != Enemies.Count + Allies.Count || assigned.Count == 0) return false;
        return StillHolds(Enemies, 0) && StillHolds(Allies, Enemies.Count);
    }

    private bool StillHolds(List<Unit> roster, int from)
    {
        var assigned = Work.Assigned;
        for (var i = 0; i < roster.Count; i++)
        {
            var (unit, fighter, place, at, target) = assigned[from + i];
            if (roster[i] != unit || fighter == null || fighter.CurrentTarget != target || place.Position != at) return false;
        }
        return true;
    }

    private void RememberAssignment()
    {
        var w = Work;
        w.Assigned.Clear();
        lastRound = round;
        Remember(Enemies, w.EnemyAt, w.Assigned);
        Remember(Allies, w.AllyAt, w.Assigned);
    }

    private void Remember(List<Unit> roster, Vector3[] rosterAt, List<(Unit, Fighter?, Transform, Vector3, Unit?)> assigned)
    {
        for (var i = 0; i < roster.Count; i++)
        {
            var u = roster[i];
            var at = rosterAt[i];
            var fighter = u.AsFighter;
            var target = fighter?.CurrentTarget;
            assigned.Add((u, fighter, u.Place, at, target));
            u.assignedRound = round;
            u.assignedAt = at;
            u.assignedTarget = target;
        }
    }

    // The board picks and drops fighters through their box colliders; callers pass indices of Allies.
    public void DisableAllCollider(int n)
    {
        for (var i = 0; i < Allies.Count; i++)
            if (i != n) SetCollider(Allies[i], false);
    }

    public void EnableAllCollider(int n)
    {
        for (var i = 0; i < Allies.Count; i++)
            if (i != n) SetCollider(Allies[i], true);
    }

    public void SetActiveCollider(int n) => SetCollider(Allies[n], true);

    public void DisableCollider(int n) => SetCollider(Allies[n], false);

    public void DIsableALLLLColi()
    {
        for (var i = 0; i < Allies.Count; i++) SetCollider(Allies[i], false);
    }

    public void EnableALLLLcoli()
    {
        for (var i = 0; i < Allies.Count; i++) SetCollider(Allies[i], true);
    }

    private static void SetCollider(Unit unit, bool on)
    {
        var box = unit.GetComponent<BoxCollider2D>();
        if (box != null) box.Enabled = on;
    }
}

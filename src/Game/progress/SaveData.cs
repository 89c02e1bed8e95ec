using System.Globalization;
using System.Numerics;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Progress;

/// <summary>The save cycle of one battle scene: loads the record at start-up, restores the army
/// manager and the board, then listens to what the record holds (the army's values, the board, the
/// battle's phase, the wheel's pay) and, once a frame when any of it changed, copies it into the
/// record and writes it to the preference store. The store keeps it in memory and reaches the disk
/// at most about once a second.</summary>
public class SaveData : Component
{
    public const string PREF_LEVEL_JSON = "PREF_LEVEL_JSON";

    /// <summary>Ally templates the saved fighters are re-created from, matched by kind id.</summary>
    public List<Unit> TypeOfAllies = new();

    private DataSave? data;
    private bool IsSave;
    private string? lastWritten;
    private SaveBackups? backups;
    // The record holds values the store has not seen yet (the result of the battle, until the next write).
    private bool unsaved;
    // Changes received since the last frame's step; the first frame records gold and board as they load.
    private SaveChange pending = SaveChange.IsSaveGold | SaveChange.IsSavePos;
    // After the wheel's pay, any change of gold or totals goes into the record too.
    private bool paidOut;

    /// <summary>The record in memory (for tools and tests).</summary>
    public DataSave? Record => data;

    /// <summary>Whether a change of <paramref name="kind"/> waits to be recorded.</summary>
    public bool Pending(SaveChange kind) => (pending & kind) != 0;

    /// <summary>Notes a change; the record takes it at this component's next frame step.</summary>
    public void Mark(SaveChange kind) => pending |= kind;

    private bool Take(SaveChange kind)
    {
        if ((pending & kind) == 0) return false;
        pending &= ~kind;
        return true;
    }

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDestroy() => World.ClearSingle(this);

    protected override void Start()
    {
        data = new DataSave();
        IsSave = false;
        backups = SaveBackups.Beside(World.Preferences, World.Log);
        var gc = GameController.Instance;
        if (gc.Alive()) gc.JustSaveMerge = true;
        LoadData();
        if (gc.Alive()) gc.JustSaveMerge = false;
        Listen(GameManager.Instance, gc);
    }

    // What the record holds announces its changes; the frame step below takes them in order.
    private void Listen(GameManager? gm, GameController? gc)
    {
        if (!gm.Alive() || !gc.Alive()) return;
        var state = gm.State;
        state.Economy += () =>
        {
            if (gc.canMove == 0) Mark(SaveChange.IsSaveGold);
            else if (paidOut) Mark(SaveChange.IsSave);
        };
        state.BoardChanged += () => Mark(SaveChange.IsSavePos);
        state.Merged += revealed =>
        {
            if (revealed) Mark(SaveChange.IsSaveMerge);
        };
        state.Paid += _ =>
        {
            paidOut = true;
            Mark(SaveChange.IsSave);
        };
        gc.Phase.Changed += (_, now) =>
        {
            if (now == 2) Mark(SaveChange.Result);
        };
    }

    /// <summary>The result is written when the battle ends, and the wheel's pay when it is paid; a
    /// game closed between the two keeps the level (the pay, never paid, stays unpaid).</summary>
    protected override void OnApplicationQuit()
    {
        if (unsaved) SaveToData();
        if (data != null)
            World.Log.Write("Closing: progress saved at level " + data.currentLevel + " with " + data.TotalGold + " gold");
    }

    // Once a frame, the changes received since the last one go into the record, in this order, and the
    // record is written at most once.
    protected override void Update()
    {
        var gc = GameController.Instance;
        var gm = GameManager.Instance;
        if (!gc.Alive() || !gm.Alive() || data == null) return;
        var write = false;
        // Told after the write, which may first keep a backup and say so.
        string? savedResult = null, savedPay = null;

        // 1. The result of the battle, written at once: a close or a crash on the result screen or the
        // wheel keeps the level won. The base pay goes with it, so the next battle pays what it would
        // after a decline; the wheel adds its pay to the gold when it pays (check 5).
        if (Take(SaveChange.Result) && !IsSave)
        {
            data.currentLevel = gm.Level;
            data.check = gm.check;
            data.IdNewCharacter = new List<int>(gm.ListIdNumber);
            data.GoldEarn = gm.GOldEarn;
            IsSave = true;
            write = true;
            savedResult = gc.Enemies.Count == 0
                ? "Saved the win: level " + data.currentLevel + " is next"
                : "Saved the loss: level " + data.currentLevel + " is played again";
        }

        // 2. A merge revealed a new fighter: written, and the unannounced list rebuilt from the record.
        if (Take(SaveChange.IsSaveMerge) && data.currentLevel != 0)
        {
            data.IdNewCharacter = new List<int>(gm.ListIdNumber);
            Mark(SaveChange.IsSavePos);
            gc.JustSaveMerge = false;
            Reread(gm);
            gc.JustSaveMerge = true;
            write = true;
        }

        // 3. Gold of the preparation phase (the win pay stays as loaded).
        if (gc.canMove == 0 && Take(SaveChange.IsSaveGold))
        {
            data.TotalGold = gm.TotalGold;
            data.GoldMlee = gm.GOldMlee;
            data.GoldRange = gm.GOldRange;
            data.TotalGoldEarn = gm.TotalGoldEarn;
            data.TotalGoldSpent = gm.TotalGoldSpent;
            write = true;
        }

        // 4. The board while it is being arranged: its places whenever they changed, and the record
        // again whenever the store no longer holds it (a reset while fighters stand on the board).
        if (gc.Allies.Count > 0 && gc.canMove == 0)
        {
            if (Take(SaveChange.IsSavePos))
            {
                data.id = new List<float>(gc.Allies.Count);
                data.PosUnitOnField = new List<Vector2>(gc.Allies.Count);
                // The summoned hero of the hero levels is a one-battle guest.
                var heroLevel = Rules.IsHeroLevel(gm.Level);
                foreach (var ally in gc.Allies)
                {
                    var piece = ally.GetComponent<Draggable>();
                    var kind = piece?.Idendify ?? 0;
                    if (heroLevel && kind == Rules.HeroKind) continue;
                    var p = ally.Transform.Position;
                    data.PosUnitOnField.Add(new Vector2(p.X, p.Y));
                    data.id.Add(kind);
                }
                write = true;
            }
            if (unsaved || !StoreHoldsLastWrite()) write = true;
        }

        // 5. The battle's pay, after the wheel.
        if (Take(SaveChange.IsSave))
        {
            data.TotalGold = gm.TotalGold;
            data.GoldEarn = gm.GOldEarn;
            data.TotalGoldEarn = gm.TotalGoldEarn;
            data.TotalGoldSpent = gm.TotalGoldSpent;
            write = true;
            savedPay = "Saved the battle's pay: " + data.TotalGold + " gold, " + data.TotalGoldEarn + " earned in all";
        }

        if (write) SaveToData();
        if (savedResult != null) World.Log.Write(savedResult);
        if (savedPay != null) World.Log.Write(savedPay);
    }

    // The record as the store gives it back after a merge's write, and the list of unannounced
    // kinds rebuilt from it (the refresh load, without a second write this frame).
    private void Reread(GameManager gm)
    {
        if (data == null || !DataSave.TryParse(data.ToJson(), out var parsed, out _) || parsed == null) return;
        data = SaveRecordCheck.Check(parsed, new List<SaveProblem>());
        gm.ListIdNumber = new List<int>();
        if (data.IdNewCharacter != null) gm.ListIdNumber.AddRange(data.IdNewCharacter);
    }

    private void LoadData()
    {
        data = new DataSave();
        var prefs = World.Preferences;
        DataSave? parsed;
        // What reading the stored text found: a value of the wrong type, a key twice, an unknown key.
        var read = new List<SaveProblem>();
        if (!prefs.HasKey(PREF_LEVEL_JSON))
        {
            // An unreadable preference file left the store empty, not the player without a game.
            var kept = prefs.TakeUnreadableStart() ? backups?.NewestThatLoads() : null;
            if (kept == null)
            {
                World.Log.Write("No saved game yet: a new game starts");
                SaveToData();
                return;
            }
            World.Log.Write("Save lost with the preference file; " + SaveFallback.Outcome(kept));
            parsed = SaveFallback.Use(World, kept);
        }
        else
        {
            var stored = prefs.GetString(PREF_LEVEL_JSON);
            parsed = null;
            string? error = null;
            try { parsed = DataSave.ParseLoose(stored, read); }
            catch (SaveFormatException e) { error = e.Message; }
            if (parsed == null)
            {
                // Keep the text: it may be the only copy of someone's progress. Then go on from the newest
                // backup that loads, or start as a first run.
                var kept = backups?.NewestThatLoads();
                KeepUnreadable(stored, error!, kept != null ? SaveFallback.Outcome(kept) : "starting a new game");
                if (kept == null)
                {
                    SaveToData();
                    return;
                }
                parsed = SaveFallback.Use(World, kept);
            }
        }
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        var full = !gc.Alive() || gc.JustSaveMerge;
        // A value out of its range takes a fresh game's value; the rest of the record loads.
        var problems = read;
        data = SaveRecordCheck.Check(parsed!, problems);
        if (full) Report(problems);
        if (!gm.Alive()) return;

        if (!full)
        {
            gm.ListIdNumber = new List<int>();
            if (data.currentLevel == 0) return;
            if (data.IdNewCharacter != null) gm.ListIdNumber.AddRange(data.IdNewCharacter);
            return;
        }

        if (data.currentLevel != 0)
        {
            gm.Level = data.currentLevel;
            gm.TotalGold = data.TotalGold;
            gm.GOldEarn = data.GoldEarn;
            gm.GOldMlee = data.GoldMlee;
            gm.GOldRange = data.GoldRange;
            gm.TotalGoldEarn = data.TotalGoldEarn;
            gm.TotalGoldSpent = data.TotalGoldSpent;
        }
        gm.check = data.check;
        // A record of the opening battle only (lost, so still level 0) keeps the new-game list: emptied
        // here, it would be saved empty and no fighter would ever be announced again.
        if (data.IdNewCharacter != null && data.IdNewCharacter.Count > 0 && data.currentLevel != 0)
            gm.ListIdNumber = new List<int>(data.IdNewCharacter);
        var restored = gm.Level >= 2 && data.PosUnitOnField is { Count: > 0 } ? RestoreBoard(gm, gc) : 0;
        World.Log.Write(data.currentLevel == 0
            ? "Save loaded: the opening battle (tutorial stage " + data.check + ")"
            : "Save loaded: level " + data.currentLevel + ", " + data.TotalGold + " gold, " + restored + " " + (restored == 1 ? "fighter" : "fighters") + " on the board");
    }

    // A record made up by hand may hold any number of bad entries; the log names the first few.
    private const int MaxSkipLines = 15;

    private void Report(List<SaveProblem> problems)
    {
        var skipped = 0;
        foreach (var p in problems)
        {
            if (p.BoardEntry && ++skipped > MaxSkipLines) continue;
            World.Log.Write("Save: " + p.LoadNote);
        }
        if (skipped > MaxSkipLines) World.Log.Write("Save: " + (skipped - MaxSkipLines) + " more board entries skipped");
    }

    /// <summary>Re-creates the checked board entries from the templates of their kinds; returns how many stand.</summary>
    private int RestoreBoard(GameManager gm, GameController? gc)
    {
        var pos = data!.PosUnitOnField!;
        var ids = data.id ?? new List<float>();
        var placed = 0;
        for (var k = 0; k < pos.Count && k < ids.Count; k++)
        {
            var p = pos[k];
            var cell = BoardCells.Truncating(new Vector3(p, 0));
            var tile = cell >= 0 && cell < gm.spawnPos.Count ? gm.spawnPos[cell] : null;
            for (var j = 0; j < TypeOfAllies.Count && placed < BoardCells.Count; j++)
            {
                var template = TypeOfAllies[j];
                if (template == null) continue;
                var piece = template.GetComponent<Draggable>();
                if (piece == null || (float)piece.Idendify != ids[k]) continue;
                // Two templates of one kind would put two fighters on one cell: the first one stays.
                if (tile != null && tile.Checker)
                {
                    World.Log.Write("Save: board entry " + k + " skipped, cell " + cell + " is already taken");
                    break;
                }
                var copy = Instantiate(template.GameObject, new Vector3(p.X, p.Y, 0), Vector3.Zero);
                if (tile != null) tile.Checker = true;
                var drag = copy.GetComponent<Draggable>();
                if (drag != null) drag.dragEndedCallBack = gm.OnDragEnded;
                var unit = copy.GetComponent<Unit>();
                if (unit != null && gc.Alive()) gc.Allies.Add(unit);
                placed++;
            }
        }
        return placed;
    }

    private bool StoreHoldsLastWrite() =>
        lastWritten != null && ReferenceEquals(World.Preferences.GetString(PREF_LEVEL_JSON, ""), lastWritten);

    private void SaveToData()
    {
        if (data == null) return;
        unsaved = false;
        var prefs = World.Preferences;
        // The same text again leaves the store as it is: it marks itself for the disk only on a change,
        // and keeps its own copy, which is the one remembered.
        var text = data.ToJson();
        backups?.BeforeWrite(prefs, text, data.currentLevel);
        prefs.SetString(PREF_LEVEL_JSON, text);
        lastWritten = prefs.GetString(PREF_LEVEL_JSON);
    }

    private void KeepUnreadable(string stored, string error, string outcome)
    {
        var dir = World.Options.DataDirectory;
        if (dir == null)
        {
            World.Log.Write("Save record could not be read: " + error + "; " + outcome + ". The text was: " + DebugLog.Escape(stored, int.MaxValue));
            return;
        }
        var stem = Path.Combine(dir, "save-unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + ".json";
        for (var n = 2; File.Exists(path); n++) path = stem + "-" + n + ".json";
        try
        {
            Directory.CreateDirectory(dir);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(stored));
            World.Log.Write("Save record could not be read: " + error + "; kept it in " + DebugLog.Escape(path, int.MaxValue) + ", " + outcome);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write("Save record could not be read: " + error + "; nor kept (" + DebugLog.Escape(e.Message) + "); " + outcome + ". The text was: " + DebugLog.Escape(stored, int.MaxValue));
        }
    }
}

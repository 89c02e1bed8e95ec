using System.Globalization;
using System.Numerics;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Progress;

/// <summary>The save cycle of one battle scene: loads the record at start-up, restores the army
/// manager and the board, then each frame copies what the battle controller and the army manager
/// flag into the record and writes it to the preference store. The store keeps it in memory and
/// reaches the disk at most about once a second, so writing every frame costs no disk write.</summary>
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
    // The wheel marks its pay for saving every frame until the scene reloads; the log tells it once.
    private int? lastPaidGold;

    /// <summary>The record in memory (for tools and tests).</summary>
    public DataSave? Record => data;

    protected override void Start()
    {
        data = new DataSave();
        IsSave = false;
        backups = SaveBackups.Beside(World.Preferences, World.Log);
        var gc = GameController.Instance;
        if (gc.Alive()) gc.JustSaveMerge = true;
        LoadData();
        if (gc.Alive()) gc.JustSaveMerge = false;
    }

    /// <summary>The result is written when the battle ends, and the wheel's pay when it is paid; a
    /// game closed between the two keeps the level (the pay, never paid, stays unpaid).</summary>
    protected override void OnApplicationQuit()
    {
        if (unsaved) SaveToData();
        if (data != null)
            World.Log.Write("Closing: progress saved at level " + data.currentLevel + " with " + data.TotalGold + " gold");
    }

    protected override void Update()
    {
        var gc = GameController.Instance;
        var gm = GameManager.Instance;
        if (!gc.Alive() || !gm.Alive() || data == null) return;

        // 1. The result of the battle, written at once: a close or a crash on the result screen or the
        // wheel keeps the level won. The base pay goes with it, so the next battle pays what it would
        // after a decline; the wheel adds its pay to the gold when it pays (check 5).
        if (gc.canMove == 2 && !IsSave)
        {
            data.currentLevel = gm.Level;
            data.check = gm.check;
            data.IdNewCharacter = new List<int>(gm.ListIdNumber);
            data.GoldEarn = gm.GOldEarn;
            IsSave = true;
            SaveToData();
            World.Log.Write(gc.Enemies.Count == 0
                ? "Saved the win: level " + data.currentLevel + " is next"
                : "Saved the loss: level " + data.currentLevel + " is played again");
        }

        // 2. A merge revealed a new fighter: write, then rebuild the unannounced list from the record.
        if (gc.IsSaveMerge)
        {
            if (data.currentLevel != 0)
            {
                data.IdNewCharacter = new List<int>(gm.ListIdNumber);
                gc.IsSavePos = false;
                gc.IsSaveMerge = false;
                gc.JustSaveMerge = false;
                SaveToData();
                LoadData();
                gc.JustSaveMerge = true;
            }
            gc.IsSaveMerge = false;
        }

        // 3. Gold of the preparation phase (the win pay stays as loaded).
        if (gc.canMove == 0 && !gc.IsSaveGold)
        {
            data.TotalGold = gm.TotalGold;
            data.GoldMlee = gm.GOldMlee;
            data.GoldRange = gm.GOldRange;
            data.TotalGoldEarn = gm.TotalGoldEarn;
            data.TotalGoldSpent = gm.TotalGoldSpent;
            SaveToData();
            gc.IsSaveGold = true;
        }

        // 4. The board while it is being arranged, written every frame.
        if (gc.Allies.Count > 0 && gc.canMove == 0)
        {
            var recorded = !gc.IsSavePos;
            if (recorded)
            {
                data.id = new List<float>(gc.Allies.Count);
                data.PosUnitOnField = new List<Vector2>(gc.Allies.Count);
                // The summoned hero of the hero levels is a one-battle guest.
                var heroLevel = gm.Level == 10 || gm.Level == 40;
                foreach (var ally in gc.Allies)
                {
                    var piece = ally.GetComponent<Draggable>();
                    var kind = piece?.Idendify ?? 0;
                    if (heroLevel && kind == 20) continue;
                    var p = ally.Transform.Position;
                    data.PosUnitOnField.Add(new Vector2(p.X, p.Y));
                    data.id.Add(kind);
                }
                gc.IsSavePos = true;
            }
            // Every frame of the arranged board; an unchanged record that the store already holds
            // would be the same text again, so it is not written out anew.
            if (recorded || unsaved || !StoreHoldsLastWrite()) SaveToData();
        }

        // 5. The battle's pay, after the wheel.
        if (gm.IsSave && gm.InWheel == 1)
        {
            data.TotalGold = gm.TotalGold;
            data.GoldEarn = gm.GOldEarn;
            data.TotalGoldEarn = gm.TotalGoldEarn;
            data.TotalGoldSpent = gm.TotalGoldSpent;
            gm.IsSave = false;
            var paid = data.TotalGold != lastPaidGold;
            SaveToData();
            if (paid) World.Log.Write("Saved the battle's pay: " + data.TotalGold + " gold, " + data.TotalGoldEarn + " earned in all");
            lastPaidGold = data.TotalGold;
        }
    }

    private void LoadData()
    {
        data = new DataSave();
        var prefs = World.Preferences;
        DataSave? parsed;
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
            if (!DataSave.TryParse(stored, out parsed, out var error))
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
        var problems = new List<SaveProblem>();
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

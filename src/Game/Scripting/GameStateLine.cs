/*
 * Takes a snapshot of a running battle world and turns it into one line of JSON for scripts. Build
 * asks the live managers, the preference store and the scene's components for their current
 * values, and small writer helpers turn a missing part into null, so a reader finds the same
 * top-level keys in every scene. Between calls the only state that grows is the list of log lines,
 * filled by an event handler and emptied by each Build. The static lookups stand apart from the
 * snapshot: GamePanels and GameControls use Read to reach panel and display fields by name.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Levels;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Scripting;

/// <summary>The game as a script sees it, as one JSON line. Values are read by the names the game's
/// own parts give them, so the line stays the same as those parts grow; what a scene does not have
/// is null.</summary>
public sealed class GameStateLine
{
    public const string SaveKey = "PREF_LEVEL_JSON";

    /// <summary>The heads-up display's objects a player can see, by their field names.</summary>
    public static readonly (string name, Func<GameGuiManager, GameObject?> get)[] HudObjects =
    [
        ("WandaBtn", g => g.WandaBtn), ("HandTutorial", g => g.HandTutorial), ("HandTutorial1", g => g.HandTutorial1),
        ("NothanksBtn", g => g.NothanksBtn), ("ClaimBtn", g => g.ClaimBtn), ("StartBtn", g => g.StartBtn),
        ("MleeAdBtn", g => g.MleeAdBtn), ("RangeAdBtn", g => g.RangeAdBtn), ("SettingBtn", g => g.SettingBtn),
        ("LibBtn", g => g.LibBtn), ("EndGame", g => g.EndGame), ("BlingBling", g => g.BlingBling),
        ("GameOverDidLog", g => g.GameOverDidLog), ("GameWinDialog", g => g.GameWinDialog),
        ("SpawnMlee", g => g.SpawnMlee), ("SpawnRange", g => g.SpawnRange),
    ];

    private readonly World world;
    private readonly IReadOnlyList<string> enemyTemplates;
    /// <summary>
    /// Lines gathered since the last Build. The list is also its own lock, taken both by the
    /// handler that adds and by Build, which reads and clears.
    /// </summary>
    private readonly List<string> log = new();

    /// <param name="enemyTemplates">Names of the enemy templates in data order, so a fighter on the
    /// field can be told by its template.</param>
    public GameStateLine(World world, IReadOnlyList<string> enemyTemplates)
    {
        this.world = world;
        this.enemyTemplates = enemyTemplates;
        // Only lines written after construction are seen, and each instance gathers its own copy,
        // so one reader's Build does not take lines from another.
        world.Log.LineWritten += line => { lock (log) log.Add(line); };
    }

    /// <summary>
    /// Not a pure read: the log lines it reports are dropped afterwards, so a second call straight
    /// away gives an empty log unless something new was written.
    /// </summary>
    public string Build()
    {
        var buffer = new MemoryStream();
        // The default writer options add no indentation, and line breaks inside strings are
        // escaped, which keeps the result on one line. The block must close before the buffer is
        // read, since disposing the writer flushes what it still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            var gc = GameController.Instance;
            var gm = GameManager.Instance;
            var gui = GameGuiManager.Instance;
            w.WriteStartObject();
            w.WriteNumber("frame", world.Clock.FrameCount);
            w.WriteNumber("time", Math.Round(world.Clock.TimeAsDouble, 3));
            Number(w, "phase", gc.Alive() ? gc.canMove : null);
            // A removed manager is folded into null here, so the reads below can use a plain null
            // check and come out as null in the JSON.
            var live = gm.Alive() ? gm : null;
            Number(w, "level", live?.Level);
            Number(w, "check", live?.check);
            Number(w, "gold", live?.TotalGold);
            // Prices go through Whole, not the three-decimal rounding of Number: 12.9 is reported
            // as 12, never 13.
            Number(w, "goldMlee", Whole(live?.GOldMlee));
            Number(w, "goldRange", Whole(live?.GOldRange));
            Number(w, "goldEarn", Whole(live?.GOldEarn));
            Number(w, "goldEarnLose", Whole(live?.GoldEarnLose));
            Number(w, "totalGoldEarn", live?.TotalGoldEarn);
            Number(w, "totalGoldSpent", live?.TotalGoldSpent);
            WriteList(w, "listIdNumber", live?.ListIdNumber);

            // Worked out once for all allies. When it is null, CellAt falls back to positions
            // calculated from the grid's spacing.
            var cells = CellPositions(live);
            w.WriteStartArray("allies");
            if (gc.Alive())
                foreach (var u in gc.Allies)
                {
                    // Dead fighters are left out, so a fighter's place in the array can shift from
                    // one snapshot to the next and is no lasting identity.
                    if (!u.Alive()) continue;
                    var p = u.Transform.Position;
                    w.WriteStartObject();
                    Number(w, "kind", u.GetComponent<Draggable>()?.Idendify);
                    Coordinate(w, "x", p.X);
                    Coordinate(w, "y", p.Y);
                    Number(w, "cell", CellAt(cells, p.X, p.Y));
                    w.WriteEndObject();
                }
            w.WriteEndArray();

            // Written only when there is one spawn point per board cell, so a script gets either
            // an array of full length or null, never a partial one.
            if (live != null && live.spawnPos.Count == BoardCells.Count)
            {
                w.WriteStartArray("taken");
                foreach (var t in live.spawnPos) w.WriteBooleanValue(t.Alive() && t.Checker);
                w.WriteEndArray();
            }
            else w.WriteNull("taken");

            w.WriteStartArray("enemies");
            if (gc.Alive())
                foreach (var u in gc.Enemies)
                {
                    if (!u.Alive()) continue;
                    var p = u.Transform.Position;
                    w.WriteStartObject();
                    Number(w, "template", TemplateOf(u.GameObject.Name));
                    // The typed null gives the arms a common nullable type; an enemy that is
                    // neither of the two classes is written as null.
                    Number(w, "idendify", u switch { EnemyMlee m => m.idendify, EnemyRange r => r.idendify, _ => (float?)null });
                    Coordinate(w, "x", p.X);
                    Coordinate(w, "y", p.Y);
                    w.WriteEndObject();
                }
            w.WriteEndArray();

            if (gui.Alive())
            {
                var shown = new List<string>();
                foreach (var (name, get) in HudObjects)
                    if (get(gui!) is { } o && o.Alive() && o.ActiveInHierarchy) shown.Add(name);
                // Ordinal order makes the list independent of the table's order and of the
                // machine's culture, so scripts can compare it directly.
                shown.Sort(StringComparer.Ordinal);
                WriteList(w, "shown", shown);
            }
            else w.WriteNull("shown");

            // The stored text goes in as a JSON string, not as nested JSON, so a reader has to
            // parse it a second time.
            if (world.Preferences.HasKey(SaveKey)) w.WriteString("record", world.Preferences.GetString(SaveKey));
            else w.WriteNull("record");

            WriteWheel(w);
            Number(w, "coinsInFlight", CoinsInFlight());
            WritePanels(w);
            WriteLibrary(w);
            // The key is checked first so that a count never stored shows as null and not as a
            // default number.
            Number(w, "daysPlaying", world.Preferences.HasKey("days_playing") ? world.Preferences.GetInt("days_playing") : null);
            WriteStripAndArea(w);

            w.WriteStartArray("log");
            // Reading and clearing share one lock; otherwise a line added between the two would be
            // cleared without having been reported.
            lock (log)
            {
                foreach (var line in log) w.WriteStringValue(line);
                log.Clear();
            }
            w.WriteEndArray();
            WriteKeys(w);
            WriteSettings(w);
            WritePace(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The battle's speed and pause (null outside the battle scene), and whether a replay is playing.
    private void WritePace(Utf8JsonWriter w)
    {
        var pace = BattlePace.Of(world);
        Number(w, "speed", pace?.Speed);
        if (pace != null) w.WriteBoolean("paused", pace.Paused);
        else w.WriteNull("paused");
        // Unlike speed and paused this is never null: a world without a replay reports false.
        w.WriteBoolean("replaying", BattleReplay.Of(world)?.Playing ?? false);
    }

    // ---- parts that arrive with later screens ----------------------------------------------

    private void WriteWheel(Utf8JsonWriter w)
    {
        var wheel = world.FindObjectOfType<SpinningControl>();
        if (!wheel.Alive()) { w.WriteNull("wheel"); return; }
        w.WriteStartObject("wheel");
        w.WriteNumber("angle", Math.Round(wheel.Angle, 2));
        w.WriteNumber("multiplier", wheel.Multiplier);
        w.WriteNumber("shown", wheel.Shown);
        w.WriteEndObject();
    }

    private void WriteStripAndArea(Utf8JsonWriter w)
    {
        var bg = world.FindObjectOfType<BackGroundManager>();
        Number(w, "strip", bg.Alive() ? bg.LitSegments : null);
        if (!bg.Alive()) { w.WriteNull("area"); return; }
        w.WriteStartObject("area");
        w.WriteNumber("index", bg.ShownArea);
        // An area number past the end of the table still appears as the index, with a null name.
        w.WriteString("name", bg.ShownArea < AreaArt.Areas.Length ? AreaArt.Areas[bg.ShownArea].Name : null);
        w.WriteEndObject();
    }

    private int? CoinsInFlight()
    {
        var coins = world.FindObjectOfType<CoinsManager>();
        return coins.Alive() ? coins.CoinsInFlight : null;
    }

    // The keyboard's and the controller's place: the board cell under the cursor and the control
    // the focus ring is on (null while hidden).
    private void WriteKeys(Utf8JsonWriter w)
    {
        var keys = world.FindObjectOfType<PlayKeys>();
        Number(w, "cursor", keys.Alive() ? keys.CursorCell : null);
        if (keys.Alive() && keys.Focused is { } f) w.WriteString("focus", f.Name);
        else w.WriteNull("focus");
    }

    // The player's own set-up, as stored in settings.json.
    private void WriteSettings(Utf8JsonWriter w)
    {
        var s = Progress.PlayerSettings.For(world);
        w.WriteStartObject("settings");
        w.WriteNumber("masterVolume", Math.Round(s.MasterVolume, 3));
        w.WriteNumber("effectsVolume", Math.Round(s.EffectsVolume, 3));
        w.WriteBoolean("music", s.Music);
        w.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 3));
        w.WriteNumber("interfaceScale", Math.Round(s.InterfaceScale, 3));
        w.WriteBoolean("colourSafe", s.ColourSafe);
        w.WriteBoolean("reducedMotion", s.ReducedMotion);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteNumber("battleSpeed", s.BattleSpeed);
        w.WriteEndObject();
    }

    /// <summary>
    /// Null means no panel's owner is in the scene; an empty array means at least one owner is
    /// there but no panel is open.
    /// </summary>
    private void WritePanels(Utf8JsonWriter w) => WriteList(w, "panels", GamePanels.Shown(world));

    private void WriteLibrary(Utf8JsonWriter w)
    {
        // Hidden or shown: before its first opening the rows follow the discovery marks.
        var lib = LibManager.Instance;
        if (!lib.Alive()) { w.WriteNull("library"); return; }
        w.WriteStartObject("library");
        WriteList(w, "melee", lib.RevealedRows(ranged: false));
        WriteList(w, "ranged", lib.RevealedRows(ranged: true));
        w.WriteEndObject();
    }

    // ---- cells -----------------------------------------------------------------------------

    /// <summary>Where the fifteen board cells are; null until the grid has made them.</summary>
    public static List<System.Numerics.Vector3>? CellPositions(GameManager? gm)
    {
        // The count check also protects CellAt, which indexes the list up to BoardCells.Count
        // without looking at its length.
        if (!gm.Alive() || gm.tagPoints.Count != BoardCells.Count) return null;
        var list = new List<System.Numerics.Vector3>(BoardCells.Count);
        // A dead cell keeps its slot so later cells keep their numbers. Comparisons with NaN are
        // false, so no piece is ever matched to it.
        foreach (var t in gm.tagPoints) list.Add(t.Alive() ? t.Transform.Position : new System.Numerics.Vector3(float.NaN));
        return list;
    }

    /// <summary>The cell a piece stands on; null while it is between cells or off the board.</summary>
    public static int? CellAt(IReadOnlyList<System.Numerics.Vector3>? cells, float x, float y)
    {
        for (var i = 0; i < BoardCells.Count; i++)
        {
            // Without real positions, cells are numbered along Y first: index BoardCells.Rows + 1
            // gives column 1 and row 1, so one spacing on each axis.
            var c = cells != null ? cells[i] : new System.Numerics.Vector3(i / BoardCells.Rows * BoardCells.Spacing, i % BoardCells.Rows * BoardCells.Spacing, 0);
            // Both axes must be within 0.02: a piece 0.01 off still counts as on the cell, while
            // one 0.03 off on either axis does not.
            if (MathF.Abs(c.X - x) < 0.02f && MathF.Abs(c.Y - y) < 0.02f) return i;
        }
        return null;
    }

    private int? TemplateOf(string name)
    {
        // Copies carry a seven-character suffix, so "Archer (Clone)" becomes "Archer". Only one
        // suffix is cut.
        var bare = name.EndsWith("(Clone)", StringComparison.Ordinal) ? name[..^7].TrimEnd() : name;
        // The match is exact and the first one wins, so of two templates with equal names the
        // lower index is reported.
        for (var i = 0; i < enemyTemplates.Count; i++)
            if (enemyTemplates[i] == bare) return i;
        return null;
    }

    // ---- reading by name -------------------------------------------------------------------

    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>A field or property of <paramref name="target"/> by name; null when it has none.</summary>
    public static object? Read(object? target, string name)
    {
        if (target == null) return null;
        // Climbs from the object's own class to its bases, asking each level only for what it
        // declares. Private fields of a base class are found only this way, and a member
        // redeclared lower down wins over the one it hides. Null can mean a missing member or one
        // whose value is null.
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Any | BindingFlags.DeclaredOnly);
            if (f != null) return f.GetValue(target);
            var p = t.GetProperty(name, Any | BindingFlags.DeclaredOnly);
            // Indexers are passed over because they cannot be read without arguments.
            if (p != null && p.GetIndexParameters().Length == 0) return p.GetValue(target);
        }
        return null;
    }

    /// <summary>
    /// Taking object lets one helper serve plain and nullable numbers, as an empty nullable boxes
    /// to null. Any type without a case here, such as bool or an enum, is written as null, so
    /// convert it first or add a case.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            // Rounding after widening to double removes float noise: 0.1f widens to about
            // 0.10000000149 and is written as 0.1.
            case float f: w.WriteNumber(name, Math.Round(f, 3)); break;
            case double d: w.WriteNumber(name, Math.Round(d, 3)); break;
            default: w.WriteNull(name); break;
        }
    }

    /// <summary>Prices and pays as the player sees them: truncated toward zero.</summary>
    private static long? Whole(float? value) => value is { } f ? (long)Math.Clamp(MathF.Truncate(f), long.MinValue, long.MaxValue) : null;

    /// <summary>
    /// The value must be finite, since the JSON writer rejects NaN and infinity.
    /// </summary>
    private static void Coordinate(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, Math.Round(v, 3));

    private static void WriteList(Utf8JsonWriter w, string name, IEnumerable? items)
    {
        if (items == null) { w.WriteNull(name); return; }
        w.WriteStartArray(name);
        foreach (var item in items)
            switch (item)
            {
                case int i: w.WriteNumberValue(i); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                // An item of another type still takes its place as null, so the positions of the
                // others hold.
                default: w.WriteNullValue(); break;
            }
        w.WriteEndArray();
    }
}

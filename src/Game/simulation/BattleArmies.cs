using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Simulation;

/// <summary>A battle file that cannot be played. The message is one line naming the file, the
/// entry and the field; hosts show it and stop (the desktop exits with 2).</summary>
public sealed class BattleFileError(string message) : ArgumentException(message);

/// <summary>One fighter of a battle file.</summary>
public sealed class ArmyEntry
{
    /// <summary>Allies: kind id 1–20. Enemies: template index 0–19.</summary>
    public int Id;
    public float X, Y;
    /// <summary>Which way it looks at the start (1 right, −1 left); null: toward the other army.</summary>
    public int? Facing;
    /// <summary>When it is made among both armies (a kept battle's order); null: allies, then enemies, in file order.</summary>
    public int? Made;
    /// <summary>Designer fields of the fighter's component to override, by name.</summary>
    public Dictionary<string, JsonElement> Set = new();
    /// <summary>The file and entry of <see cref="Set"/>, for messages about the fighter it makes.</summary>
    public string File = "", Entry = "";

}

/// <summary>The armies of a battle file: who stands where, the seed and the time limit.</summary>
public sealed class BattleArmies
{
    /// <summary>Fighters a side a battle file may place: far more than a board holds, few enough that a
    /// simulation ends in seconds.</summary>
    public const int MaxPerSide = 200;

    public int Seed;
    public float MaxSeconds = 180;
    /// <summary>The sandbox presses start by itself this many seconds after opening (for recordings); null waits for the player.</summary>
    public float? AutoStart;
    public List<ArmyEntry> Allies = new();
    public List<ArmyEntry> Enemies = new();
    /// <summary>The level a kept battle was fought on (the field's look); null for a designer's file.</summary>
    public int? Level;
    /// <summary>A kept battle's draws from the random source, handed back in order once it starts.</summary>
    public List<int> Draws = new();

    public static Type AllyComponent(int kind) => kind <= 10 ? typeof(AlliesMlee) : typeof(AlliesRange);
    public static Type EnemyComponent(int template) => template < 10 ? typeof(EnemyMlee) : typeof(EnemyRange);

    /// <summary>Reads and checks a battle file; every fault is a <see cref="BattleFileError"/>. With the
    /// <paramref name="content"/> it is played against, the rules between a fighter's fields are checked
    /// too, on the values the fighter will have (its template's, where the file sets only one).</summary>
    public static BattleArmies Load(string path, FighterContent? content = null)
    {
        try
        {
            using var file = ContentFile.Open(path);
            var armies = Read(file.Root);
            if (content != null)
            {
                foreach (var e in armies.Allies) CheckBlow(e, content.Ally(e.Id));
                foreach (var e in armies.Enemies) CheckBlow(e, content.Enemies[e.Id]);
            }
            return armies;
        }
        catch (ContentError e)
        {
            throw new BattleFileError(e.Message);
        }
    }

    private static BattleArmies Read(ContentEntry root)
    {
        if (root.Element.ValueKind != JsonValueKind.Object) throw root.Error("(top level)", "must be an object with \"allies\" and \"enemies\"");
        root.OnlyFields("seed", "maxSeconds", "autoStart", "allies", "enemies", "level", "draws");
        var a = new BattleArmies
        {
            Seed = root.Int("seed", 0),
            MaxSeconds = root.Float("maxSeconds", 180f, 0.1f, 3600f),
        };
        if (root.Has("autoStart")) a.AutoStart = root.Float("autoStart", min: 0f, max: 600f);
        if (root.Has("level")) a.Level = root.Int("level", 0, 0, 100_000);
        if (root.Has("draws"))
            foreach (var d in root.Array("draws", (i, _) => $"draws[{i}]"))
            {
                if (d.Element.ValueKind != JsonValueKind.Number || !d.Element.TryGetInt32(out var v) || v < -1000 || v > 1000)
                    throw d.Error("(value)", "must be a whole number from -1000 to 1000");
                a.Draws.Add(v);
            }
        var read = new List<(ContentEntry At, ArmyEntry Entry)>();
        foreach (var e in root.Array("allies", (i, _) => $"allies[{i}]", maxCount: MaxPerSide))
            a.Allies.Add(Keep(read, e, ReadEntry(e, "kind", 1, 20, AllyComponent)));
        foreach (var e in root.Array("enemies", (i, _) => $"enemies[{i}]", maxCount: MaxPerSide))
            a.Enemies.Add(Keep(read, e, ReadEntry(e, "template", 0, 19, EnemyComponent)));
        // One empty side is a quick win or loss; with both empty there is nothing to play.
        if (read.Count == 0) throw root.Error("allies", "no fighter on either side; a battle needs at least one");
        CheckMakingOrder(read);
        return a;
    }

    private static ArmyEntry Keep(List<(ContentEntry, ArmyEntry)> read, ContentEntry at, ArmyEntry entry)
    {
        read.Add((at, entry));
        return entry;
    }

    /// <summary>A kept battle's order of making: each number once, none past the last fighter, or the
    /// replay would place two fighters at one moment and play another battle.</summary>
    private static void CheckMakingOrder(List<(ContentEntry At, ArmyEntry Entry)> read)
    {
        var by = new Dictionary<int, string>();
        foreach (var (at, e) in read)
        {
            if (e.Made is not { } made) continue;
            if (made >= read.Count)
                throw at.Error("made", $"{made} is past the last of the battle's {read.Count} fighters (0 to {read.Count - 1})");
            if (!by.TryAdd(made, at.Entry))
                throw at.Error("made", $"{made} is given to {by[made]} too; each fighter is made at its own turn");
        }
    }

    /// <summary>A blow's strike cannot come before its wind-up.</summary>
    private static void CheckBlow(ArmyEntry e, FighterData template)
    {
        if (e.Set.Count == 0) return;
        float Value(string field) => e.Set.TryGetValue(field, out var v) ? v.GetSingle() : template.Stat(field);
        var (first, pre) = (Value("FirstTimeAttack"), Value("PreTimeAtk"));
        if (first < pre)
            throw new ContentError(e.File, e.Entry, e.Set.ContainsKey("FirstTimeAttack") ? "FirstTimeAttack" : "PreTimeAtk",
                $"FirstTimeAttack ({Text(first)}) must be at least PreTimeAtk ({Text(pre)}), here or in {template.Name}'s own stats");
    }

    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static ArmyEntry ReadEntry(ContentEntry e, string idField, int min, int max, Func<int, Type> component)
    {
        e.OnlyFields(idField, "x", "y", "set", "facing", "made");
        var entry = new ArmyEntry
        {
            Id = e.Int(idField, min: min, max: max),
            X = e.Float("x", min: -50f, max: 50f),
            Y = e.Float("y", min: -50f, max: 50f),
        };
        if (e.Has("facing")) entry.Facing = e.Int("facing", 0, -1, 1) < 0 ? -1 : 1;
        if (e.Has("made")) entry.Made = e.Int("made", 0, 0, 2 * MaxPerSide);
        if (!e.Has("set")) return entry;
        var set = e.Object("set", e.Entry + ".set");
        var type = component(entry.Id);
        foreach (var (name, value) in set.Fields())
        {
            var err = FieldSetter.Check(type, name, value);
            if (err != null) throw set.Error(name, err);
            entry.Set[name] = value.Clone();
        }
        (entry.File, entry.Entry) = (e.FileName, set.Entry);
        if (entry.Set.TryGetValue("FirstTimeAttack", out var first) && entry.Set.TryGetValue("PreTimeAtk", out var pre) && first.GetSingle() < pre.GetSingle())
            throw set.Error("FirstTimeAttack", "must be at least PreTimeAtk");
        return entry;
    }
}

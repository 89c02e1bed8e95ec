using System.CommandLine;
using System.Globalization;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Tools;

/// <summary>The level designer's commands: generate formations, edit an entry, check the file,
/// show and list entries, picture a formation and measure how hard each level plays.</summary>
public static class LevelCommands
{
    private static readonly Option<string?> Content = new("--content") { Description = "Folder of the designer data (default: the repository's content folder)" };
    private static readonly Option<int?> From = new("--from") { Description = "First entry" };
    private static readonly Option<int?> To = new("--to") { Description = "Last entry" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random source, for a repeatable run" };

    internal static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var root = new Command("levels", "Level authoring: formations, checks and the balance of every level.");
        root.SetAction(_ =>
        {
            stderr.WriteLine("levels: missing command; levels has: " + string.Join(", ", root.Subcommands.Select(c => c.Name)) + " (see merge-battle-tools levels --help)");
            return Program.BadInput;
        });

        var generate = new Command("generate", "Runs the formation generator on the entries (all, or --from/--to) and writes levels.json back; untouched entries keep their text.") { From, To, Seed, Content };
        generate.SetAction(r => Generate(r, stdout));
        root.Subcommands.Add(generate);

        var setEntry = new Argument<int>("N") { Description = "Entry to edit; the next free one adds an entry" };
        var type = new Option<string>("--type") { Description = "Formation type, by name (t21) or value (15)", Required = true };
        var power = new Option<int?>("--power") { Description = "Budget of a random formation" };
        var level = new Option<int?>("--level") { Description = "Level number the generator reads (default: kept; a new entry takes N, or 200 past 200)" };
        var set = new Command("set", "Sets one entry's type (and budget, level number), generates it and writes the file; nothing is written when it cannot be built.") { setEntry, type, power, level, Seed, Content };
        set.SetAction(r => Set(r, r.GetValue(setEntry), r.GetValue(type)!, r.GetValue(power), r.GetValue(level), stdout));
        root.Subcommands.Add(set);

        var balanceCheck = new Option<bool>("--balance") { Description = "Also play every level with the bot and name those whose win rate is outside 60 % to 95 %" };
        var validate = new Command("validate", "Checks every entry: its type buildable for its band, its formation the one the type places, every enemy on an enemy-side cell.") { balanceCheck, Content };
        validate.SetAction(r => Validate(r, r.GetValue(balanceCheck), stdout));
        root.Subcommands.Add(validate);

        var which = new Argument<string>("N|all") { Description = "A level number, or all" };
        var json = new Option<bool>("--json") { Description = "One JSON line an entry" };
        var show = new Command("show", "Shows an entry (or all): type, band, budget, and each placement with template, cell and power.") { which, json, Content };
        show.SetAction(r => Show(r, r.GetValue(which)!, r.GetValue(json), stdout));
        root.Subcommands.Add(show);

        var previewLevel = new Argument<int>("N") { Description = "Level to picture" };
        var previewPng = new Option<string>("--png") { Description = "Where to write the picture", Required = true };
        var preview = new Command("preview", "Draws the level's formation on the enemy half in its area, with the game's own art, to a PNG (under a virtual display when there is none).") { previewLevel, previewPng, Content };
        preview.SetAction(r =>
        {
            var n = r.GetValue(previewLevel);
            if (n < 0) throw new UsageError("N must be a level number, 0 or more");
            return LevelPreview.Run(r.GetValue(Content) ?? LevelWorkspace.DefaultContent(), n, r.GetValue(previewPng)!, stdout, stderr);
        });
        root.Subcommands.Add(preview);

        var list = new Command("list", "One line a level: type, band, enemy count and total power.") { Content };
        list.SetAction(r => List(r, stdout));
        root.Subcommands.Add(list);

        var runs = new Option<int?>("--runs") { Description = $"Battles a level (default {LevelBalanceCommand.DefaultRuns})" };
        var png = new Option<string?>("--png") { Description = "Also draw the win rates as a PNG plot" };
        var balance = new Command("balance", "Plays each level many times with a plain player's board for that point of the game and prints the win rates.") { From, To, runs, png, Seed, Content };
        balance.SetAction(r =>
        {
            using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
            var from = r.GetValue(From) ?? 2;
            var to = r.GetValue(To) ?? ws.Data.map.Count - 1;
            if (from < 1) throw new UsageError("--from must be 1 or more: level 0 plays the scene's preset army");
            if (to < from) throw new UsageError($"--to {to} must not be below --from {from}");
            return LevelBalanceCommand.Balance(ws, from, to, Runs(r, runs), r.GetValue(Seed) ?? LevelBalanceCommand.DefaultSeed, r.GetValue(png), stdout);
        });
        root.Subcommands.Add(balance);

        var tune = new Command("tune", "Authors levels to the difficulty curve: for each level, the buildable formation whose bot win rate comes closest to it; writes the file.") { From, To, runs, Seed, Content };
        tune.SetAction(r =>
        {
            using var ws = LevelWorkspace.Open(r.GetValue(Content), r.GetValue(Seed));
            var from = r.GetValue(From) ?? 2;
            var to = r.GetValue(To) ?? ws.Data.map.Count - 1;
            if (from < 2) throw new UsageError("--from must be 2 or more: levels 0 and 1 are the opening battle and the tutorial");
            if (from > ws.Data.map.Count || to < from) throw new UsageError($"--from and --to must name entries from 2 on, without a gap after the last ({ws.Data.map.Count - 1})");
            return LevelBalanceCommand.Tune(ws, from, to, Runs(r, runs), r.GetValue(Seed) ?? LevelBalanceCommand.DefaultSeed, stdout);
        });
        root.Subcommands.Add(tune);

        return root;
    }

    private static int Runs(ParseResult r, Option<int?> runs)
    {
        var n = r.GetValue(runs) ?? LevelBalanceCommand.DefaultRuns;
        if (n is < 1 or > 10000) throw new UsageError("--runs must be 1 to 10000");
        return n;
    }

    // ---- generate and set ------------------------------------------------------------------------

    private static int Generate(ParseResult r, TextWriter stdout)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), r.GetValue(Seed));
        var (from, to) = Range(r, ws.Data.map.Count);
        var touched = new HashSet<int>();
        var faults = new List<string>();
        ConsoleProgress.Run(stdout, "generating", to - from + 1, step =>
        {
            for (var i = from; i <= to; i++)
            {
                var m = ws.Data.map[i];
                m.RenderCloneData();
                if (m.Fault != null) faults.Add(m.Fault);
                else if (!Formations.KeepsPlacements(m.typeMap)) touched.Add(i);
                step();
            }
        });
        ws.File.Save(touched);
        stdout.WriteLine($"generated {touched.Count} of entries {from} to {to} (seed {ws.Seed}); {ws.File.Path} written");
        foreach (var f in faults) stdout.WriteLine(f);
        return faults.Count == 0 ? Program.Ok : Program.Failed;
    }

    private static int Set(ParseResult r, int n, string typeText, int? power, int? level, TextWriter stdout)
    {
        var type = ParseType(typeText);
        using var ws = LevelWorkspace.Open(r.GetValue(Content), r.GetValue(Seed));
        var map = ws.Data.map;
        if (n < 0 || n > map.Count) throw new UsageError($"entry {n} is past the end: the file has entries 0 to {map.Count - 1}, and {map.Count} adds one");
        if (power < 0) throw new UsageError("--power must not be negative");
        if (n == map.Count)
        {
            map.Add(new Map { level = n <= 200 ? n : 200 });
            ws.Data.HandOver(map[n], n);
        }
        var m = map[n];
        m.typeMap = type;
        if (power != null) m.TotalPower = power.Value;
        if (level != null) m.level = level.Value;
        m.RenderCloneData();
        if (m.Fault != null)
        {
            stdout.WriteLine(m.Fault);
            stdout.WriteLine($"{ws.File.Path} left as it was");
            return Program.Failed;
        }
        ws.File.Save(new HashSet<int> { n });
        WriteTable(ws, n, stdout);
        return Program.Ok;
    }

    private static LevelType ParseType(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            if (v is < 0 or >= LevelFile.TypeCount) throw new UsageError($"--type {v} is not a formation type (0 to {LevelFile.TypeCount - 1})");
            return (LevelType)v;
        }
        if (Enum.TryParse<LevelType>(text, false, out var t) && Enum.IsDefined(t)) return t;
        throw new UsageError($"--type \"{text}\" is not a formation type (names like type_random, type_1, tAd, t21; or values 0 to {LevelFile.TypeCount - 1})");
    }

    private static (int from, int to) Range(ParseResult r, int count)
    {
        var from = r.GetValue(From) ?? 0;
        var to = r.GetValue(To) ?? count - 1;
        if (from < 0 || from >= count) throw new UsageError($"--from {from} is not an entry (0 to {count - 1})");
        if (to < from || to >= count) throw new UsageError($"--to {to} must be an entry from {from} to {count - 1}");
        return (from, to);
    }

    // ---- validate --------------------------------------------------------------------------------

    private static int Validate(ParseResult r, bool balance, TextWriter stdout)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        var faults = LevelCheck.Faults(ws.Data);
        var count = ws.Data.map.Count;
        foreach (var f in faults) stdout.WriteLine(f);
        stdout.WriteLine(faults.Count == 0
            ? $"{count} level entries are sound; levels past {count - 1} play entries {count - 10} to {count - 1} again in turn"
            : $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {count} level entries");
        var ok = faults.Count == 0;
        if (balance) ok &= LevelBalanceCommand.Validate(ws, stdout);
        return ok ? Program.Ok : Program.Failed;
    }

    // ---- show and list ---------------------------------------------------------------------------

    private static int Show(ParseResult r, string which, bool json, TextWriter stdout)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        IEnumerable<int> entries;
        if (which == "all") entries = Enumerable.Range(0, ws.Data.map.Count);
        else if (int.TryParse(which, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level >= 0)
        {
            var e = ws.Data.EntryIndexFor(level);
            if (e != level && !json) stdout.WriteLine($"level {level} plays entry {e}");
            entries = [e];
        }
        else throw new UsageError($"\"{which}\" is neither a level number nor all");
        var first = true;
        foreach (var i in entries)
        {
            if (json) stdout.WriteLine(EntryJson(ws, i));
            else
            {
                if (!first) stdout.WriteLine();
                WriteTable(ws, i, stdout);
            }
            first = false;
        }
        return Program.Ok;
    }

    private static string EntryJson(LevelWorkspace ws, int i)
    {
        var m = ws.Data.map[i];
        using var w = new DataWriter();
        w.StartObject().Int("entry", i).Int("level", m.level).Int("typeMap", (int)m.typeMap).String("type", m.typeMap.ToString())
            .Int("band", Map.BandOf(m.level)).Int("TotalPower", m.TotalPower).StartArray("placements");
        foreach (var p in m.Enemiess)
        {
            w.StartObject().Int("template", ws.TemplateIndex(p));
            var cell = ws.Data.CellIndex(p);
            if (cell >= 0) w.Int("cell", cell); else w.Null("cell");
            w.Float("x", p.IndexX).Float("y", p.IndexY).EndObject();
        }
        w.EndArray().EndObject();
        return w.ToText();
    }

    private static void WriteTable(LevelWorkspace ws, int i, TextWriter o)
    {
        var m = ws.Data.map[i];
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"entry {i}: level {m.level}, type {m.typeMap} ({(int)m.typeMap}), band {Map.BandOf(m.level)}, budget {m.TotalPower}, {m.Enemiess.Count} enemies, power {LevelWorkspace.TotalPower(m)}"));
        o.WriteLine($"  {"#",3} {"template",-26} {"cell",4} {"x",6} {"y",6} {"power",6}");
        for (var k = 0; k < m.Enemiess.Count; k++)
        {
            var p = m.Enemiess[k];
            var cell = ws.Data.CellIndex(p);
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {k + 1,3} {ws.TemplateIndex(p) + " " + ws.TemplateName(p),-26} {(cell >= 0 ? cell.ToString(CultureInfo.InvariantCulture) : "-"),4} {p.IndexX,6:0.##} {p.IndexY,6:0.##} {LevelCheck.PowerOf(p.enemy),6}"));
        }
    }

    private static int List(ParseResult r, TextWriter o)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        o.WriteLine($"{"level",5}  {"type",-12} {"band",4} {"enemies",7} {"power",7}");
        for (var i = 0; i < ws.Data.map.Count; i++)
        {
            var m = ws.Data.map[i];
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,5}  {m.typeMap,-12} {Map.BandOf(m.level),4} {m.Enemiess.Count,7} {LevelWorkspace.TotalPower(m),7}"));
        }
        return Program.Ok;
    }
}

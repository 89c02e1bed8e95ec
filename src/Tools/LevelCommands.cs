/*
 * Builds the "levels" command tree and carries out its subcommands on the level data of a content
 * folder. Build ties options and arguments to handlers; a handler reads its values from the
 * ParseResult by the option object, does its work and returns Program.Ok or Program.Failed as the
 * exit code. Generate and Set share one order: open a LevelWorkspace, take a snapshot, change the
 * entries in memory, check them, and hand the snapshot to LevelEdits.Commit last, so a return
 * before that leaves the file alone. Values that parse but make no sense together or against the
 * file are thrown as UsageError.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Levels;
using LevelType = MergeBattle.Game.Levels.Type;

namespace MergeBattle.Tools;

/// <summary>The level designer's commands: generate formations, edit an entry, undo, compare files,
/// check the file, show and list entries, picture a formation and measure how hard each level plays.
/// Every command that writes shows its change with --dry-run and keeps the previous file for undo;
/// a command that fails writes nothing.</summary>
public static class LevelCommands
{
    /// <summary>
    /// Null when left out. Preview fills in the default folder itself, while the other handlers
    /// pass the null on to the workspace or to the undo.
    /// </summary>
    private static readonly Option<string?> Content = new("--content") { Description = "Folder of the designer data (default: the repository's content folder)", HelpName = "DIR" };
    /// <summary>
    /// Nullable, so a handler can tell a bound left out from one given: generate then starts at
    /// entry 0, balance and tune at 2. One object serves several commands, so a default set here
    /// would reach them all.
    /// </summary>
    private static readonly Option<int?> From = Whole("--from", "First entry");
    private static readonly Option<int?> To = Whole("--to", "Last entry");
    /// <summary>
    /// Left out, it stays null: balance, tune and validate --balance then draw a fresh seed, while
    /// generate and set pass the null to the workspace.
    /// </summary>
    private static readonly Option<int?> Seed = Whole("--seed", "Seed of the random source, for a repeatable run", "S");
    private static readonly Option<bool> DryRun = new("--dry-run") { Description = "Show the change as a diff of entries and write nothing" };
    private static readonly Option<bool> Json = new("--json") { Description = "One JSON object a line" };
    private static readonly Option<bool> Csv = new("--csv") { Description = "Comma-separated values with a header line, for a spreadsheet" };

    /// <summary>A whole-number option that says in plain words what is wrong with its value.</summary>
    public static Option<int?> Whole(string name, string description, string helpName = "N", long min = int.MinValue, long max = int.MaxValue)
    {
        // Works from its arguments alone, which lets the static fields above call it while the
        // class is still being initialised.
        var o = new Option<int?>(name) { Description = description, HelpName = helpName };
        // The custom parser takes the place of the library's own conversion, so a bad value is
        // reported in the words of WholeNumber.
        o.CustomParser = r => WholeNumber(r, name, min, max);
        return o;
    }

    /// <summary>
    /// Shared by options and positional arguments. On a bad value it records an error on the parse
    /// result and returns null; that error, not the null, is what stops the command. Bounds are
    /// inclusive and must lie within int.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, string name, long min, long max)
    {
        // A missing token becomes empty text, which fails to parse and is reported like other bad
        // input.
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The text leaves out bounds that are not set: 1 and 10000 give " from 1 to 10000", 0 with
        // no upper bound gives " from 0 up", and no lower bound gives nothing, even if an upper
        // one was passed.
        var range = min == int.MinValue ? "" : max == int.MaxValue ? $" from {min} up" : $" from {min} to {max}";
        // Parsing as long lets 3000000000 through to the comparison with max, which refuses it.
        // AllowLeadingSign by itself also refuses spaces, thousands separators and decimals, so
        // "1,000" and "1.5" are errors in any locale.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            r.AddError($"{name} must be a whole number{range}, not \"{text}\"");
            return null;
        }
        // Loses nothing, as v has just been held between min and max, and the callers keep both
        // within int.
        return (int)v;
    }

    /// <summary>
    /// The handlers capture the two writers, so a tree prints to the writers it was built with. An
    /// option has to be listed in a command's braces as well as read in its handler, or the command
    /// line will not accept it there.
    /// </summary>
    internal static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var root = new Command("levels", "Level authoring: formations, checks and the balance of every level.");

        var force = new Option<bool>("--force") { Description = "Also generate entries already generated (random ones are drawn again): every entry, or every one of --from/--to" };
        var generate = new Command("generate",
            "Runs the formation generator on the entries asked for (--from/--to), or with neither on the entries not yet generated\n" +
            "(no placements, or a fixed type whose stored formation is not the one it places); tuned entries stay unless --force.\n" +
            "A fault anywhere writes nothing.") { From, To, Seed, force, DryRun, Content };
        generate.SetAction(r => Generate(r, r.GetValue(force), stdout, stderr));
        root.Subcommands.Add(generate);

        var setEntry = new Argument<int>("N") { Description = "Entry to edit; the next free one adds an entry" };
        // The 0 merely satisfies the non-nullable type after a parse error. Whether N names an
        // entry depends on the file, so Set checks that once the file is open.
        setEntry.CustomParser = r => WholeNumber(r, "N", int.MinValue, int.MaxValue) ?? 0;
        var type = new Option<string?>("--type") { Description = "Formation type, by name (t21) or value (15); left out, the entry keeps its type", HelpName = "T" };
        // Completion offers the names; ParseType takes the numeric values as well.
        type.CompletionSources.Add(_ => Enum.GetNames<LevelType>());
        var power = Whole("--power", "Budget of a random formation", "P", 0);
        var level = Whole("--level", "Level number the generator reads (default: kept; a new entry takes N, or 200 past 200)", "L");
        var set = new Command("set",
            "Sets one entry's type, budget or level number, generates it and writes the file. Refused, with one line saying why and\n" +
            "nothing written, when it cannot be built, would have no enemies, or puts a ranged template where the formation wants a melee one.")
            { setEntry, type, power, level, Seed, DryRun, Content };
        set.SetAction(r => Set(r, r.GetValue(setEntry), r.GetValue(type), r.GetValue(power), r.GetValue(level), stdout, stderr));
        root.Subcommands.Add(set);

        var undo = new Command("undo", $"Brings back the file as it was before the last write (kept as {LevelFile.FileName}{LevelEdits.BackupSuffix}); a second undo redoes it.") { DryRun, Content };
        undo.SetAction(r => LevelEdits.Undo(r.GetValue(Content), r.GetValue(DryRun), stdout, stderr));
        root.Subcommands.Add(undo);

        var fileA = new Argument<string>("FILE_A");
        var fileB = new Argument<string>("FILE_B");
        var diff = new Command("diff", "Shows the entries that differ between two level files (exit 0 when none, 1 when some do).") { fileA, fileB, Content };
        diff.SetAction(r => Diff(r, r.GetValue(fileA)!, r.GetValue(fileB)!, stdout));
        root.Subcommands.Add(diff);

        var balanceCheck = new Option<bool>("--balance") { Description = "Also play every level with the bot and name those whose win rate is outside 60 % to 95 %" };
        // The same option object is used by validate and balance, so its range and default hold
        // for both. Tune has an option of the same name with its own limits.
        var runs = Whole("--runs", $"Battles a level (default {LevelBalanceCommand.DefaultRuns})", "N", 1, 10000);
        var validate = new Command("validate",
            "Checks every entry: its type buildable for its band, its formation the one the type places, every enemy on an enemy-side\n" +
            "cell and of the kind the formation wants there. --balance also plays every level, with a fresh seed unless --seed.")
            { balanceCheck, runs, Seed, Content };
        validate.SetAction(r => Validate(r, r.GetValue(balanceCheck), r.GetValue(runs) ?? LevelBalanceCommand.DefaultRuns, stdout, stderr));
        root.Subcommands.Add(validate);

        var which = new Argument<string>("N|all") { Description = "A level number, or all" };
        which.CompletionSources.Add("all");
        var show = new Command("show", "Shows an entry (or all): type, band, budget, and each placement with template, cell and power.") { which, Json, Content };
        show.SetAction(r => Show(r, r.GetValue(which)!, r.GetValue(Json), stdout));
        root.Subcommands.Add(show);

        var previewLevel = new Argument<int>("N") { Description = "Level to picture" };
        previewLevel.CustomParser = r => WholeNumber(r, "N", 0, int.MaxValue) ?? 0;
        var previewPng = new Option<string>("--png") { Description = "Where to write the picture (its folder must exist)", Required = true, HelpName = "FILE" };
        var preview = new Command("preview",
            "Draws the level's formation on the enemy half in its area, with the game's own art, to a PNG: each cell's index and each\n" +
            "enemy's template on the picture, enemies sharing a cell side by side with a warning (under a virtual display when there is none).")
            { previewLevel, previewPng, Content };
        preview.SetAction(r => LevelPreview.Run(r.GetValue(Content) ?? LevelWorkspace.DefaultContent(), r.GetValue(previewLevel), r.GetValue(previewPng)!, stdout, stderr));
        root.Subcommands.Add(preview);

        var list = new Command("list", "One line an entry: entry, level, type, band, budget, enemy count, power and the measured win rate when known.") { Json, Csv, Content };
        list.SetAction(r => List(r, Format(r), stdout));
        root.Subcommands.Add(list);

        var png = new Option<string?>("--png") { Description = "Also draw the win rates as a PNG plot", HelpName = "FILE" };
        var balance = new Command("balance",
            "Plays each level many times with a plain player's board for that point of the game and prints the win rates, how each\n" +
            "block of ten sits against the curve, and where the economy reaches the integer ceiling. A fresh seed unless --seed.")
            { From, To, runs, png, Seed, Json, Csv, Content };
        balance.SetAction(r =>
        {
            CodeWarmer.StartIfArmed();
            // The 1 seeds the workspace, not the battles: those take --seed or a fresh seed,
            // passed to Balance below.
            using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
            var from = r.GetValue(From) ?? 2;
            // Defaults to the last entry. A larger --to is let through here, unlike in Range,
            // which holds both ends to existing entries.
            var to = r.GetValue(To) ?? ws.Data.map.Count - 1;
            if (from < 1) throw new UsageError("--from must be 1 or more: level 0 plays the scene's preset army");
            // Also catches a lone --to below the default start: --to 1 is compared with 2 and
            // refused.
            if (to < from) throw new UsageError($"--to {to} must not be below --from {from}");
            return LevelBalanceCommand.Balance(ws, from, to, r.GetValue(runs) ?? LevelBalanceCommand.DefaultRuns,
                r.GetValue(Seed) ?? LevelBalanceCommand.FreshSeed(), r.GetValue(png), Format(r), stdout, stderr);
        });
        root.Subcommands.Add(balance);

        var screenRuns = Whole("--runs", $"Battles each candidate plays in the first round (default {LevelTuner.DefaultScreenRuns})", "N", 1, 1000);
        var tune = new Command("tune",
            "Authors levels to the difficulty curve: every formation each level's band can build is played, the closest is confirmed\n" +
            "on fresh runs (95 % interval within ±5 points), and only levels confirmed inside 60 % to 95 % near the curve are written;\n" +
            "exit 1 names the others.") { From, To, screenRuns, Seed, DryRun, Content };
        tune.SetAction(r =>
        {
            CodeWarmer.StartIfArmed();
            // Settled once, before the workspace opens, because the workspace and the tuner must
            // get the same number for a run to be repeatable.
            var seed = r.GetValue(Seed) ?? LevelBalanceCommand.FreshSeed();
            using var ws = LevelWorkspace.Open(r.GetValue(Content), seed);
            var from = r.GetValue(From) ?? 2;
            var to = r.GetValue(To) ?? ws.Data.map.Count - 1;
            if (from < 2) throw new UsageError("--from must be 2 or more: levels 0 and 1 are the opening battle and the tutorial");
            // The start may equal the entry count, which is the next free entry. With 200 entries
            // (0 to 199), --from 200 --to 210 passes and --from 201 is refused as it would leave a
            // gap. --from 200 alone fails too, since --to then defaults to 199.
            if (from > ws.Data.map.Count || to < from) throw new UsageError($"--from and --to must name entries from 2 on, without a gap after the last ({ws.Data.map.Count - 1})");
            return LevelTuner.Tune(ws, from, to, r.GetValue(screenRuns) ?? LevelTuner.DefaultScreenRuns, seed, r.GetValue(DryRun), stdout, stderr);
        });
        root.Subcommands.Add(tune);

        return root;
    }

    private static LevelBalanceCommand.Format Format(ParseResult r)
    {
        // Two formats at once are refused rather than ranked; with neither flag the result is the
        // table.
        if (r.GetValue(Json) && r.GetValue(Csv)) throw new UsageError("--json and --csv: choose one");
        return r.GetValue(Json) ? LevelBalanceCommand.Format.Json : r.GetValue(Csv) ? LevelBalanceCommand.Format.Csv : LevelBalanceCommand.Format.Table;
    }

    // ---- generate and set ------------------------------------------------------------------------

    private static int Generate(ParseResult r, bool force, TextWriter stdout, TextWriter stderr)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), r.GetValue(Seed));
        var count = ws.Data.map.Count;
        // Looks at whether either option was given, not at its value, so --from 0 counts as asking
        // for a range although it equals the default. A range asked for includes tuned entries in
        // it even without --force.
        var asked = r.GetResult(From) != null || r.GetResult(To) != null;
        var (from, to) = Range(r, count);
        // Must come before the loop: it is the base for the count of changed entries and for what
        // Commit compares and keeps.
        var before = LevelEdits.Snapshot(ws);
        var faults = new List<string>();
        var generated = 0;
        var rerolled = 0;
        // The step sits in the loop's iterator, so entries skipped by continue advance the
        // progress too, and the total is the whole range: entries 3 to 7 make 5 steps.
        ConsoleProgress.Run(stdout, "generating", to - from + 1, step =>
        {
            for (var i = from; i <= to; i++, step())
            {
                var m = ws.Data.map[i];
                // These types live from their stored formation, so there is nothing to generate
                // for them, not even with --force.
                if (Formations.KeepsPlacements(m.typeMap)) continue;
                // Without a range or --force only what has not been generated yet: the rest is tuned work.
                if (!asked && !force && !NotYetGenerated(ws, i)) continue;
                // Counted before Render, which refills the placements; afterwards an entry drawn
                // for the first time would look like one drawn again.
                if (m.typeMap == LevelType.type_random && m.Enemiess.Count > 0) rerolled++;
                Render(m);
                var name = $"level entry {i} ({m.typeMap}, level {m.level}, band {Map.BandOf(m.level)})";
                // An entry is reported for the first of three things that applies: a generator
                // fault, an empty formation, or misplaced enemies. The loop goes on after a fault,
                // so one run names the faults of the whole range.
                if (m.Fault != null) faults.Add(m.Fault);
                else if (m.Enemiess.Count == 0) faults.Add($"{name} not generated: it would have no enemies");
                else faults.AddRange(LevelCheck.Misplaced(ws.Data, m, name));
                generated++;
            }
        });
        // One fault drops the whole run, the good entries included: the changes exist in memory
        // alone and go away with the workspace.
        if (faults.Count > 0)
        {
            foreach (var f in faults) stdout.WriteLine(f);
            stdout.WriteLine($"{LevelTuner.Plural(faults.Count, "fault")}: {ws.File.Path} left as it was");
            return Program.Failed;
        }
        // Compares entry by entry by index, which works because generating adds and removes none.
        // An entry generated to the same formation counts as generated but not as changed.
        var changed = LevelEdits.Snapshot(ws).Where((e, i) => e != before[i]).Count();
        // Follows the loop's filter: a given range names the scope even when --force is set too.
        var scope = asked ? $"entries {from} to {to}" : force ? "every entry" : "the entries not yet generated";
        // The summary is a callback because its last words, what happened to the file, come from
        // Commit. It prints the workspace's seed, so a run without --seed can be repeated.
        return LevelEdits.Commit(ws, before, r.GetValue(DryRun), "generate", stdout, stderr, written =>
            stdout.WriteLine($"generated {LevelTuner.Plural(generated, "entry")} of {scope} (seed {ws.Seed}), {changed} changed" +
                             (rerolled > 0 ? $", {LevelTuner.Plural(rerolled, "random entry")} drawn again" : "") + $"; {written}"));
    }

    /// <summary>Generates the entry. A random formation that drew more ranged enemies than there are
    /// back cells is drawn again (a few times): the draw, not the entry, was at fault.</summary>
    private static void Render(Map m)
    {
        // Drawn once for any type, then up to 20 times more while a random entry reports a fault
        // containing "cell left", so 21 draws at most. The test leans on that wording: if the
        // fault's text changes, the retries stop without notice. A fault still there after the
        // last draw stays in m.Fault for the caller to report.
        m.RenderCloneData();
        for (var k = 0; k < 20 && m.typeMap == LevelType.type_random && m.Fault != null && m.Fault.Contains("cell left", StringComparison.Ordinal); k++)
            m.RenderCloneData();
    }

    /// <summary>An entry with no formation yet, or a fixed one whose stored formation is not the one its type places.</summary>
    private static bool NotYetGenerated(LevelWorkspace ws, int i)
    {
        var m = ws.Data.map[i];
        if (m.Enemiess.Count == 0) return true;
        // A random formation has no single right result to compare with, so one that holds enemies
        // counts as generated.
        if (m.typeMap == LevelType.type_random) return false;
        var faults = new List<string>();
        LevelCheck.Check(ws.Data, i, faults);
        // Picks one kind of fault by its wording; other faults do not make an entry ungenerated.
        // Text changed in LevelCheck has to change here as well, or outdated fixed entries are
        // passed over.
        return faults.Any(f => f.Contains("but the type places", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null type, power or level means "keep what the entry has". Checks run from the cheapest
    /// on, and each refusal returns before Commit.
    /// </summary>
    private static int Set(ParseResult r, int n, string? typeText, int? power, int? level, TextWriter stdout, TextWriter stderr)
    {
        // Parsed before the workspace opens, so a mistyped name fails without loading anything.
        var type = typeText == null ? (LevelType?)null : ParseType(typeText);
        using var ws = LevelWorkspace.Open(r.GetValue(Content), r.GetValue(Seed));
        var map = ws.Data.map;
        // n equal to the count is allowed and means a new entry: with 200 entries, 0 to 199 are
        // edited, 200 is added and 201 is refused.
        if (n < 0 || n > map.Count) throw new UsageError($"entry {n} is not an entry: the file has entries 0 to {map.Count - 1}, and {map.Count} adds one");
        if (type == null && power == null && level == null) throw new UsageError("nothing to set: give --type, --power or --level");
        if (n == map.Count && type == null) throw new UsageError($"entry {n} is new and needs --type");
        // Taken before a new entry is added, so the snapshot is one shorter and the entry shows up
        // as an addition.
        var before = LevelEdits.Snapshot(ws);
        if (n == map.Count)
        {
            // The level number stops at 200: entry 150 gets level 150, entry 215 gets level 200. A
            // given --level is applied further down and overrides this.
            map.Add(new Map { level = n <= 200 ? n : 200 });
            ws.Data.HandOver(map[n], n);
        }
        var m = map[n];
        if (type != null) m.typeMap = type.Value;
        if (power != null) m.TotalPower = power.Value;
        if (level != null) m.level = level.Value;
        // Built after the edits, so messages name the type, level and band being tried, not the
        // stored ones.
        var name = $"level entry {n} ({m.typeMap}, level {m.level}, band {Map.BandOf(m.level)})";
        // Has to come before Render: a type that keeps its stored formation cannot fill an empty
        // one.
        if (Formations.KeepsPlacements(m.typeMap) && m.Enemiess.Count == 0)
            return Refuse(stderr, ws, $"{name} would have no enemies: {m.typeMap} keeps the stored formation, and there is none");
        Render(m);
        if (m.Fault != null) return Refuse(stderr, ws, m.Fault);
        if (m.Enemiess.Count == 0)
            return Refuse(stderr, ws, $"{name} would have no enemies" + (m.typeMap == LevelType.type_random ? $": a budget of {m.TotalPower} buys not even the band's weakest template" : ""));
        // Refuse writes a single line, so the first misplaced enemy stands for all of them.
        var misplaced = LevelCheck.Misplaced(ws.Data, m, name);
        if (misplaced.Count > 0) return Refuse(stderr, ws, misplaced[0]);
        var code = LevelEdits.Commit(ws, before, r.GetValue(DryRun), "set", stdout, stderr, written => stdout.WriteLine(written));
        // The table shows the entry as written, so it is left out after a failed commit and on a
        // dry run, where the file still holds the old entry.
        if (code == Program.Ok && !r.GetValue(DryRun)) WriteTable(ws, n, stdout);
        return code;
    }

    /// <summary>One line on the error stream: why, and that the file is as it was.</summary>
    private static int Refuse(TextWriter stderr, LevelWorkspace ws, string why)
    {
        stderr.WriteLine($"levels set: {why}; {ws.File.Path} left as it was");
        return Program.Failed;
    }

    private static LevelType ParseType(string text)
    {
        // Numbers are tried first because Enum.TryParse accepts them too, and would take a value
        // outside the enum. Here such a value gets a message with the valid range.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            if (v is < 0 or >= LevelFile.TypeCount) throw new UsageError($"--type {v} is not a formation type (0 to {LevelFile.TypeCount - 1})");
            return (LevelType)v;
        }
        // Case matters. IsDefined is needed because TryParse also combines comma-separated names,
        // which can give a value that no type has.
        if (Enum.TryParse<LevelType>(text, false, out var t) && Enum.IsDefined(t)) return t;
        throw new UsageError($"--type \"{text}\" is not a formation type (names like type_random, type_1, tAd, t21; or values 0 to {LevelFile.TypeCount - 1})");
    }

    /// <summary>
    /// Gives inclusive bounds that are sure to index existing entries. With 200 entries, --from 190
    /// alone means 190 to 199 and --to 5 alone means 0 to 5; an empty file fails at the first
    /// check.
    /// </summary>
    private static (int from, int to) Range(ParseResult r, int count)
    {
        var from = r.GetValue(From) ?? 0;
        var to = r.GetValue(To) ?? count - 1;
        if (from < 0 || from >= count) throw new UsageError($"--from {from} is not an entry (0 to {count - 1})");
        if (to < from || to >= count) throw new UsageError($"--to {to} must be an entry from {from} to {count - 1}");
        return (from, to);
    }

    // ---- diff and validate -----------------------------------------------------------------------

    private static int Diff(ParseResult r, string a, string b, TextWriter stdout)
    {
        // Neither file compared comes from this workspace; it is opened for the world and the unit
        // catalog that reading a level file needs.
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        List<string> Entries(string path)
        {
            if (!File.Exists(path)) throw new UsageError($"no such file \"{path}\"");
            var f = LevelFile.Read(path, ws.Host.World, LevelFile.EnemyUnits(ws.Catalog));
            // Each entry becomes its JSON text, so the comparison is of text and does not depend
            // on object identity.
            return f.Data.map.Select(f.EntryJson).ToList();
        }
        var n = LevelEdits.WriteDiff(Entries(a), Entries(b), stdout);
        // The verb takes its s in the singular: one entry "differs", two "differ".
        stdout.WriteLine(n == 0 ? "no entry differs" : $"{LevelTuner.Plural(n, "entry")} differ{(n == 1 ? "s" : "")}");
        return n == 0 ? Program.Ok : Program.Failed;
    }

    private static int Validate(ParseResult r, bool balance, int runs, TextWriter stdout, TextWriter stderr)
    {
        if (balance) CodeWarmer.StartIfArmed();
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        var faults = LevelCheck.Faults(ws.Data);
        var count = ws.Data.map.Count;
        foreach (var f in faults) stdout.WriteLine(f);
        // The repeat is spelled out because play goes on past the file: with 200 entries, levels
        // from 200 on use entries 190 to 199.
        stdout.WriteLine(faults.Count == 0
            ? $"{count} level entries are sound; levels past {count - 1} play entries {count - 10} to {count - 1} again in turn"
            : $"{LevelTuner.Plural(faults.Count, "fault")} in {count} level entries");
        var ok = faults.Count == 0;
        // The &= does not short-circuit, so the battles are played and reported even when the
        // checks above found faults. Written with && they would be skipped.
        if (balance) ok &= LevelBalanceCommand.Validate(ws, runs, r.GetValue(Seed) ?? LevelBalanceCommand.FreshSeed(), stdout, stderr);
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
            // A level past the last entry plays an earlier one, so the number asked for and the
            // entry shown can differ. The note about it is held back with --json, where each line
            // must be a JSON object.
            var e = ws.Data.EntryIndexFor(level);
            if (e != level && !json) stdout.WriteLine($"level {level} plays entry {e}");
            entries = [e];
        }
        else throw new UsageError($"\"{which}\" is neither a level number nor all");
        // Puts the blank line between tables and not before the first.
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
            // A negative index means the position matches no cell. The key is then written as null
            // rather than left out, and x and y still tell where the enemy stands.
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
        // The widths here and in the row format below must stay equal, or the columns drift apart.
        // Rows are numbered from 1, though the list is indexed from 0.
        o.WriteLine($"  {"#",3} {"template",-26} {"cell",4} {"x",6} {"y",6} {"power",6}");
        for (var k = 0; k < m.Enemiess.Count; k++)
        {
            var p = m.Enemiess[k];
            var cell = ws.Data.CellIndex(p);
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {k + 1,3} {ws.TemplateIndex(p) + " " + ws.TemplateName(p),-26} {(cell >= 0 ? cell.ToString(CultureInfo.InvariantCulture) : "-"),4} {p.IndexX,6:0.##} {p.IndexY,6:0.##} {LevelCheck.PowerOf(p.enemy),6}"));
        }
    }

    private static int List(ParseResult r, LevelBalanceCommand.Format format, TextWriter o)
    {
        using var ws = LevelWorkspace.Open(r.GetValue(Content), 1);
        var known = LevelBalanceCommand.Known(ws);
        if (format == LevelBalanceCommand.Format.Csv) o.WriteLine("entry,level,type,band,budget,enemies,power,win_rate,runs");
        if (format == LevelBalanceCommand.Format.Table)
            o.WriteLine($"{"entry",5} {"level",5}  {"type",-12} {"band",4} {"budget",7} {"enemies",7} {"power",7} {"win rate",12}");
        for (var i = 0; i < ws.Data.map.Count; i++)
        {
            var m = ws.Data.map[i];
            var band = Map.BandOf(m.level);
            var power = LevelWorkspace.TotalPower(m);
            // Null when nothing was measured, and the test for runs above 0 keeps 0 / 0 from
            // becoming NaN. When the lookup fails k holds zeros, so the code below reads k.runs
            // after checking rate. 45 wins in 60 runs give 0.75, shown as "75 % of 60" in the
            // table.
            double? rate = known.TryGetValue(i, out var k) && k.runs > 0 ? (double)k.wins / k.runs : null;
            switch (format)
            {
                case LevelBalanceCommand.Format.Json:
                    using (var w = new DataWriter())
                    {
                        w.StartObject().Int("entry", i).Int("level", m.level).String("type", m.typeMap.ToString()).Int("band", band).Int("budget", m.TotalPower)
                            .Int("enemies", m.Enemiess.Count).Int("power", power);
                        // Both keys are written either way, so each line has the same shape for
                        // whatever reads it.
                        if (rate is { } v) w.Double("winRate", Math.Round(v, 4)).Int("runs", k.runs); else w.Null("winRate").Null("runs");
                        o.WriteLine(w.EndObject().ToText());
                    }
                    break;
                case LevelBalanceCommand.Format.Csv:
                    // Unknown rate and runs become empty fields, which keeps the nine columns of
                    // the header. The invariant culture matters here: a decimal comma would split
                    // the rate into two fields. Four decimals match the rounding of the JSON form.
                    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{i},{m.level},{m.typeMap},{band},{m.TotalPower},{m.Enemiess.Count},{power},{(rate is { } c ? c.ToString("0.####", CultureInfo.InvariantCulture) : "")},{(rate != null ? k.runs.ToString(CultureInfo.InvariantCulture) : "")}"));
                    break;
                default:
                    var shown = rate is { } t ? string.Create(CultureInfo.InvariantCulture, $"{t * 100:0} % of {k.runs}") : "-";
                    o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{i,5} {m.level,5}  {m.typeMap,-12} {band,4} {m.TotalPower,7} {m.Enemiess.Count,7} {power,7} {shown,12}"));
                    break;
            }
        }
        return Program.Ok;
    }
}

/*
 * Checks the levels commands validate, set, generate, undo, diff, show and list by their exit
 * codes, their wording and the bytes they leave in the levels file. Each test works on its own
 * copy of the content, made by the constructor and removed by Dispose. Run calls the program in
 * process, while Edit changes the JSON behind its back to build states the commands must then
 * report. Across these tests 0 means done, 1 means a fault, a failure or a difference was found,
 * and 2 means the arguments were wrong.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Game;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools.Tests;

/// <summary>The level commands on a temporary copy of the content, so the shipped files stay as they are.</summary>
public sealed class LevelCommandTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance, and so per test, keeps parallel tests apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-levels-" + Guid.NewGuid().ToString("N"));

    public LevelCommandTests()
    {
        Directory.CreateDirectory(dir);
        // Just the JSON files directly in the content folder are copied; subfolders are not
        // searched.
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    private string LevelsPath => Path.Combine(dir, LevelFile.FileName);

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Adds the content folder to every call, so no test can reach the shipped files by leaving
        // the option out.
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString().Replace("\r", ""), e.ToString().Replace("\r", ""));
    }

    private string[] Lines() => File.ReadAllLines(LevelsPath);

    private JsonNode Read() => JsonNode.Parse(File.ReadAllText(LevelsPath))!;

    /// <summary>
    /// Parses the file, lets the caller change the tree and writes it back. ToJsonString without
    /// options puts the whole document on one line, so comparing the file line by line makes no
    /// sense after an Edit; compare bytes or command output instead.
    /// </summary>
    private void Edit(Action<JsonNode> change)
    {
        var n = Read();
        change(n);
        File.WriteAllText(LevelsPath, n.ToJsonString());
    }

    [Fact]
    public void Validate_passes_the_shipped_file_and_names_a_type_out_of_range_for_its_band()
    {
        var (code, stdout, _) = Run("levels", "validate");
        // The copy has to be sound first, or the fault expected below could not be put down to the
        // edit. The output doubles as the failure message.
        Assert.True(code == 0, stdout);
        Assert.Contains("level entries are sound", stdout);

        // t55 places M-4: template -4 in band 0. The file still loads; validate names the fault.
        Edit(n =>
        {
            // Level 3 lies in band 0. The band number is added to the type's offset, so M-4
            // becomes template 0 - 4 = -4.
            n["map"]![3]!["level"] = 3;
            n["map"]![3]!["typeMap"] = 49;
        });
        (code, stdout, _) = Run("levels", "validate");
        Assert.Equal(1, code);
        Assert.Contains("level entry 3 (t55, level 3, band 0) not generated: placement 3 (M-4:4): template index -4 is outside the template list", stdout);
    }

    [Fact]
    public void Validate_names_a_stale_formation_enemies_off_the_cells_and_a_ranged_enemy_in_a_melee_place()
    {
        // Set stores the placements that type_3 gives, so the later change of typeMap alone leaves
        // a formation that no longer fits its type.
        Assert.Equal(0, Run("levels", "set", "4", "--type", "type_3", "--level", "4").code);
        Edit(n =>
        {
            // The type changed by hand, the formation left behind.
            n["map"]![4]!["typeMap"] = 2;
            // Halfway between two whole indexes, so the position matches no cell.
            n["map"]![1]!["Enemiess"]![0]!["IndexX"] = 2.5;
            // t21 in band 9: its M+1 is the first ranged template.
            n["map"]![250]!["level"] = 200;
            n["map"]![250]!["typeMap"] = 15;
        });
        var (code, stdout, _) = Run("levels", "validate");
        Assert.Equal(1, code);
        // The stored placement still comes from type_3, while typeMap 2 is type_1. The message
        // shows both sides and ends with the command that repairs the entry.
        Assert.Contains("level entry 4 (type_1, level 4, band 0): placement 1 stores template index 1 at cell 4 but the type places template index 0 at cell 3; run levels generate --from 4 --to 4", stdout);
        // Type name and y come from the copied content, so the pattern leaves them open and pins
        // just the x that was edited.
        Assert.Matches(@"level entry 1 \([a-z_0-9A-Z]+, level 1, band 0\): placement 1 at \(2\.5, [0-9.]+\) stands on no enemy-side cell", stdout);
        // Level 200 is band 9, so M+1 gives template 9 + 1 = 10, which is ranged, on a cell meant
        // for melee.
        Assert.Contains("level entry 250 (t21, level 200, band 9): placement 1 puts ranged template 10 (Sling Grub) on cell 3, where the formation wants a melee enemy", stdout);
    }

    [Fact]
    public void Set_rewrites_one_entry_and_keeps_every_other_line()
    {
        var before = Lines();
        var (code, stdout, _) = Run("levels", "set", "5", "--type", "t41");
        Assert.Equal(0, code);
        Assert.Contains("entry 5: level 5, type t41 (35), band 0", stdout);
        var after = Lines();
        // Equal line counts make the comparison by index below valid: a line added or removed
        // would shift everything after it.
        Assert.Equal(before.Length, after.Length);
        var changed = Enumerable.Range(0, before.Length).Where(k => before[k] != after[k]).ToList();
        Assert.Single(changed);
        // The exact spacing matters: a rewritten entry must keep the one-line form, or hand edits
        // and diffs of the file get noisy.
        Assert.Contains("{\"level\": 5, \"typeMap\": 35,", after[changed[0]]);
        // Generating a fixed formation again changes nothing.
        Assert.Equal(0, Run("levels", "generate", "--from", "5", "--to", "5").code);
        // A fixed formation involves no random draw, so building it again must give the same text.
        Assert.Equal(after, Lines());
    }

    // Each refusal and wording: the exit code, the one line that says why, and a file left byte for byte.
    [Theory]
    [InlineData(new[] { "set", "5", "--type", "t55" }, 1, "levels set: level entry 5 (t55, level 5, band 0) not generated: placement 3 (M-4:4): template index -4 is outside the template list")]
    [InlineData(new[] { "set", "25", "--type", "type_random", "--power", "0" }, 1, "would have no enemies: a budget of 0 buys not even the band's weakest template")]
    [InlineData(new[] { "set", "300", "--type", "type_random", "--power", "500" }, 1, "level entry 300 (type_random, level 200, band 9) would have no enemies: a budget of 500 buys not even the band's weakest template")]
    [InlineData(new[] { "set", "300", "--type", "t21" }, 1, "placement 1 puts ranged template 10 (Sling Grub) on cell 3, where the formation wants a melee enemy")]
    [InlineData(new[] { "set", "5", "--power", "abc" }, 2, "levels set: --power must be a whole number from 0 up, not \"abc\" (usage: merge-battle-tools levels set N [--type T] [--power P]")]
    [InlineData(new[] { "set", "5", "--power", "99999999999" }, 2, "--power must be a whole number from 0 up, not \"99999999999\"")]
    [InlineData(new[] { "set", "-1", "--type", "t21" }, 2, "levels set: entry -1 is not an entry: the file has entries 0 to 299, and 300 adds one")]
    [InlineData(new[] { "set", "5" }, 2, "nothing to set: give --type, --power or --level")]
    [InlineData(new[] { "set", "300", "--power", "400" }, 2, "entry 300 is new and needs --type")]
    [InlineData(new[] { "set", "5", "--type", "t999" }, 2, "--type \"t999\" is not a formation type")]
    [InlineData(new[] { "generate", "--from", "500" }, 2, "--from 500 is not an entry (0 to 299)")]
    [InlineData(new[] { "generate", "--to", "x" }, 2, "--to must be a whole number, not \"x\"")]
    [InlineData(new[] { "list", "--json", "--csv" }, 2, "--json and --csv: choose one")]
    [InlineData(new[] { "undo" }, 1, "levels undo: there is no levels.json.bak beside")]
    [InlineData(new[] { "balance", "--runs", "0" }, 2, "--runs must be a whole number from 1 to 10000, not \"0\"")]
    [InlineData(new[] { "preview", "5", "--png", "/no/such/folder/level.png" }, 2, "levels preview: --png: the folder /no/such/folder does not exist")]
    public void Refusals_say_why_in_one_line_and_write_nothing(string[] args, int exit, string expected)
    {
        // Bytes rather than text, so that a changed line ending or encoding counts as a change
        // too.
        var before = File.ReadAllBytes(LevelsPath);
        var (code, _, stderr) = Run(["levels", .. args]);
        // Code 2 stands for arguments that are wrong in themselves, code 1 for a well-formed
        // request that cannot be carried out, such as a formation that cannot be built or an undo
        // without a backup.
        Assert.Equal(exit, code);
        // Assert.Single fails unless stderr holds exactly one line, and returns that line for the
        // search.
        Assert.Contains(expected, Assert.Single(stderr.TrimEnd('\n').Split('\n')));
        Assert.Equal(before, File.ReadAllBytes(LevelsPath));
        // A refused command must not leave a backup either, since undo would then have something
        // to restore although nothing had changed.
        Assert.False(File.Exists(LevelsPath + ".bak"));
    }

    /// <summary>
    /// The ending changes on the last word, so "random entry" with 3 gives "3 random entries",
    /// while a count of 1 keeps the singular.
    /// </summary>
    [Theory]
    [InlineData(1, "level", "1 level")]
    [InlineData(2, "level", "2 levels")]
    [InlineData(1, "entry", "1 entry")]
    [InlineData(295, "entry", "295 entries")]
    [InlineData(3, "random entry", "3 random entries")]
    public void Counts_read_as_words(int n, string word, string expected) => Assert.Equal(expected, LevelTuner.Plural(n, word));

    /// <summary>
    /// 2147483647 is the largest budget an int holds and must be accepted; 99999999999 is refused
    /// in the cases above.
    /// </summary>
    [Theory]
    [InlineData(new[] { "set", "5", "--type", "type_random", "--power", "2147483647" }, "budget 2147483647")]
    [InlineData(new[] { "set", "5", "--type", "t41" }, "type t41 (35)")]
    public void Set_takes_what_it_can_build_and_keeps_the_type_when_only_the_budget_changes(string[] args, string shown)
    {
        var (code, stdout, stderr) = Run(["levels", .. args]);
        Assert.True(code == 0, stderr);
        Assert.Contains(shown, stdout);
        // Read back after the first set, so the comparison below uses the stored type and not the
        // argument.
        var type = JsonDocument.Parse(Run("levels", "show", "5", "--json").stdout).RootElement.GetProperty("type").GetString();
        // Without --type the command has to take the type from the entry itself.
        Assert.Equal(0, Run("levels", "set", "5", "--power", "321").code);
        var after = JsonDocument.Parse(Run("levels", "show", "5", "--json").stdout).RootElement;
        Assert.Equal((type, 321), (after.GetProperty("type").GetString(), after.GetProperty("TotalPower").GetInt32()));
    }

    [Fact]
    public void Set_on_the_next_free_entry_adds_one_and_past_200_the_level_number_stays_at_200()
    {
        // Entries count from zero, so the length of the array is the number of the next free
        // entry.
        var count = JsonDocument.Parse(File.ReadAllText(LevelsPath)).RootElement.GetProperty("map").GetArrayLength();
        Assert.Equal(0, Run("levels", "set", count.ToString(), "--type", "t99", "--power", "400").code);
        var show = JsonDocument.Parse(Run("levels", "show", count.ToString(), "--json").stdout).RootElement;
        Assert.Equal(count, show.GetProperty("entry").GetInt32());
        // The entry number goes on growing while the level stops at 200: entry 300 is still level
        // 200.
        Assert.Equal(200, show.GetProperty("level").GetInt32());
        Assert.Equal(400, show.GetProperty("TotalPower").GetInt32());
        Assert.True(show.GetProperty("placements").GetArrayLength() > 0);
        // After the addition the next free entry is count + 1; count + 5 would leave a gap and is
        // refused.
        Assert.Equal(2, Run("levels", "set", (count + 5).ToString(), "--type", "t21").code);
    }

    [Fact]
    public void Generate_keeps_tuned_work_unless_forced_and_undo_brings_a_change_back()
    {
        var shipped = File.ReadAllBytes(LevelsPath);
        // Nothing asked, nothing left to generate: not one byte changes, and no backup is made.
        var (code, stdout, _) = Run("levels", "generate");
        Assert.Equal(0, code);
        Assert.Contains("generated 0 entries of the entries not yet generated", stdout);
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath));
        // Writing a backup here would replace the one an earlier real change had left for undo.
        Assert.False(File.Exists(LevelsPath + ".bak"));

        // --dry-run shows the entries a forced run would draw again and writes nothing.
        (code, stdout, _) = Run("levels", "generate", "--force", "--seed", "9", "--dry-run");
        Assert.Equal(0, code);
        // The pattern asks for a hunk with the old line under "-" and the new one under "+", and
        // for typeMap 0 in the old line.
        Assert.Matches("@@ entry \\d+ @@\n- \\{\"level\": \\d+, \"typeMap\": 0,.*\n\\+ \\{\"level\"", stdout);
        Assert.Matches("dry run: \\d+ entries would change, nothing written", stdout);
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath));

        (code, stdout, _) = Run("levels", "generate", "--force", "--seed", "9");
        Assert.Equal(0, code);
        Assert.Matches("generated \\d+ entries of every entry \\(seed 9\\), \\d+ changed, \\d+ random entries drawn again; .* written, \\d+ entries changed \\(the previous file kept as levels.json.bak", stdout);
        Assert.NotEqual(shipped, File.ReadAllBytes(LevelsPath));
        // The backup holds the bytes from just before the change, which is what makes the exact
        // undo below possible.
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath + ".bak"));

        (code, stdout, _) = Run("levels", "undo");
        Assert.Equal(0, code);
        Assert.Contains("back as it was before the last change", stdout);
        Assert.Equal(shipped, File.ReadAllBytes(LevelsPath));
    }

    [Fact]
    public void A_failing_generate_leaves_the_file_byte_for_byte()
    {
        Edit(n =>
        {
            // Level 13 lies in band 1, so M-4 gives 1 - 4 = -3: still outside the template list,
            // but a different index than in band 0.
            n["map"]![13]!["level"] = 13;
            n["map"]![13]!["typeMap"] = 49;
            // An empty list of placements is what marks an entry as not yet generated.
            n["map"]![20]!["Enemiess"] = new JsonArray();
        });
        // Taken after the edit, since the edited file is the state that must survive.
        var before = File.ReadAllBytes(LevelsPath);
        // Entry 20 is not generated yet and would be; entry 13 cannot be built, so neither is written.
        var (code, stdout, _) = Run("levels", "generate", "--from", "13", "--to", "20");
        Assert.Equal(1, code);
        Assert.Contains("level entry 13 (t55, level 13, band 1) not generated: placement 3 (M-4:4): template index -3", stdout);
        Assert.Contains("1 fault: ", stdout);
        // All or nothing: one entry that cannot be built holds back the good one as well.
        Assert.Equal(before, File.ReadAllBytes(LevelsPath));
        // With nothing asked, only the entry not yet generated is.
        (code, stdout, _) = Run("levels", "generate", "--dry-run");
        Assert.Equal(0, code);
        // Entry 13 already has placements, so the default selection passes over it and its fault
        // does not stop the run.
        Assert.StartsWith("@@ entry 20 @@", stdout);
        Assert.Contains("dry run: 1 entry would change", stdout);
    }

    // A folder that cannot be written: the backup's or the file's own temporary name is taken by a
    // folder (the tests may run as root, who writes through file modes, so this stands in for a read-only folder).
    [Theory]
    [InlineData(".bak.tmp")]
    [InlineData(".tmp")]
    public void A_write_that_cannot_be_made_changes_nothing(string blocked)
    {
        // An older backup is in place, so the test also shows that a failed write does not cost
        // the user that copy.
        File.WriteAllText(LevelsPath + ".bak", "the designer's older backup");
        // A file cannot be created where a folder has the same name. The two cases make the write
        // fail at different steps, at the backup or at the levels file itself.
        Directory.CreateDirectory(LevelsPath + blocked);
        var before = File.ReadAllBytes(LevelsPath);
        var (code, stdout, stderr) = Run("levels", "set", "5", "--type", "t41");
        // Nothing on stdout: no success message may appear before the write has worked.
        Assert.Equal((1, ""), (code, stdout));
        Assert.Matches("^levels set: cannot write .*levels.json: .*; nothing changed$", Assert.Single(stderr.TrimEnd('\n').Split('\n')));
        Assert.Equal(before, File.ReadAllBytes(LevelsPath));
        Assert.Equal("the designer's older backup", File.ReadAllText(LevelsPath + ".bak"));
    }

    [Fact]
    public void Diff_and_dry_runs_show_the_entries_that_differ()
    {
        // The copy sits in the test's own folder and is removed with it.
        var original = Path.Combine(dir, "original.json");
        File.Copy(LevelsPath, original);
        var (code, stdout, _) = Run("levels", "set", "5", "--type", "t41", "--dry-run");
        Assert.Equal(0, code);
        var lines = stdout.Split('\n');
        // A hunk is a header with the entry number, then the old line, then the new one.
        Assert.Equal("@@ entry 5 @@", lines[0]);
        Assert.StartsWith("- {\"level\": 5,", lines[1]);
        Assert.StartsWith("+ {\"level\": 5, \"typeMap\": 35,", lines[2]);
        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(LevelsPath));

        // Diff is run twice because one assertion compares both its exit code and its output; it
        // writes nothing, so the runs agree.
        Assert.Equal((0, "no entry differs\n"), (Run("levels", "diff", original, LevelsPath).code, Run("levels", "diff", original, LevelsPath).stdout));
        Assert.Equal(0, Run("levels", "set", "5", "--type", "t41").code);
        (code, stdout, _) = Run("levels", "diff", original, LevelsPath);
        // A difference gives exit code 1, so a script can tell the two outcomes apart without
        // reading the text.
        Assert.Equal(1, code);
        Assert.StartsWith("@@ entry 5 @@", stdout);
        Assert.EndsWith("1 entry differs", stdout.Trim());
    }

    [Fact]
    public void Show_and_list_print_every_entry_for_a_reader_and_a_spreadsheet()
    {
        var (code, stdout, _) = Run("levels", "show", "all", "--json");
        Assert.Equal(0, code);
        var rows = stdout.TrimEnd().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Compares names and their order, so renaming or moving a property breaks this test on
        // purpose for readers of the output.
        Assert.Equal(["entry", "level", "typeMap", "type", "band", "TotalPower", "placements"], rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["template", "cell", "x", "y"], rows[0].GetProperty("placements")[0].EnumerateObject().Select(p => p.Name));
        // Row k must be entry k, with no gaps; the indexing further down relies on it.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.GetProperty("entry").GetInt32()));
        var table = Run("levels", "show", "0").stdout;
        Assert.Contains("Grub Raider", table);
        // A level past the end plays one of the last ten entries.
        Assert.StartsWith($"level {rows.Count + 3} plays entry {rows.Count - 10 + 3}", Run("levels", "show", (rows.Count + 3).ToString()).stdout);

        // The list names entry and level apart, with the budget and, once measured, the win rate.
        Edit(n => n["map"]![7]!["level"] = 65);
        // Drops any measurements that came with the content, so the balance run below supplies the
        // one win rate in the list. Deleting a file that is not there raises no error.
        File.Delete(Path.Combine(dir, LevelBalanceCommand.MeasuredFile));
        Assert.Equal(0, Run("levels", "balance", "--from", "3", "--to", "3", "--runs", "10", "--seed", "4").code);
        var list = Run("levels", "list").stdout.TrimEnd().Split('\n');
        Assert.Equal(rows.Count + 1, list.Length);
        // The header takes index 0, so entry 7 is list[8]. Its level was set to 65, which is band
        // 6, and the dash says it was not measured.
        Assert.Matches(@"^\s*7\s+65\s+\S+\s+6\s+\d+\s+\d+\s+\d+\s+-$", list[8]);
        // Entry 3 was measured with ten runs and shows a percentage with that count.
        Assert.Matches(@"^\s*3\s+3\s+\S+\s+0\s+\d+\s+\d+\s+\d+\s+\d+ % of 10$", list[4]);
        var csv = Run("levels", "list", "--csv").stdout.TrimEnd().Split('\n');
        Assert.Equal("entry,level,type,band,budget,enemies,power,win_rate,runs", csv[0]);
        Assert.Equal(rows.Count + 1, csv.Length);
        // Here the rate is a fraction from 0 to 1, not a percentage.
        Assert.Matches(@"^3,3,\w+,0,\d+,\d+,\d+,[01](\.\d+)?,10$", csv[4]);
        var listed = Run("levels", "list", "--json").stdout.TrimEnd().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["entry", "level", "type", "band", "budget", "enemies", "power", "winRate", "runs"], listed[0].EnumerateObject().Select(p => p.Name));
        // The JSON has no header, so listed[2] is entry 2. An unmeasured entry keeps the property
        // with a null value, so the set of columns stays the same.
        Assert.Equal(JsonValueKind.Null, listed[2].GetProperty("winRate").ValueKind);
        Assert.Equal(10, listed[3].GetProperty("runs").GetInt32());
        // A measurement stops counting once its entry changes.
        Assert.Equal(0, Run("levels", "set", "3", "--type", "t41").code);
        Assert.EndsWith("-", Run("levels", "list").stdout.Split('\n')[4]);
    }

    public void Dispose()
    {
        // Failing to clean up must not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/*
 * Exercises the level commands in two groups: editing, checking and listing the level file, and
 * playing levels with a bot to judge their balance. Each test instance copies the built-in JSON
 * content to its own temporary folder, and Run adds that folder to the command, so writes land in
 * the copy. Tests often chain commands, such as set followed by validate, because each run reads
 * what the one before it left on disk. Exit code 0 means done, 1 means that a level is at fault,
 * and 2 means that the request itself was refused.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Game;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools.Tests;

/// <summary>The level commands on a temporary copy of the content, so the shipped files stay as they are.</summary>
public sealed class LevelCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test case, so edits made by one test aren't seen by
    /// another.
    /// </summary>
    public LevelCommandTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    private string LevelsPath => Path.Combine(dir, LevelFile.FileName);

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The content option goes last, after the arguments of the test, so a test can't forget it
        // and write to the built-in files.
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString(), e.ToString());
    }

    private string[] Lines() => File.ReadAllLines(LevelsPath);

    private JsonNode Read() => JsonNode.Parse(File.ReadAllText(LevelsPath))!;

    /// <summary>
    /// Changes the file behind the tool's back, to create states that the set command would refuse.
    /// ToJsonString writes it all on one line, so the layout is lost; tests that compare lines or
    /// whole text do so without an edit in between.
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
        Assert.Equal(0, code);
        Assert.Contains("level entries are sound", stdout);

        // t55 places M-4: template -4 in band 0. The file still loads; validate names the fault.
        Edit(n =>
        {
            n["map"]![3]!["level"] = 3;
            n["map"]![3]!["typeMap"] = 49;
        });
        (code, stdout, _) = Run("levels", "validate");
        // The message names entry, type, level, band, placement and template index, so the fault
        // can be traced without opening the file.
        Assert.Equal(1, code);
        Assert.Contains("level entry 3 (t55, level 3, band 0) not generated: placement 3 (M-4:4): template index -4 is outside the template list", stdout);
    }

    [Fact]
    public void Validate_names_a_stale_formation_and_enemies_off_the_cells()
    {
        // Starts from a sound entry built as type_3, so that the edit below leaves its type and
        // its stored formation in disagreement.
        Assert.Equal(0, Run("levels", "set", "4", "--type", "type_3", "--level", "4").code);
        Edit(n =>
        {
            // The type changed by hand, the formation left behind.
            n["map"]![4]!["typeMap"] = 2;
            // Enemy 0 is reported as placement 1, since placements are counted from 1 in messages.
            // An x of 2.5 falls between the cells.
            n["map"]![1]!["Enemiess"]![0]!["IndexX"] = 2.5;
        });
        var (code, stdout, _) = Run("levels", "validate");
        Assert.Equal(1, code);
        // The stored enemy still comes from type_3 (template 1, cell 4), while type_1 would place
        // template 0 at cell 3. The message ends with the command that rebuilds the entry.
        Assert.Contains("level entry 4 (type_1, level 4, band 0): placement 1 stores template index 1 at cell 4 but the type places template index 0 at cell 3; run levels generate --from 4 --to 4", stdout);
        Assert.Matches(@"level entry 1 \([a-z_0-9A-Z]+, level 1, band 0\): placement 1 at \(2\.5, [0-9.]+\) stands on no enemy-side cell", stdout);
    }

    [Fact]
    public void Set_rewrites_one_entry_and_keeps_every_other_line()
    {
        var before = Lines();
        var (code, stdout, _) = Run("levels", "set", "5", "--type", "t41");
        Assert.Equal(0, code);
        Assert.Contains("entry 5: level 5, type t41 (35), band 0", stdout);
        var after = Lines();
        Assert.Equal(before.Length, after.Length);
        // Gathers the indexes of the lines that differ. As each entry takes one line in the file,
        // changing one entry must alter exactly one of them.
        var changed = Enumerable.Range(0, before.Length).Where(k => before[k] != after[k]).ToList();
        Assert.Single(changed);
        // The type is given by name but stored by number: t41 becomes 35. Without --level the
        // entry has level 5, the same as its index.
        Assert.Contains("{\"level\": 5, \"typeMap\": 35,", after[changed[0]]);
        // Generating a fixed formation again changes nothing.
        Assert.Equal(0, Run("levels", "generate", "--from", "5", "--to", "5").code);
        Assert.Equal(after, Lines());
    }

    [Fact]
    public void Set_refuses_a_type_its_band_cannot_build_and_writes_nothing()
    {
        var before = File.ReadAllText(LevelsPath);
        var (code, stdout, _) = Run("levels", "set", "5", "--type", "t55");
        // The exit code is 1 and not 2, because the command line is valid and it's the requested
        // formation that can't be built.
        Assert.Equal(1, code);
        Assert.Contains("level entry 5 (t55, level 5, band 0) not generated: placement 3 (M-4:4): template index -4", stdout);
        // The type is tried before anything is saved, so a refusal leaves the file identical, its
        // layout included.
        Assert.Equal(before, File.ReadAllText(LevelsPath));
    }

    [Fact]
    public void Set_on_the_next_free_entry_adds_one_and_past_200_the_level_number_stays_at_200()
    {
        // Entries are numbered from 0, so the array length is also the index of the next free one.
        var count = JsonDocument.Parse(File.ReadAllText(LevelsPath)).RootElement.GetProperty("map").GetArrayLength();
        Assert.Equal(0, Run("levels", "set", count.ToString(), "--type", "t67", "--power", "400").code);
        var show = JsonDocument.Parse(Run("levels", "show", count.ToString(), "--json").stdout).RootElement;
        Assert.Equal(count, show.GetProperty("entry").GetInt32());
        // No level was given, so it would follow the entry number, but it's capped at 200.
        Assert.Equal(200, show.GetProperty("level").GetInt32());
        Assert.Equal(400, show.GetProperty("TotalPower").GetInt32());
        Assert.True(show.GetProperty("placements").GetArrayLength() > 0);
        // The file now has count + 1 entries, so count + 5 would leave a gap and is refused.
        Assert.Equal(2, Run("levels", "set", (count + 5).ToString(), "--type", "t21").code);
    }

    [Fact]
    public void Generate_with_a_seed_repeats_and_names_what_it_could_not_build()
    {
        // A random type is placed inside the range, so the repeat below depends on the seed and
        // not only on fixed formations.
        Assert.Equal(0, Run("levels", "set", "12", "--type", "type_random", "--level", "12", "--seed", "1").code);
        Assert.Equal(0, Run("levels", "generate", "--from", "10", "--to", "14", "--seed", "42").code);
        var first = File.ReadAllText(LevelsPath);
        Assert.Equal(0, Run("levels", "generate", "--from", "10", "--to", "14", "--seed", "42").code);
        // The second run starts from the output of the first, so equal text also shows that the
        // result doesn't depend on the formations stored before.
        Assert.Equal(first, File.ReadAllText(LevelsPath));

        Edit(n =>
        {
            n["map"]![13]!["level"] = 13;
            n["map"]![13]!["typeMap"] = 49;
        });
        // Taken after the edit but before generating, to compare with what is stored once the
        // build has failed.
        var stored = Read()["map"]![13]!["Enemiess"]!.ToJsonString();
        var (code, stdout, _) = Run("levels", "generate", "--from", "13", "--to", "13");
        Assert.Equal(1, code);
        // The same type gave index -4 in band 0. Band 1 raises it by one to -3, which is still
        // below the first template.
        Assert.Contains("level entry 13 (t55, level 13, band 1) not generated: placement 3 (M-4:4): template index -3", stdout);
        // Its stored formation stays.
        Assert.Equal(stored, Read()["map"]![13]!["Enemiess"]!.ToJsonString());
    }

    [Fact]
    public void Show_and_list_print_every_entry()
    {
        var (code, stdout, _) = Run("levels", "show", "all", "--json");
        Assert.Equal(0, code);
        var rows = stdout.TrimEnd().Split('\n').Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // With --json each entry is one object on its own line. The comparison fixes the field
        // order of the entry and, below, of its placements.
        Assert.Equal(["entry", "level", "typeMap", "type", "band", "TotalPower", "placements"], rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["template", "cell", "x", "y"], rows[0].GetProperty("placements")[0].EnumerateObject().Select(p => p.Name));
        // Entries come out in order from 0 with no gaps, so the output position equals the entry
        // number.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.GetProperty("entry").GetInt32()));
        var list = Run("levels", "list").stdout.TrimEnd().Split('\n');
        // The list has one line more than there are entries, for its heading.
        Assert.Equal(rows.Count + 1, list.Length);
        var table = Run("levels", "show", "0").stdout;
        // The plain table shows enemy names, where the JSON form has template indexes.
        Assert.Contains("Grub Raider", table);
        // A level past the end plays one of the last ten entries.
        Assert.StartsWith($"level {rows.Count + 3} plays entry {rows.Count - 10 + 3}", Run("levels", "show", (rows.Count + 3).ToString()).stdout);
    }

    public void Dispose()
    {
        // A file that is still held open mustn't turn a passed test into a failed one, so an
        // IOException during cleanup is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>The bot and the balance commands on a copy of the content.</summary>
public sealed class LevelBalanceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-balance-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The commands below rewrite levels and draw pictures, so they too work on a copy made for
    /// each test.
    /// </summary>
    public LevelBalanceTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_bot_follows_the_economy_and_merges_every_pair()
    {
        // Level 2: the free fighter plus 625 gold (400, 100 for the opening battle, 125 for the tutorial).
        var army = LevelBot.Army(2, new Random(1));
        // In the checks below, kinds 1 to 10 are melee and 11 to 20 ranged, with the grade rising
        // inside each group.
        var kinds = army.Select(a => a.kind).ToList();
        // Two equal fighters below the top grade would have been merged, so no kind may appear
        // twice at this level.
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        // As many different cells as fighters means that no two stand on the same one.
        Assert.Equal(kinds.Count, army.Select(a => a.cell).Distinct().Count());
        // The board has 15 cells, numbered 0 to 14.
        Assert.All(army, a => Assert.InRange(a.cell, 0, 14));
        // Melee on the two front rows, ranged on the two back ones.
        Assert.All(army, a => Assert.True(a.kind <= 10 ? a.cell % 3 != 0 : a.cell % 3 != 2));
        // Spending grows the army's worth with the level.
        static int Worth(List<(int kind, int cell)> a) => a.Sum(f => 1 << ((f.kind - 1) % 10));
        // Worth doubles with each grade: kind 1 counts 1, kind 3 counts 4, and kind 13 counts 4 as
        // well. Merging two equals into the next grade keeps the sum, so only spending raises it.
        Assert.True(Worth(LevelBot.Army(40, new Random(1))) > Worth(LevelBot.Army(10, new Random(1))));
        var merged = new List<int> { 1, 1, 1, 1, 10, 10, 20, 20, 11 };
        // Merging works on the list in place and repeats until no pair is left: four 1s become two
        // 2s and then one 3. The pairs of 10 and 20 are top grades and stay, the single 11 has no
        // partner, and the result is in ascending order.
        LevelBot.MergeAll(merged);
        Assert.Equal([3, 10, 10, 11, 20, 20], merged);
    }

    [Fact]
    public void Balance_is_repeatable_prints_a_row_a_level_and_draws_the_plot()
    {
        var png = Path.Combine(dir, "plot.png");
        var (code, stdout, _) = Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4", "--png", png);
        Assert.Equal(0, code);
        // Keeps the table rows whose first cell starts with a digit, which drops the heading and
        // the other text.
        var rows = stdout.Split('\n').Where(l => l.StartsWith("| ") && char.IsDigit(l.Trim('|', ' ')[0])).ToList();
        // Both ends of the range are included, so levels 2 to 6 give five rows.
        Assert.Equal(5, rows.Count);
        // The text before the plot message must equal that of a second run without a picture. This
        // shows both that the battles repeat when no seed is given and that drawing doesn't affect
        // them.
        Assert.Equal(stdout.Split("plot written")[0], Run("levels", "balance", "--from", "2", "--to", "6", "--runs", "4").stdout);
        // The first eight bytes are the fixed PNG signature, which shows that an image was written
        // without depending on how it looks.
        var head = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    [Fact]
    public void Validate_with_balance_names_the_levels_outside_the_range()
    {
        // A lone weak enemy on a late level is far too easy for the bot.
        Assert.Equal(0, Run("levels", "set", "9", "--type", "type_10", "--level", "9").code);
        // The option adds the bot's battles to the usual checks, so a level that can be built may
        // still fail.
        var (code, stdout, _) = Run("levels", "validate", "--balance");
        Assert.Equal(1, code);
        Assert.Contains("outside 60 % to 95 %", stdout);
        // Winning 20 of 20 is 100 %, above the upper limit of 95 %. Being too easy is reported
        // just as being too hard would be.
        Assert.Contains("level 9 (type_10, band 0): the bot wins 20 of 20 (100 %)", stdout);
    }

    [Fact]
    public void Tune_sets_each_level_to_a_buildable_formation_near_the_curve()
    {
        var (code, stdout, _) = Run("levels", "tune", "--from", "2", "--to", "3", "--runs", "4", "--seed", "3");
        Assert.Equal(0, code);
        // The type, budget, enemies and win rate may vary, so they are matched by pattern; the 86
        // % target for level 2 is fixed.
        Assert.Matches(@"level 2: [a-z_0-9A-Z]+ budget \d+, \d+ enemies, power \d+: bot wins \d+ % \(target 86 %", stdout);
        Assert.Contains("2 levels set", stdout);
        // What it wrote is what the types place, on the cells they name.
        Assert.Equal(0, Run("levels", "validate").code);
        // Level 1 can't be tuned, so a range that includes it is refused as a bad request.
        Assert.Equal(2, Run("levels", "tune", "--from", "1", "--to", "3").code);
    }

    [Fact]
    public void Preview_draws_the_level_or_says_why_it_cannot()
    {
        var png = Path.Combine(dir, "preview.png");
        var (code, stdout, stderr) = Run("levels", "preview", "5", "--png", png);
        // A display counts as available if DISPLAY is set or xvfb-run is found in a PATH folder.
        // Splitting at a colon follows the Unix form of PATH.
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        // Both outcomes are valid and depend on the machine. Without a display the command must
        // fail with a reason, and the picture checks are left out.
        if (!hasDisplay)
        {
            Assert.Equal(1, code);
            Assert.Contains("no display", stderr);
            return;
        }
        // Passes the error text as the failure message, so a failed drawing explains itself in the
        // test log.
        Assert.True(code == 0, stderr);
        Assert.Contains("level 5 drawn", stdout);
        // 0x89 is the first byte of the PNG signature, enough to tell that an image was written.
        Assert.Equal(0x89, File.ReadAllBytes(png)[0]);
    }

    public void Dispose()
    {
        // Cleanup is best effort here as well: a folder that can't be deleted is left behind and
        // the result of the test stands.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

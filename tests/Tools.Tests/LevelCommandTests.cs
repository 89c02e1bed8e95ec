using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Game;
using MergeBattle.Game.Levels;

namespace MergeBattle.Tools.Tests;

/// <summary>The level commands on a temporary copy of the content, so the shipped files stay as they are.</summary>
public sealed class LevelCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-levels-" + Guid.NewGuid().ToString("N"));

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
        var code = Program.Run([.. args, "--content", dir], o, e);
        return (code, o.ToString(), e.ToString());
    }

    private string[] Lines() => File.ReadAllLines(LevelsPath);

    private JsonNode Read() => JsonNode.Parse(File.ReadAllText(LevelsPath))!;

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
        Assert.Equal(1, code);
        Assert.Contains("level entry 3 (t55, level 3, band 0) not generated: placement 3 (M-4:4): template index -4 is outside the template list", stdout);
    }

    [Fact]
    public void Validate_names_a_stale_formation_and_enemies_off_the_cells()
    {
        Assert.Equal(0, Run("levels", "set", "4", "--type", "type_3", "--level", "4").code);
        Edit(n =>
        {
            // The type changed by hand, the formation left behind.
            n["map"]![4]!["typeMap"] = 2;
            n["map"]![1]!["Enemiess"]![0]!["IndexX"] = 2.5;
        });
        var (code, stdout, _) = Run("levels", "validate");
        Assert.Equal(1, code);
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
        var changed = Enumerable.Range(0, before.Length).Where(k => before[k] != after[k]).ToList();
        Assert.Single(changed);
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
        Assert.Equal(1, code);
        Assert.Contains("level entry 5 (t55, level 5, band 0) not generated: placement 3 (M-4:4): template index -4", stdout);
        Assert.Equal(before, File.ReadAllText(LevelsPath));
    }

    [Fact]
    public void Set_on_the_next_free_entry_adds_one_and_past_200_the_level_number_stays_at_200()
    {
        var count = JsonDocument.Parse(File.ReadAllText(LevelsPath)).RootElement.GetProperty("map").GetArrayLength();
        Assert.Equal(0, Run("levels", "set", count.ToString(), "--type", "t67", "--power", "400").code);
        var show = JsonDocument.Parse(Run("levels", "show", count.ToString(), "--json").stdout).RootElement;
        Assert.Equal(count, show.GetProperty("entry").GetInt32());
        Assert.Equal(200, show.GetProperty("level").GetInt32());
        Assert.Equal(400, show.GetProperty("TotalPower").GetInt32());
        Assert.True(show.GetProperty("placements").GetArrayLength() > 0);
        Assert.Equal(2, Run("levels", "set", (count + 5).ToString(), "--type", "t21").code);
    }

    [Fact]
    public void Generate_with_a_seed_repeats_and_names_what_it_could_not_build()
    {
        Assert.Equal(0, Run("levels", "set", "12", "--type", "type_random", "--level", "12", "--seed", "1").code);
        Assert.Equal(0, Run("levels", "generate", "--from", "10", "--to", "14", "--seed", "42").code);
        var first = File.ReadAllText(LevelsPath);
        Assert.Equal(0, Run("levels", "generate", "--from", "10", "--to", "14", "--seed", "42").code);
        Assert.Equal(first, File.ReadAllText(LevelsPath));

        Edit(n =>
        {
            n["map"]![13]!["level"] = 13;
            n["map"]![13]!["typeMap"] = 49;
        });
        var stored = Read()["map"]![13]!["Enemiess"]!.ToJsonString();
        var (code, stdout, _) = Run("levels", "generate", "--from", "13", "--to", "13");
        Assert.Equal(1, code);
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
        Assert.Equal(["entry", "level", "typeMap", "type", "band", "TotalPower", "placements"], rows[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["template", "cell", "x", "y"], rows[0].GetProperty("placements")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.GetProperty("entry").GetInt32()));
        var list = Run("levels", "list").stdout.TrimEnd().Split('\n');
        Assert.Equal(rows.Count + 1, list.Length);
        var table = Run("levels", "show", "0").stdout;
        Assert.Contains("Grub Raider", table);
        // A level past the end plays one of the last ten entries.
        Assert.StartsWith($"level {rows.Count + 3} plays entry {rows.Count - 10 + 3}", Run("levels", "show", (rows.Count + 3).ToString()).stdout);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/*
 * Builds the level preview scene headless and checks the labels, warning and enemy positions it
 * produces. The constructor copies the built-in JSON content to a temporary folder and replaces
 * entry 12 there, so the shipped files stay untouched. Preview then loads the scene from whichever
 * folder it is given and steps two frames, and the tests look up its objects by name or tag.
 * Dispose deletes the folder after each test.
 */
using System.Text.Json.Nodes;
using MergeBattle.Engine;
using MergeBattle.Game.Levels;

namespace MergeBattle.Game.Tests.Levels;

/// <summary>The designer's preview, headless: what it writes on the picture and where it stands the enemies.</summary>
public sealed class LevelPreviewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID keeps the folders of different tests
    /// apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-preview-" + Guid.NewGuid().ToString("N"));

    public LevelPreviewTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        // Entry 12: three grubs, two of them on cell 6.
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, LevelFile.FileName)))!;
        // Cells run in columns of three spaced 1.1 apart, so x 2.2, y 4.95 is cell 6 and x 0, y
        // 7.15 is cell 2.
        levels["map"]![12] = JsonNode.Parse("""
            {"level": 12, "typeMap": 100, "TotalPower": 300, "Enemiess": [
              {"enemy": 0, "IndexX": 2.2, "IndexY": 4.95}, {"enemy": 3, "IndexX": 2.2, "IndexY": 4.95}, {"enemy": 12, "IndexX": 0, "IndexY": 7.15}]}
            """);
        File.WriteAllText(Path.Combine(dir, LevelFile.FileName), levels.ToJsonString());
    }

    private static HeadlessHost Preview(string content, int level)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        host.World.Scenes.Register(LevelPreviewScene.Name, w => LevelPreviewScene.Build(w, level, content));
        host.World.Scenes.LoadNow(LevelPreviewScene.Name);
        host.Step(2);
        return host;
    }

    private static string Text(World w, string name) => w.Objects.First(o => o.Name == name).GetComponent<Label>()!.Text;

    [Fact]
    public void Enemies_sharing_a_cell_stand_side_by_side_with_a_warning_and_every_label_written()
    {
        using var host = Preview(dir, 12);
        var w = host.World;
        // Only root objects count, so a tagged child is not taken for another enemy.
        var enemies = w.Objects.Where(o => o.Tag == "Enemy" && o.Transform.Parent == null).ToList();
        Assert.Equal(3, enemies.Count);
        var onSix = enemies.Where(o => MathF.Abs(o.Transform.Position.Y - 4.95f) < 0.01f).Select(o => o.Transform.Position.X).Order().ToList();
        Assert.Equal(2, onSix.Count);
        Assert.True(onSix[1] - onSix[0] > 0.5f, "the two on cell 6 stand apart");
        // The midpoint must stay on the cell, so the two enemies move by equal amounts to either
        // side.
        Assert.Equal(2.2f, (onSix[0] + onSix[1]) / 2, 3);
        // Placements are numbered from 1, as are the template labels, while cells count from 0.
        Assert.Equal("Warning: cell 6 holds 2 enemies (placements 1 and 2), drawn side by side", Text(w, "Warning"));
        Assert.Equal(Enumerable.Range(0, 15).Select(c => c.ToString()), Enumerable.Range(0, 15).Select(c => Text(w, "Cell " + c)));
        Assert.Equal(["#0", "#3", "#12"], new[] { 1, 2, 3 }.Select(k => Text(w, "Template " + k)));
        Assert.Equal("Grub Raider", Text(w, "Template name 1"));
        Assert.StartsWith("Level 12 · entry 12 · ", Text(w, "Title"));
    }

    [Fact]
    public void A_level_past_the_entries_names_the_entry_it_plays_and_an_entry_alone_on_its_cells_has_no_warning()
    {
        using var host = Preview(ContentPaths.BuiltIn, 999);
        Assert.StartsWith("Level 999 · plays entry 299 · ", Text(host.World, "Title"));
        using var single = Preview(ContentPaths.BuiltIn, 5);
        Assert.DoesNotContain(single.World.Objects, o => o.Name == "Warning");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IO error is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

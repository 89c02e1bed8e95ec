using System.Text.Json;

namespace MergeBattle.Desktop.Tests;

/// <summary>The new player's first minutes of docs/playthrough, played in the real window: the
/// opening battle, the lesson, buying, a merge with its announcement, the library and both ways
/// through the reward wheel. Checked by what the game reports, never by timing.</summary>
public class PlaythroughTests
{
    private static string Playthrough(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeBattle.slnx")))
                return Path.Combine(dir.FullName, "docs", "playthrough", file);
        throw new FileNotFoundException("docs/playthrough not found above " + AppContext.BaseDirectory);
    }

    private static int[] Cells(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => a.GetProperty("cell").GetInt32()).Order().ToArray();

    private static string[] Names(JsonElement s, string field) =>
        s.GetProperty(field).EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static int Int(JsonElement s, string field) => s.GetProperty(field).GetInt32();

    [DisplayFact]
    public void TheFirstMinutesOfANewPlayerPlayThroughTheWindow()
    {
        using var temp = new TempFolder();
        var run = ProgramRunner.Run(TimeSpan.FromMinutes(8), info => info.WorkingDirectory = temp.Path,
            "--actions", Playthrough("first-minutes.txt"), "--services", Playthrough("services.json"),
            "--data-dir", temp.File("data"), "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("skipped"));
        var s = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(7, s.Count);

        // The opening battle: the ready-made army and only the start button.
        Assert.Equal((0, 0, 400), (Int(s[0], "level"), Int(s[0], "phase"), Int(s[0], "gold")));
        Assert.Equal(new[] { 0, 5, 6, 7, 8, 11, 12 }, Cells(s[0]));
        Assert.Equal(new[] { "StartBtn" }, Names(s[0], "shown"));
        // Won and declined: the lesson with its pointing hand, the 100 paid.
        Assert.Equal((1, 500), (Int(s[1], "level"), Int(s[1], "gold")));
        Assert.Contains("HandTutorial", Names(s[1], "shown"));
        Assert.Equal(new[] { 6 }, Cells(s[1]));
        // Won and claimed through the ad: level 2, three purchases on the board beside the lesson's fighter.
        Assert.Equal(2, Int(s[2], "level"));
        Assert.Equal(4, s[2].GetProperty("allies").GetArrayLength());
        Assert.True(Int(s[2], "totalGoldEarn") > 225, "the claim paid more than the plain pays");
        Assert.Contains("SpawnMlee", Names(s[2], "shown"));
        // Two equal warriors merged into one of the next grade, announced once.
        Assert.Equal(3, s[3].GetProperty("allies").GetArrayLength());
        Assert.Contains(s[3].GetProperty("allies").EnumerateArray(), a => a.GetProperty("kind").GetInt32() == 2);
        Assert.Equal(new[] { "NewCharacterPanel" }, Names(s[3], "panels"));
        // The library: the grades met so far revealed, the rest locked.
        Assert.Equal(new[] { "CharacterLib" }, Names(s[4], "panels"));
        var melee = s[4].GetProperty("library").GetProperty("melee").EnumerateArray().Select(b => b.GetBoolean()).ToArray();
        Assert.True(melee[1], "the merged grade is revealed");
        Assert.Contains(false, melee);
        // Three more bought and two pairs merged: four fighters for the camp.
        Assert.Equal(4, s[5].GetProperty("allies").GetArrayLength());
        Assert.Contains(s[5].GetProperty("allies").EnumerateArray(), a => a.GetProperty("kind").GetInt32() == 12);
        // Level 2 won and declined (with the advert that follows): level 3 with the board as it was.
        Assert.Equal((3, 0), (Int(s[6], "level"), Int(s[6], "phase")));
        Assert.Equal(Cells(s[5]), Cells(s[6]));
        Assert.Contains("\"currentLevel\":3,", s[6].GetProperty("record").GetString());

        var shots = Directory.GetFiles(temp.Path, "*.png");
        Assert.Equal(18, shots.Length);
        foreach (var shot in shots)
            Assert.True(Screenshot.Read(shot).DistinctColours() > 100, Path.GetFileName(shot) + " is nearly blank");
    }
}

using System.Text.Json;
using MergeBattle.Game.Scripting;

namespace MergeBattle.Game.Tests.Scripting;

/// <summary>The new player's first minutes of docs/playthrough, played without a window: the opening
/// battle, the lesson, buying, a merge with its announcement, the library and both ways through the
/// reward wheel, checked by what the game reports. The window plays the same script for its
/// screenshots (tests/Desktop.Tests).</summary>
public class PlaythroughStateTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-playthrough-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Playthrough(string file) => MergeBattle.Tests.Repository.Playthrough(file);

    private static int[] Cells(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => a.GetProperty("cell").GetInt32()).Order().ToArray();

    private static string[] Names(JsonElement s, string field) =>
        s.GetProperty(field).EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static int Int(JsonElement s, string field) => s.GetProperty(field).GetInt32();

    [Fact]
    public void The_first_minutes_of_a_new_player_go_from_the_opening_battle_to_level_3()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessPlay.Run(new LaunchOptions { DataDirectory = dir, Seed = 1, ServicesFile = Playthrough("services.json") },
            File.ReadAllText(Playthrough("first-minutes.txt")), output, errors);

        Assert.True(code == HeadlessPlay.Ok, $"exit {code}: {errors}");
        // Only the screenshots are left to the window.
        Assert.All(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Contains("screenshots need the window", l));
        var s = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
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
    }
}

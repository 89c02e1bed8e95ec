/*
 * Plays scripted games through the real loading and battle scenes without a window and judges them
 * by their output. Play runs a script in the test's own data folder and returns the exit code, one
 * JSON object for each state command, and the messages for commands that were skipped. Small
 * helpers reduce a state to sorted cells, kinds or visible buttons. Progress stays in the folder,
 * so a second Play in the same test continues the first game unless a level is given.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeBattle.Engine;
using MergeBattle.Game.Scripting;
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.Scripting;

/// <summary>The real battle scene played from scripts, as a designer or a tester plays it.</summary>
public class PlayScriptTests : IDisposable
{
    /// <summary>Ads that are always there at once, so the ad paths can be scripted.</summary>
    private const string ReadyAds = """
        {
          "mediation": { "initDelaySeconds": 0 },
          "formats": {
            "interstitial": { "fillRate": 1, "loadDelaySeconds": 0, "countdownSeconds": 1 },
            "rewarded": { "fillRate": 1, "loadDelaySeconds": 0, "countdownSeconds": 1 },
            "rewardedInterstitial": { "fillRate": 1, "loadDelaySeconds": 0 },
            "banner": { "fillRate": 1, "loadDelaySeconds": 0 }
          },
          "analytics": { "dependencyDelaySeconds": 0 },
          "remoteSettings": { "fetchDelaySeconds": 0 }
        }
        """;

    /// <summary>
    /// xUnit creates a new object for each test, so a test has its own folder and saved game, while
    /// several runs within one test share them.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-script-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The ads manager is static and could remain from an earlier test. The service settings must
    /// be in the folder before the first run.
    /// </summary>
    public PlayScriptTests()
    {
        SDKTamselManager.ResetStatics();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "services.json"), ReadyAds);
    }

    /// <summary>
    /// Runs after each test, also after a failed one. An IOException from a file still in use is
    /// ignored so that it does not count against the test.
    /// </summary>
    public void Dispose()
    {
        SDKTamselManager.ResetStatics();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs one script with a fixed seed, so random choices repeat. Without a level the game starts
    /// from the folder's saved progress, or as a new game if there is none. Skipped commands do not
    /// fail the run: they arrive as text in the third value, which is why many tests compare it
    /// with an empty array.
    /// </summary>
    private (int code, List<JsonElement> states, string[] skipped) Play(string script, int? level = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessPlay.Run(new LaunchOptions { DataDirectory = dir, Seed = 5, Level = level }, script, output, errors);
        var states = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, states, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Sorted, so the tests do not depend on the order in which the game lists its fighters.
    /// </summary>
    private static int[] Cells(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => a.GetProperty("cell").GetInt32()).Order().ToArray();

    private static int[] Kinds(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => a.GetProperty("kind").GetInt32()).Order().ToArray();

    private static string[] Shown(JsonElement s) =>
        s.GetProperty("shown").EnumerateArray().Select(e => e.GetString()!).ToArray();

    // The loading screen hands over to the battle within a second.
    private const string Ready = "run 1\n";

    [Fact]
    public void A_new_game_opens_on_the_opening_battle_with_its_preset_army()
    {
        var (code, states, skipped) = Play(Ready + "state\nbuy melee\n");

        Assert.Equal(0, code);
        var s = states[0];
        Assert.Equal((0, 0), (s.GetProperty("level").GetInt32(), s.GetProperty("phase").GetInt32()));
        Assert.Equal(new[] { 0, 5, 6, 7, 8, 11, 12 }, Cells(s));
        Assert.NotEmpty(s.GetProperty("enemies").EnumerateArray());
        Assert.Contains("StartBtn", Shown(s));
        Assert.DoesNotContain("SpawnMlee", Shown(s));
        Assert.Contains("line 3: skipped \"buy melee\": SpawnMlee is hidden", skipped);
    }

    /// <summary>
    /// The price grows by the factor 1.175: 100, 117 and 138 make 355, which leaves 45 of 400 gold.
    /// The next price, 162, is out of reach, so the ad button takes the place of the buy button.
    /// </summary>
    [Fact]
    public void Three_melee_purchases_on_level_two_leave_45_gold_and_offer_the_ad()
    {
        var (code, states, skipped) = Play(Ready + "buy melee\nbuy melee\nbuy melee\nstate\n", level: 2);

        Assert.Equal((0, Array.Empty<string>()), (code, skipped));
        var s = states[0];
        Assert.Equal((2, 45, 162), (s.GetProperty("level").GetInt32(), s.GetProperty("gold").GetInt32(), s.GetProperty("goldMlee").GetInt32()));
        Assert.Equal(new[] { 1, 1, 1 }, Kinds(s));
        Assert.Contains("MleeAdBtn", Shown(s));
        Assert.DoesNotContain("SpawnMlee", Shown(s));
    }

    /// <summary>
    /// Kind and cell of each fighter, ordered by cell, which makes two boards directly comparable.
    /// </summary>
    private static (int kind, int cell)[] Board(JsonElement s) =>
        s.GetProperty("allies").EnumerateArray().Select(a => (a.GetProperty("kind").GetInt32(), a.GetProperty("cell").GetInt32())).OrderBy(p => p.Item2).ToArray();

    [Fact]
    public void Drags_move_swap_merge_and_return_pieces_as_a_players_finger_would()
    {
        // Fighters are bought onto random free cells; the same seed buys onto the same ones again.
        const string buy = Ready + "buy melee\nbuy melee\nbuy ranged\nstate\n";
        // A first run only to learn where the purchases land. The second run repeats the same
        // commands with the same seed and can therefore name those cells in its drags.
        var bought = Board(Play(buy, level: 2).states[0]);
        var melee = bought.Where(p => p.kind == 1).Select(p => p.cell).ToArray();
        var ranged = bought.Single(p => p.kind == 11).cell;
        var empty = Enumerable.Range(0, 15).First(c => bought.All(p => p.cell != c));

        // One chain of drags, each relying on the board left by the one before. The ranged fighter
        // moves to the empty cell; the two melee fighters merge into kind 2 and open the panel; a
        // drag is refused until ContinueBtn closes it; the same drag then swaps the pieces. The
        // drop at 9 9 returns the piece, and the last drag starts from a cell emptied by the
        // merge.
        var (code, s, skipped) = Play(buy +
            $"drag {ranged} {empty}\nstate\ndrag {melee[0]} {melee[1]}\nrun 0.5\nstate\n" +
            $"drag {empty} {melee[1]}\npress ContinueBtn\nrun 1.5\n" +
            $"drag {empty} {melee[1]}\nstate\ndrag {melee[1]} 9 9\nstate\ndrag {melee[0]} {ranged}\n", level: 2);

        Assert.Equal(0, code);
        Assert.Equal(Sorted((11, empty), (1, melee[0]), (1, melee[1])), Board(s[1]));   // to an empty cell
        Assert.Equal(Sorted((11, empty), (2, melee[1])), Board(s[2]));                  // equal pieces merge on the touched cell
        Assert.Equal(0, s[2].GetProperty("listIdNumber")[0].GetInt32());
        Assert.Equal(new[] { "NewCharacterPanel" }, s[2].GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(Sorted((2, empty), (11, melee[1])), Board(s[3]));                  // unequal pieces swap
        Assert.Equal(Board(s[3]), Board(s[4]));                                         // let go off the board: back to its cell
        Assert.Equal(2, s[4].GetProperty("taken").EnumerateArray().Count(t => t.GetBoolean()));
        Assert.Equal(new[]
        {
            $"line 11: skipped \"drag {empty} {melee[1]}\": the NewCharacterPanel panel covers the board",
            $"line 18: skipped \"drag {melee[0]} {ranged}\": no piece on cell {melee[0]}",
        }, skipped);
    }

    private static (int kind, int cell)[] Sorted(params (int kind, int cell)[] pieces) => pieces.OrderBy(p => p.cell).ToArray();

    /// <summary>
    /// Gold is short after three purchases, so the two further fighters come from the ad alone: 3
    /// become 5 and the gold stays at 45.
    /// </summary>
    [Fact]
    public void A_rewarded_double_purchase_watched_to_the_end_gives_two_fighters()
    {
        var (code, states, skipped) = Play(Ready + "buy melee\nbuy melee\nbuy melee\nstate\nad melee\nad watch\nrun 0.5\nstate\n", level: 2);

        Assert.Equal((0, Array.Empty<string>()), (code, skipped));
        Assert.Equal(3, states[0].GetProperty("allies").GetArrayLength());
        Assert.Equal(5, states[1].GetProperty("allies").GetArrayLength());
        Assert.Equal(45, states[1].GetProperty("gold").GetInt32());
    }

    /// <summary>
    /// On level 1 the free fighter replaces buying, so both buy buttons are hidden and a scripted
    /// purchase is skipped with a message.
    /// </summary>
    [Fact]
    public void The_tutorial_level_gives_its_free_fighter_on_cell_six_and_no_buy_buttons()
    {
        var (code, states, skipped) = Play(Ready + "state\nbuy ranged\n", level: 1);

        Assert.Equal(0, code);
        Assert.Contains(6, Cells(states[0]));
        Assert.DoesNotContain("SpawnMlee", Shown(states[0]));
        Assert.DoesNotContain("SpawnRange", Shown(states[0]));
        Assert.Contains("line 3: skipped \"buy ranged\": SpawnRange is hidden", skipped);
    }

    /// <summary>
    /// A covering panel must block the script as it blocks a finger: the settings command is
    /// skipped and the message names the panel in the way.
    /// </summary>
    [Fact]
    public void An_open_panel_shows_in_the_state_and_keeps_the_boards_buttons_out_of_reach()
    {
        var (code, states, skipped) = Play(Ready + "library\nrun 0.5\nstate\nsettings\n", level: 3);

        Assert.Equal(0, code);
        var s = states[0];
        Assert.Equal(new[] { "CharacterLib" }, s.GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(10, s.GetProperty("library").GetProperty("melee").GetArrayLength());
        Assert.Equal(10, s.GetProperty("library").GetProperty("ranged").GetArrayLength());
        Assert.Equal("line 5: skipped \"settings\": the CharacterLib panel covers it", Assert.Single(skipped));
    }

    /// <summary>
    /// Wins the opening battle and waits 3.5 seconds, enough for the decline button to show. It
    /// ends with a state of its own, so in the tests that use it states[0] is the result screen.
    /// </summary>
    private const string WinOpening = Ready + "start\nuntil result\nrun 3.5\nstate\n";

    /// <summary>
    /// The gold is credited at once, 400 + 100 = 500, while 30 coins are still flying. The reload
    /// to level 1 follows within the next two seconds and must not change the sum.
    /// </summary>
    [Fact]
    public void Winning_the_opening_battle_and_declining_the_wheel_reloads_at_level_one_with_500_gold()
    {
        var (code, states, skipped) = Play(WinOpening + "decline\nrun 0.5\nstate\nrun 2\nstate\n");

        Assert.Equal((0, Array.Empty<string>()), (code, skipped));
        var result = states[0];
        Assert.Equal(2, result.GetProperty("phase").GetInt32());
        Assert.Contains("NothanksBtn", Shown(result));
        Assert.Equal(100, result.GetProperty("goldEarn").GetInt32());
        Assert.Equal(30, states[1].GetProperty("coinsInFlight").GetInt32());
        Assert.Equal(500, states[1].GetProperty("gold").GetInt32());
        var next = states[2];
        Assert.Equal((0, 1, 500), (next.GetProperty("phase").GetInt32(), next.GetProperty("level").GetInt32(), next.GetProperty("gold").GetInt32()));
        Assert.Contains("\"currentLevel\":1", next.GetProperty("record").GetString());
    }

    /// <summary>
    /// The purchase before quitting falls on level 1, where the buy button is hidden, so the second
    /// run must find the full 500 gold. It passes no level, because a given level would bypass the
    /// saved one.
    /// </summary>
    [Fact]
    public void The_next_run_on_the_same_data_folder_continues_the_saved_game()
    {
        Assert.Equal(0, Play(WinOpening + "decline\nrun 2.5\nbuy melee\nquit\n").code);

        var (code, states, _) = Play(Ready + "state\n");

        Assert.Equal(0, code);
        Assert.Equal((1, 500), (states[0].GetProperty("level").GetInt32(), states[0].GetProperty("gold").GetInt32()));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.StartsWith("{\"currentLevel\":1,", prefs.RootElement.GetProperty("strings").GetProperty("PREF_LEVEL_JSON").GetString());
    }

    [Fact]
    public void The_first_look_at_a_loaded_scene_is_the_board_its_start_up_made()
    {
        // First brings the saved game to level 1, so that the run below starts on the tutorial
        // board with its fighter on cell 6.
        Assert.Equal(0, Play(WinOpening + "decline\nrun 2.5\nquit\n").code);

        // No wait after the loading screen, and a look right after a reload: the script sees what
        // the window draws then, the tutorial's board, never the bare scene before its start-up.
        var (code, states, skipped) = Play("state\nbuy melee\nreload\nstate\n");

        Assert.Equal(0, code);
        Assert.Equal(2, states.Count);
        foreach (var s in states)
        {
            Assert.Equal((1, 500), (s.GetProperty("level").GetInt32(), s.GetProperty("gold").GetInt32()));
            Assert.Equal(new[] { 6 }, Cells(s));
            Assert.Equal(new[] { "HandTutorial", "StartBtn" }, Shown(s));
        }
        Assert.Equal("line 2: skipped \"buy melee\": SpawnMlee is hidden", Assert.Single(skipped));
    }

    /// <summary>
    /// The three states are the result, the stopped wheel and the next level. The pay is computed
    /// from the multiplier the wheel reports: 3, for example, must give 400 + 300 = 700 gold.
    /// </summary>
    [Fact]
    public void Claiming_through_a_watched_ad_pays_the_needles_multiplier_once()
    {
        var (code, states, skipped) = Play(WinOpening + "claim\nstate\nad watch\nrun 2.5\nstate\n");

        Assert.Equal((0, Array.Empty<string>()), (code, skipped));
        var multiplier = states[1].GetProperty("wheel").GetProperty("multiplier").GetInt32();
        Assert.InRange(multiplier, 2, 5);
        Assert.Equal(400 + 100 * multiplier, states[2].GetProperty("gold").GetInt32());
        Assert.Equal(1, states[2].GetProperty("level").GetInt32());
    }

    /// <summary>
    /// The hero is kind 20. Its entry in the unannounced list, index 19, becomes 0 and the summon
    /// button disappears, so it cannot be called twice.
    /// </summary>
    [Fact]
    public void The_summon_button_on_level_ten_brings_the_hero_after_a_watched_ad()
    {
        var (code, states, skipped) = Play(Ready + "summon\nad watch\nrun 1\nstate\n", level: 10);

        Assert.Equal((0, Array.Empty<string>()), (code, skipped));
        var s = states[0];
        Assert.Equal(new[] { 20 }, Kinds(s));
        Assert.Equal(0, s.GetProperty("listIdNumber")[19].GetInt32());
        Assert.DoesNotContain("WandaBtn", Shown(s));
    }

    /// <summary>A window left open for a day: the whole game, its battles, the wheel, the ads and the
    /// reloads, must play as in a new session (only the session's own time differs).</summary>
    [Fact]
    public void A_session_a_day_old_plays_the_game_exactly_as_a_fresh_one()
    {
        // Covers a claimed win, a second battle with a decline, purchases and a third battle. The
        // four state commands, the first of them inside WinOpening, give the count checked below.
        const string script = WinOpening + "claim\nad watch\nrun 2.5\nstate\nstart\nuntil result\nrun 3.5\nstate\ndecline\nrun 2.5\nbuy melee\nbuy ranged\nstart\nuntil result\nstate\n";
        var fresh = PlayAged(script, 0);
        var old = PlayAged(script, 86_400);

        Assert.Equal(4, fresh.Count);
        Assert.Equal(fresh, old);
    }

    /// <summary>
    /// Plays a script after the clock has been moved on by age seconds. It builds the host itself
    /// because the skip has to happen between creating the world and loading the first scene. Each
    /// age has its own folder, so the second run does not pick up the first one's saved game.
    /// </summary>
    private List<string> PlayAged(string script, double age)
    {
        SDKTamselManager.ResetStatics();
        var folder = Path.Combine(dir, "aged-" + age);
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(dir, "services.json"), Path.Combine(folder, "services.json"));
        var launch = new LaunchOptions { DataDirectory = folder, Seed = 5 };
        var output = new StringWriter();
        using (var host = new HeadlessHost(new WorldOptions { DataDirectory = folder, Seed = 5 }, 1f / ScriptPlayer.FramesPerSecond))
        {
            GameSetup.RegisterScenes(host.World, launch);
            var player = new ScriptPlayer(host.World, ScriptParser.Parse(script), output, TextWriter.Null, HeadlessPlay.EnemyTemplates(launch));
            // Before the first scene loads, so that all of its timers start from the late clock.
            host.Clock.Skip(age);
            host.World.Scenes.LoadNow(GameSetup.FirstScene(launch));
            while (player.BeforeFrame()) host.Step();
            Assert.Equal(0, player.ExitCode);
        }
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            var state = JsonNode.Parse(line)!.AsObject();
            // The session time differs by the skipped seconds by design; with it removed, the
            // remaining text must match exactly.
            state.Remove("time");
            return state.ToJsonString();
        }).ToList();
    }

    /// <summary>
    /// A shortest path from a new game to the result, with phase going from 0 before the battle to
    /// 2 after it. It does not depend on who wins.
    /// </summary>
    [Fact]
    public void Pressing_start_on_the_opening_battle_ends_in_a_result()
    {
        var (code, states, _) = Play(Ready + "start\nuntil result\nstate\n");

        Assert.Equal(0, code);
        Assert.Equal(2, states[0].GetProperty("phase").GetInt32());
    }
}

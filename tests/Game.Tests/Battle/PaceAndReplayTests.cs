/*
 * Runs one scripted battle headless at three speeds and compares the event texts it leaves. Play
 * builds a world on the temporary folder, hooks a Recorder to the static BattleTrace.Observer and
 * steps frames until the script is done. Each run yields two texts, the live battle and its
 * replay, besides the JSON states the script prints. The test checks those states, plays the kept
 * battle file from the same folder in the simulator, and finally holds all six texts against the
 * first.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Progress;
using MergeBattle.Game.Scripting;
using Tamsel.SDK;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>The speed buttons and the replay only change how a battle is watched: the real battle
/// scene, a full board against level 12, gives the same trace at ×1, ×2 and ×4 and again as a
/// replay from the result screen, and the replay leaves the saved game as it was.</summary>
public class PaceAndReplayTests : IDisposable
{
    private static readonly string FullBoard = BuildBoard();
    private static readonly MergeBattle.Game.Content.FighterContent Shipped = MergeBattle.Game.Content.FighterContent.Load(ContentPaths.BuiltIn);
    /// <summary>
    /// A fresh name for each instance, so runs side by side do not share saved files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mb-pace-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The SDK's state is static and outlives a test, so it is reset here as well as in Dispose.
    /// </summary>
    public PaceAndReplayTests()
    {
        SDKTamselManager.ResetStatics();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        SDKTamselManager.ResetStatics();
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Fifteen pieces of both lines and every grade band, level 12.
    private static string BuildBoard()
    {
        // Fifteen ids to go with the fifteen positions below; change both counts together. They
        // are written with a decimal part, 10 as 10.0.
        int[] kinds = [10, 20, 9, 19, 8, 18, 7, 17, 6, 16, 5, 15, 4, 14, 3];
        // Fills columns of three, 1.1 apart: i = 7 gives x = 2 * 1.1 = 2.2 and y = 1 * 1.1 = 1.1.
        // The invariant culture keeps a decimal comma out of the JSON.
        var pos = string.Join(",", Enumerable.Range(0, 15).Select(i => $"{{\"x\":{(i / 3 * 1.1f).ToString("R", CultureInfo.InvariantCulture)},\"y\":{(i % 3 * 1.1f).ToString("R", CultureInfo.InvariantCulture)}}}"));
        return "{\"currentLevel\":12,\"check\":0,\"TotalGold\":5000,\"GoldEarn\":500.0,\"GoldMlee\":300.0,\"GoldRange\":300.0,\"TotalGoldEarn\":100,\"TotalGoldSpent\":0,"
            + $"\"PosUnitOnField\":[{pos}],\"IdNewCharacter\":[{string.Join(",", Enumerable.Repeat(0, 20))}],\"id\":[{string.Join(",", kinds.Select(k => k + ".0"))}]}}";
    }

    /// <summary>Every event of the battle on the scene's clock, the battle's fighters named by side
    /// and place in their roster at the start.</summary>
    private sealed class Recorder : IBattleObserver
    {
        /// <summary>
        /// One text per battle in the order they began: the live one first, then the replay.
        /// </summary>
        public readonly List<StringBuilder> Battles = new();
        private readonly Dictionary<Unit, string> names = new();
        private GameController? seen;

        /// <summary>
        /// Starts an event line with the time and type; the caller appends the rest and the line
        /// break. A GameController instance not seen last time means a new battle, which opens a
        /// new text and names the fighters afresh. Names are taken once, at the first event, so
        /// "a3" stays the same fighter after others have left the roster.
        /// </summary>
        private StringBuilder Line(string type)
        {
            var gc = GameController.Instance!;
            if (!ReferenceEquals(gc, seen))
            {
                seen = gc;
                names.Clear();
                Battles.Add(new StringBuilder());
                for (var i = 0; i < gc.Allies.Count; i++) names[gc.Allies[i]] = "a" + i;
                for (var i = 0; i < gc.Enemies.Count; i++) names[gc.Enemies[i]] = "e" + i;
            }
            return Battles[^1].Append(gc.World.Clock.Now.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(type);
        }

        /// <summary>
        /// A hit without a striker, or a fighter that was not in either roster when names were
        /// taken, is written as "-".
        /// </summary>
        private string Name(Unit? u) => u != null && names.TryGetValue(u, out var n) ? n : "-";
        /// <summary>
        /// Round-trip format, so even the smallest difference between two floats shows in the text.
        /// </summary>
        private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

        public void ModeChanged(Unit unit, Unit.UnitFSM to) => Line("mode").Append($" {Name(unit)} {to}\n");
        public void Hit(Unit struck, Unit? striker, bool area, float amount, float hpLeft) => Line("hit").Append($" {Name(struck)} {Name(striker)} {area} {F(amount)} {F(hpLeft)}\n");
        public void Death(Unit unit) => Line("death").Append($" {Name(unit)}\n");
        public void Shot(Unit shooter, Unit target, bool special) => Line("shot").Append($" {Name(shooter)} {Name(target)} {special}\n");
        public void Effect(string name, System.Numerics.Vector3 p) => Line("effect").Append($" {name} {F(p.X)} {F(p.Y)}\n");
    }

    /// <summary>
    /// Plays the script from the full board with a fixed seed and frame length, so that runs differ
    /// only by what the script says. Returns the recorded battles, one JSON element per line
    /// printed, and the error text.
    /// </summary>
    private (Recorder trace, List<JsonElement> states, string errors) Play(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var launch = new LaunchOptions { DataDirectory = dir, Seed = 3 };
        using var host = new HeadlessHost(new WorldOptions { DataDirectory = dir, Seed = 3 }, 1f / ScriptPlayer.FramesPerSecond);
        var world = host.World;
        // Board and observer must be in place before the first scene loads, or the battle would
        // start from other data or lose its first events.
        world.Preferences.SetString(SaveData.PREF_LEVEL_JSON, FullBoard);
        var recorder = new Recorder();
        BattleTrace.Observer = recorder;
        GameSetup.RegisterScenes(world, launch);
        var player = new ScriptPlayer(world, ScriptParser.Parse(script), output, errors, HeadlessPlay.EnemyTemplates(launch));
        world.Scenes.LoadNow(GameSetup.FirstScene(launch));
        while (player.BeforeFrame()) host.Step();
        // The hook is static; left set, it would go on recording battles played later.
        BattleTrace.Observer = null;
        // Clone detaches each element from its JsonDocument, so it does not depend on the
        // document's lifetime.
        var states = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (recorder, states, errors.ToString());
    }

    [Fact]
    public void A_battle_plays_the_same_at_every_speed_and_again_as_its_replay()
    {
        var traces = new List<string>();
        foreach (var speed in new[] { 1, 2, 4 })
        {
            // The script prints six states: 0 after the speed is set, 1 on the result screen, 2
            // during the replay, 3 and 4 while paused, 5 after the replay is over.
            var (trace, states, errors) = Play($"""
                run 1
                start
                speed {speed}
                state
                until result
                run 3
                state
                replay
                run 0.5
                state
                pause
                state
                run 1
                state
                resume
                run 40
                state
                """);
            Assert.Equal("", errors);
            Assert.Equal(speed, states[0].GetProperty("speed").GetInt32());
            // Paused (in the replay), the battle's time stands while frames go on.
            Assert.True(states[3].GetProperty("paused").GetBoolean());
            Assert.Equal(states[3].GetProperty("time").GetDouble(), states[4].GetProperty("time").GetDouble());
            Assert.True(states[4].GetProperty("frame").GetInt32() > states[3].GetProperty("frame").GetInt32());
            // Drops the two paused states, so the last one moves from index 5 to 3.
            states.RemoveRange(3, 2);
            var (during, replaying, after) = (states[2], states[2].GetProperty("replaying").GetBoolean(), states[3]);
            Assert.True(replaying, "the replay plays");
            Assert.Equal(1, during.GetProperty("phase").GetInt32());
            Assert.False(after.GetProperty("replaying").GetBoolean());
            // Nothing paid, saved or raised: the stored game is as the result left it.
            Assert.Equal(states[1].GetProperty("record").GetString(), after.GetProperty("record").GetString());
            Assert.Equal(states[1].GetProperty("level").GetInt32(), after.GetProperty("level").GetInt32());
            Assert.Equal(states[1].GetProperty("gold").GetInt32(), after.GetProperty("gold").GetInt32());
            Assert.Equal(2, trace.Battles.Count);
            traces.Add(trace.Battles[0].ToString());
            traces.Add(trace.Battles[1].ToString());
            // The kept battle in the data folder plays the same battle in the simulator.
            var sim = JsonDocument.Parse(Simulation.BattleSimulation.Run(Simulation.BattleArmies.Load(Path.Combine(dir, KeptBattle.FileName)), Shipped, trace: false)).RootElement;
            Assert.Equal("win", sim.GetProperty("outcome").GetString());
            // The simulator lists fallen allies too, marked as not alive, so only the living are
            // counted against those on the result screen.
            Assert.Equal(states[1].GetProperty("allies").GetArrayLength(), sim.GetProperty("allies").EnumerateArray().Count(a => a.GetProperty("alive").GetBoolean()));
        }
        // Empty or very short texts would also be equal, so the length is checked before the
        // comparison.
        Assert.True(traces[0].Split('\n').Length > 100, "a real battle");
        for (var i = 1; i < traces.Count; i++)
            Assert.True(traces[0] == traces[i], $"trace {i} differs from the first at line {FirstDifference(traces[0], traces[i])}");
    }

    /// <summary>
    /// Gives the zero-based number of the first differing line with both versions. When one text
    /// merely runs on longer, no shared line differs and the line counts are given instead. It is
    /// also called for equal texts, since the assertion's message is built before the check, and
    /// then ends the same way.
    /// </summary>
    private static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (var i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return $"{i}: \"{x[i]}\" / \"{y[i]}\"";
        return $"end ({x.Length} / {y.Length} lines)";
    }
}

using System.Security.Cryptography;
using System.Text;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>Reworking the battle's code must not change one character of what a battle does: the
/// full trace of every shipped battle file and of a few random armies is pinned by its hash, and
/// kept whole in Battle/Traces so a changed battle is shown by the first event that differs.
/// A change to the fighters' data or the battle rules made on purpose updates both here.</summary>
public class TraceTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    public static TheoryData<string, string> Battles => new()
    {
        { "battles/archers.json", "474439a74246afc4946835f1601d026e1de5871a9e4999fdae1e5b10c97392a9" },
        { "battles/demo.json", "402744cc95892e5cb3d0e4ebdedcfd9893bfe82a7b24ec2d4ef30c5b9ef09e7e" },
        { "battles/duel.json", "40941cc3d69ed18c08aeb428631f91b1d50191db4cc0108e8e054e08b5d0e995" },
        { "battles/giants.json", "29c5e444d37ff805fd8c15c05f56fd797631c02e04c252accb3699b529149e46" },
        { "battles/issue-example.json", "bfec1437ace36cde49221d2807d8f51fc0bff7090f6f7eaef30e06b9ac2a6e4d" },
        { "random-5v5-seed101.json", "73d57d821dd7c7fc3a1ef2219e2d3e88e1f962680d75d53142fee4a5d60f5a2a" },
        { "random-15v15-seed202.json", "c033569e4fb0034e7504dc1ac442bf2d83b8240d55c8626930037ce0ad7ad414" },
        { "random-8v12-seed303.json", "e055aa9f893489e407503a5d77c1eda4a7522501178f4c6d70a6f08fbbcabc78" },
        { "random-30v30-seed404.json", "606acc143b3a48363f9cd4de771f917b81fde1478421261c3d362b03c801f4dd" },
        { "random-3v9-seed505.json", "27e25fd61aa953edb741b5945018420070ee3ed737e8b519cc127fe1da4cd16d" },
        // Large enough for the opponents' grid lookup.
        { "random-60v60-seed606.json", "e4403b60753056a758d674eec2eb5f9864b7d430521ec8dc2cc44a03edc318ca" },
        { "random-120v100-seed707.json", "680cec3881882a89bfc7bbfe5b3f13401a8fa87c65cfb95ab188f9277e1346f8" },
    };

    internal static string PathOf(string name) => name.StartsWith("battles/", StringComparison.Ordinal)
        ? Path.Combine(ContentPaths.BuiltIn, name)
        : Path.Combine(AppContext.BaseDirectory, "TraceBattles", name);

    /// <summary>The simulator's printed output: the result line and its line break.</summary>
    public static string Hash(string trace) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(trace + "\n")));

    /// <summary>The hash is the quick check; only a trace that fails it is compared event by event.</summary>
    private static void AssertPlaysAsPinned(string file, string expected, string trace)
    {
        if (Hash(trace) == expected) return;
        Assert.Fail($"{file} plays differently: " + (TraceDifference.First(TraceDifference.Pinned(file), trace) ?? "the hash differs"));
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void Every_battle_plays_exactly_as_before(string file, string expected)
    {
        var trace = BattleSimulation.Run(BattleArmies.Load(PathOf(file)), Shipped, trace: true);
        AssertPlaysAsPinned(file, expected, trace);
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void Every_pinned_trace_is_the_one_its_hash_names(string file, string expected)
    {
        Assert.Equal(expected, Hash(TraceDifference.Pinned(file).TrimEnd('\n')));
    }

    [Fact]
    public void A_changed_battle_is_shown_by_its_first_differing_event()
    {
        var pinned = TraceDifference.Pinned("battles/duel.json");
        var changed = pinned.Replace("\"to\":\"ChaseTarget\"", "\"to\":\"Idle\"");
        var report = TraceDifference.First(pinned, changed);
        Assert.NotNull(report);
        Assert.StartsWith("event 0 of ", report);
        Assert.Contains("\"to\":\"Idle\"", report);
        Assert.Null(TraceDifference.First(pinned, pinned));
    }

    /// <summary>A float clock of the session's age ran out of precision after some 18 hours: the same
    /// battle then hit less often and changed modes on noise. Started a day into the session, or on a
    /// board left open that long, every battle must play exactly as it does in a fresh one.</summary>
    [Theory]
    [MemberData(nameof(Battles))]
    public void A_battle_started_a_day_into_the_session_plays_as_in_a_fresh_one(string file, string expected)
    {
        var sim = BattleSimulation.Prepare(BattleArmies.Load(PathOf(file)), Shipped, trace: true);
        try
        {
            sim.World.Clock.Skip(100_000);
            sim.Play();
            AssertPlaysAsPinned(file, expected, sim.ToJson());
        }
        finally { sim.Dispose(); }
    }

    /// <summary>The simulator makes no effect objects, as nobody sees them; a watched battle makes
    /// them, and their particle bursts draw from the battle's random source. Both must play exactly
    /// as pinned, or the balance the tools measure is not the battle a player sees.</summary>
    [Theory]
    [MemberData(nameof(Battles))]
    public void A_watched_battle_makes_its_effects_and_plays_as_an_unwatched_one(string file, string expected)
    {
        foreach (var watched in new[] { true, false })
        {
            var sim = BattleSimulation.Prepare(BattleArmies.Load(PathOf(file)), Shipped, trace: true);
            try
            {
                sim.Battle.Controller.ShowsEffects = watched;
                var effects = 0;
                sim.Start();
                var limit = (int)Math.Ceiling(sim.Armies.MaxSeconds / BattleSimulation.FrameTime);
                while (!sim.Battle.Ended && sim.Frames < limit)
                {
                    sim.StepFrame();
                    foreach (var o in sim.World.Objects)
                        if (!o.IsTemplate && !o.IsRemoved && (o.Name.StartsWith("Effect ", StringComparison.Ordinal) || o.Name.StartsWith("FireBall ", StringComparison.Ordinal))) effects++;
                }
                sim.Finish();
                AssertPlaysAsPinned(file, expected, sim.ToJson());
                if (watched) Assert.True(effects > 0, file + ": no effect shown");
                else Assert.Equal(0, effects);
            }
            finally { sim.Dispose(); }
        }
    }

    [Fact]
    public void Battles_on_many_threads_at_once_play_as_they_do_alone()
    {
        var table = Battles.Select(row => ((string)row[0], (string)row[1])).ToList();
        var jobs = table.Concat(table).ToList();
        var got = new string[jobs.Count];
        var threads = jobs.Select((job, i) => new Thread(() =>
            got[i] = Hash(BattleSimulation.Run(BattleArmies.Load(PathOf(job.Item1)), Shipped, trace: true)))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(jobs.Select(j => j.Item2), got);
    }
}

/*
 * Runs small battles described in JSON through the battle simulation and checks the JSON report
 * that comes back. Simulate writes the text to a temporary file, loads the armies from it, fights
 * them with the shared shipped fighters and parses the report; Events then picks trace entries of
 * one type out of it. The tests cover repeatability, how a battle ends, the timing of the first
 * blow and the per-fighter overrides under "set". In a "hit" event, "side" and "index" name the
 * fighter struck and "by" the index of the striker.
 */
using System.Text.Json;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Content;

public class SimulatorTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);
    /// <summary>
    /// Length of one simulation step in seconds, used as the allowance for an event that falls on
    /// the next frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// With trace false the report has no "events" property, so a caller that goes on to use Events
    /// must leave trace on.
    /// </summary>
    private static JsonElement Simulate(string json, bool trace = true)
    {
        // A fresh GUID in the name keeps tests running in parallel from overwriting each other's
        // battle.
        var path = Path.Combine(Path.GetTempPath(), "mb-sim-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        // The returned element reads from its JsonDocument, so the document must not be disposed
        // here.
        return JsonDocument.Parse(BattleSimulation.Run(BattleArmies.Load(path), Shipped, trace)).RootElement;
    }

    /// <summary>
    /// Evaluated lazily, and GetProperty throws when the report has no "events", so a missing trace
    /// fails a test instead of looking like an empty one.
    /// </summary>
    private static IEnumerable<JsonElement> Events(JsonElement r, string type) =>
        r.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("type").GetString() == type);

    [Fact]
    public void The_same_file_and_seed_give_the_same_battle_every_time()
    {
        var json = File.ReadAllText(Path.Combine(ContentPaths.BuiltIn, "battles", "demo.json"));
        var path = Path.Combine(Path.GetTempPath(), "mb-sim-demo.json");
        File.WriteAllText(path, json);
        var first = BattleSimulation.Run(BattleArmies.Load(path), Shipped, trace: true);
        // Compares the whole report text, trace included, so a difference in a single event or
        // number fails even when the outcome is the same.
        Assert.Equal(first, BattleSimulation.Run(BattleArmies.Load(path), Shipped, trace: true));
        var r = JsonDocument.Parse(first).RootElement;
        Assert.Contains(r.GetProperty("outcome").GetString(), new[] { "win", "loss" });
        // Seconds are frames / 60, so 2 s must go with 120 frames; rounding absorbs the
        // floating-point error of the product.
        Assert.Equal(r.GetProperty("frames").GetInt32(), (int)Math.Round(r.GetProperty("seconds").GetDouble() * 60));
        // Everything the trace promises shows up in a real fight.
        foreach (var type in new[] { "mode", "hit", "death", "shot", "effect" }) Assert.NotEmpty(Events(r, type));
        Assert.Contains(Events(r, "effect"), e => e.GetProperty("name").GetString() == "HitEffect");
    }

    [Theory]
    [InlineData("""{"allies":[],"enemies":[{"template":0,"x":0,"y":5}]}""", "loss")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0}],"enemies":[]}""", "win")]
    public void An_empty_side_ends_the_battle_when_opponents_are_handed_out(string json, string outcome)
    {
        var r = Simulate(json, trace: false);
        Assert.Equal(outcome, r.GetProperty("outcome").GetString());
        var s = r.GetProperty("seconds").GetDouble();
        // The result is due at 0.6 s, which is 36 frames, and may come one frame later: the
        // accepted range is about 0.6 to 0.617 s.
        Assert.InRange(s, 0.6 - 1e-4, 0.6 + Frame + 1e-4);
        Assert.False(r.TryGetProperty("events", out _));
    }

    [Fact]
    public void A_battle_that_does_not_end_in_time_is_a_timeout()
    {
        // Placed 40 units apart, the two cannot settle the fight within the 2 s limit, and 2 × 60
        // gives the 120 frames expected below.
        var r = Simulate("""{"maxSeconds":2,"allies":[{"kind":1,"x":0,"y":0}],"enemies":[{"template":0,"x":0,"y":40}]}""", trace: false);
        Assert.Equal("timeout", r.GetProperty("outcome").GetString());
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("allies")[0].GetProperty("alive").GetBoolean());
    }

    [Fact]
    public void The_first_blow_lands_on_the_first_frame_after_its_opening()
    {
        // FirstTimeAttack 1 + FirstDelayAttack 0.2: 1.2 s after the fighter first enters Attack.
        var r = Simulate("""
            {"allies":[{"kind":1,"x":0,"y":0,"set":{"FirstTimeAttack":1,"PreTimeAtk":0.4,"FirstDelayAttack":0.2}}],
             "enemies":[{"template":0,"x":0,"y":3,"set":{"MaxHPEnemy":100000,"DamageEnemy":0}}]}
            """);
        // The enemy's huge health and zero damage keep both fighters standing, so nothing cuts the
        // opening short before the blow is measured.
        var entered = Events(r, "mode").First(e => e.GetProperty("side").GetString() == "ally" && e.GetProperty("to").GetString() == "Attack");
        var blow = Events(r, "hit").First(e => e.GetProperty("side").GetString() == "enemy" && e.GetProperty("by").GetInt32() == 0);
        // The mode turns to Attack on arrival; the fighter's first Attack step is the next frame, and
        // the blow falls on the first frame after 1.2 s (72 frames) from that step.
        var firstAttackStep = entered.GetProperty("frame").GetInt32() + 1;
        // 72 frames make up the 1.2 s and the blow needs one more. If Attack is entered on frame
        // 100, the first step is 101 and the blow falls on 174.
        Assert.Equal(73, blow.GetProperty("frame").GetInt32() - firstAttackStep);
        // The ally's overrides change timing alone, so 12 is the damage kind 1 ships with.
        Assert.Equal(12, blow.GetProperty("amount").GetDouble());
    }

    [Fact]
    public void Overrides_reach_the_fighter_and_a_raised_kind_id_shoots_the_special_projectile()
    {
        var r = Simulate("""
            {"seed":7,"allies":[{"kind":1,"x":0,"y":0},{"kind":12,"x":2.2,"y":1.1,"set":{"DamageAlly":40}}],
             "enemies":[{"template":0,"x":2.2,"y":5.5},{"template":12,"x":1.1,"y":6.6,"set":{"MaxHPEnemy":80,"idendify":3.9}}]}
            """);
        var shots = Events(r, "shot").ToList();
        // Index 1 is the second enemy in the list, the one whose "idendify" was raised to 3.9; the
        // ally of kind 12 has no such override and must shoot the ordinary projectile.
        Assert.Contains(shots, s => s.GetProperty("side").GetString() == "enemy" && s.GetProperty("index").GetInt32() == 1 && s.GetProperty("special").GetBoolean());
        Assert.Contains(shots, s => s.GetProperty("side").GetString() == "ally" && !s.GetProperty("special").GetBoolean());
        Assert.Contains(Events(r, "effect"), e => e.GetProperty("name").GetString() == "FireBall");
        var firstOnTheSpecial = Events(r, "hit").First(h => h.GetProperty("side").GetString() == "enemy" && h.GetProperty("index").GetInt32() == 1);
        // Health after the first hit must be 80 minus that hit, which shows the MaxHPEnemy
        // override was the starting health.
        Assert.Equal(80 - firstOnTheSpecial.GetProperty("amount").GetDouble(), firstOnTheSpecial.GetProperty("hp").GetDouble(), 3);
        // "by" is not a number in every hit, and GetInt32 would throw on those, so the kind of
        // value is tested first. Striker 1 is the second ally, whose damage was set to 40.
        Assert.Contains(Events(r, "hit"), h => h.GetProperty("by").ValueKind == JsonValueKind.Number && h.GetProperty("by").GetInt32() == 1
                                               && h.GetProperty("side").GetString() == "enemy" && h.GetProperty("amount").GetDouble() == 40);
    }
}

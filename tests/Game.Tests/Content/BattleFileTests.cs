/*
 * Exercises BattleArmies.Load, which turns a JSON battle file into two armies with a seed and a
 * time limit. Each case writes its text to a new temporary file, loads it and checks either the
 * values read or the BattleFileError thrown. Passing the shipped fighter content as well lets the
 * loader compare a file's overrides with the template's own values, which the last test relies on.
 */
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Tests.Content;

public class BattleFileTests
{
    /// <summary>
    /// A new GUID in each name keeps one load from reading another test's file. The path is
    /// returned because error messages must begin with its file name.
    /// </summary>
    private static string Write(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "mb-battle-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_file_format_reads_seed_limit_places_and_overrides()
    {
        var a = BattleArmies.Load(Write("""
            {"seed":7,"maxSeconds":30,
             "allies":[{"kind":1,"x":0,"y":0},{"kind":12,"x":2.2,"y":1.1,"set":{"DamageAlly":40,"Power":3}}],
             "enemies":[{"template":12,"x":1.1,"y":6.6,"set":{"MaxHPEnemy":80,"idendify":3.9}}]}
            """));
        Assert.Equal((7, 30f, 2, 1), (a.Seed, a.MaxSeconds, a.Allies.Count, a.Enemies.Count));
        Assert.Equal((12, 2.2f, 1.1f), (a.Allies[1].Id, a.Allies[1].X, a.Allies[1].Y));
        // Set keeps the raw JSON value, so 3.9 comes back with its fraction.
        Assert.Equal(3.9f, a.Enemies[0].Set["idendify"].GetSingle());
    }

    /// <summary>
    /// Allies are named by kind, counted from 1, and enemies by template, counted from 0. The made
    /// numbers are shared by both sides: 0 on one ally and one enemy is a duplicate, and with two
    /// fighters only 0 and 1 exist, so 2 is past the last.
    /// </summary>
    [Theory]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0}""", "not valid JSON")]
    [InlineData("""[]""", "(top level)")]
    [InlineData("""{"allies":[{"kind":21,"x":0,"y":0}],"enemies":[]}""", "allies[0]: kind")]
    [InlineData("""{"allies":[],"enemies":[{"template":20,"x":0,"y":0}]}""", "enemies[0]: template")]
    [InlineData("""{"allies":[{"kind":1,"y":0}],"enemies":[]}""", "allies[0]: x")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"Speed":3}}],"enemies":[]}""", "allies[0].set: Speed")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"DamageAlly":"lots"}}],"enemies":[]}""", "allies[0].set: DamageAlly: must be a number")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"Power":1.5}}],"enemies":[]}""", "allies[0].set: Power: must be a whole number")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"HpAlly":5}}],"enemies":[]}""", "allies[0].set: HpAlly")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"idendify":3}}],"enemies":[]}""", "allies[0].set: idendify")]
    [InlineData("""{"allies":[],"enemies":[{"template":2,"x":0,"y":0,"set":{"FirePoint":1}}]}""", "enemies[0].set: FirePoint")]
    [InlineData("""{"allies":[],"enemies":[],"maxSeconds":0}""", "maxSeconds")]
    [InlineData("""{"allies":[],"enemies":[],"armies":1}""", "armies: unknown field")]
    [InlineData("""{"allies":[],"enemies":[]}""", "(top level): allies: no fighter on either side")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"made":0}],"enemies":[{"template":0,"x":0,"y":3,"made":0}]}""", "enemies[0]: made: 0 is given to allies[0] too")]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"made":2}],"enemies":[{"template":0,"x":0,"y":3,"made":0}]}""", "allies[0]: made: 2 is past the last")]
    public void A_bad_file_gets_one_line_naming_entry_and_field(string json, string expected)
    {
        var path = Write(json);
        var e = Assert.Throws<BattleFileError>(() => BattleArmies.Load(path));
        // Code that catches ArgumentException must catch this error too, so the base type is part
        // of what is checked.
        Assert.IsAssignableFrom<ArgumentException>(e);
        Assert.StartsWith(Path.GetFileName(path) + ": ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<BattleFileError>(() => BattleArmies.Load("/no/such/armies.json"));
        Assert.Contains("armies.json", e.Message);
    }

    /// <summary>
    /// Loaded once and shared by the cases below as the source of template values.
    /// </summary>
    private static readonly MergeBattle.Game.Content.FighterContent Shipped = MergeBattle.Game.Content.FighterContent.Load(MergeBattle.Game.ContentPaths.BuiltIn);

    // The shipped kinds 1 and 12 wind up before they strike (their PreTimeAtk is above 0).
    [Theory]
    [InlineData("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"PreTimeAtk":0.5,"FirstTimeAttack":0.2}}],"enemies":[]}""", "allies[0].set: FirstTimeAttack")]
    [InlineData("""{"allies":[{"kind":12,"x":0,"y":0,"set":{"FirstTimeAttack":0}}],"enemies":[]}""", "allies[0].set: FirstTimeAttack: FirstTimeAttack (0) must be at least PreTimeAtk")]
    [InlineData("""{"allies":[],"enemies":[{"template":3,"x":0,"y":0,"set":{"PreTimeAtk":9}}]}""", "enemies[0].set: PreTimeAtk")]
    public void A_strike_set_before_its_wind_up_is_refused_against_the_template_too(string json, string expected)
    {
        var path = Write(json);
        // The first case contradicts itself, striking at 0.2 with a wind-up of 0.5. The other two
        // set one field, which clashes with the template's value for the other: 0 is below kind
        // 12's wind-up, and a wind-up of 9 is past template 3's first strike. When only one field
        // is set, the error names that one.
        var e = Assert.Throws<BattleFileError>(() => BattleArmies.Load(path, Shipped));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Both set the right way round is a battle.
        BattleArmies.Load(Write("""{"allies":[{"kind":1,"x":0,"y":0,"set":{"PreTimeAtk":0.1,"FirstTimeAttack":0.2}}],"enemies":[]}"""), Shipped);
    }
}

/*
 * Guards the numbers in the shipped fighter and effect data, and the errors raised when they are
 * broken. Two tests read the Shipped content, loaded once for the class, and check that ids,
 * grades and power keep their order. The others work on a ContentCopy in a temporary folder,
 * damage it there and expect FighterContent.Load to throw a ContentError that names the place.
 */
using System.Text.Json.Nodes;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Tests.Content;

public class FighterContentTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);

    [Fact]
    public void Shipped_enemy_kind_ids_make_every_threshold_mean_something()
    {
        var ids = Shipped.Enemies.Select(e => e.Idendify).ToArray();
        // Melee first, ranged from index 10, each band climbing.
        Assert.All(ids[..10], id => Assert.True(id < 3.0f));
        Assert.All(ids[10..], id => Assert.True(id >= 3.0f));
        // The area-blow melee kind is 2.9 (above 2.9 once widened); the one below it is not.
        Assert.Equal(2.9f, ids[9]);
        // The float 2.9 widens to about 2.9000001, so it passes a double comparison with 2.9 that
        // the exact decimal would fail. Index 8 must stay at or below 2.9, or it would count as an
        // area-blow kind too.
        Assert.True((double)ids[9] > 2.9 && (double)ids[8] <= 2.9);
        Assert.Contains(3.1f, ids);
        // Plain shooters below 3.5, area strikers from it; exactly 3.85 still shoots plain ones.
        Assert.Contains(ids[10..], id => id < 3.5f);
        Assert.Contains(3.85f, ids);
        Assert.Contains(ids, id => id > 3.85f);
        // A ranged enemy's projectile must agree with its id: 3.85 itself needs a plain one
        // because the comparison is strict, while 3.9 would need a special one.
        Assert.All(Shipped.Enemies.Where(e => e.IsRanged), e => Assert.Equal(e.Idendify > 3.85f, Shipped.Projectiles[e.Projectile!].Special));
    }

    [Fact]
    public void Shipped_grades_climb_so_merging_pays()
    {
        for (var k = 1; k <= 20; k++)
        {
            var a = Shipped.Ally(k);
            Assert.Equal(k <= 10 ? "Hero" : "Archer", a.Tag);
            Assert.Equal(k is 10 or 20 ? 0 : k + 1, a.MergeInto);
            // Kinds 10 and 20 have 0 here, meaning no further grade, so there is nothing to
            // compare them with.
            if (a.MergeInto == 0) continue;
            var b = Shipped.Ally(a.MergeInto);
            Assert.True(b.Strength > 4 * a.Strength, $"kind {b.Id} against {a.Id}");
            Assert.True(b.Look.Size >= a.Look.Size && b.Look.Armour >= a.Look.Armour, $"look of kind {b.Id} must not shrink");
        }
        // Index 10 opens the ranged band, so its power is not compared with that of index 9; power
        // has to climb only inside each band.
        for (var t = 1; t < 20; t++)
            if (t != 10) Assert.True(Shipped.Enemies[t].Power > Shipped.Enemies[t - 1].Power);
        Assert.Equal(40, Shipped.Allies.Concat(Shipped.Enemies).Select(f => f.Name).Distinct().Count());
    }

    /// <summary>
    /// Each row gives the file, the edit, and the entry and field the error must name. Ally entries
    /// are named by id, one above the array index (index 2 is ally 3), while enemies are named by
    /// index. The two edits expected at the top level are reported against the whole list, not one
    /// fighter.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string> Breakages => new()
    {
        { "fighters.json", n => n["allies"]![2]!["mergeInto"] = 5, "ally 3", "mergeInto" },
        { "fighters.json", n => n["allies"]![9]!["mergeInto"] = 11, "ally 10", "mergeInto" },
        { "fighters.json", n => n["allies"]![12]!["tag"] = "Hero", "ally 13", "tag" },
        { "fighters.json", n => n["allies"]![0]!["stats"]!["DamgeAlly"] = 5, "ally 1.stats", "DamgeAlly" },
        { "fighters.json", n => n["allies"]![0]!["stats"]!["Power"] = 2.5, "ally 1.stats", "Power" },
        { "fighters.json", n => n["allies"]![4]!["stats"]!.AsObject().Remove("attackSpeed"), "ally 5.stats", "attackSpeed" },
        { "fighters.json", n => n["allies"]![3]!["stats"]!["MAXHPAlly"] = 450, "(top level)", "allies" },
        { "fighters.json", n => n["allies"]![0]!["look"]!["weapon"] = "bow", "ally 1.look", "weapon" },
        { "fighters.json", n => n["allies"]![18]!["projectile"] = "orb", "ally 19", "projectile" },
        { "fighters.json", n => n["enemies"]![3]!["idendify"] = 3.2, "enemy 3", "idendify" },
        { "fighters.json", n => n["enemies"]![5]!["stats"]!["Power"] = 1, "(top level)", "enemies" },
        { "fighters.json", n => n["enemies"]![12]!["projectile"] = "lance", "enemy 12", "projectile" },
        { "effects.json", n => n["projectiles"]![0]!["hitEffect"] = "poof", "projectile stone", "hitEffect" },
        { "effects.json", n => n["controller"]!.AsObject().Remove("BloodEf"), "controller", "BloodEf" },
        { "effects.json", n => n["effects"]![1]!["particles"]!["lifetime"] = new JsonArray(0.5, 0.1), "effect blood.particles", "lifetime" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_value_stops_the_load_naming_file_entry_and_field(string file, Action<JsonNode> breakIt, string entry, string field)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, breakIt);
        var e = Assert.Throws<ContentError>(() => FighterContent.Load(copy.Dir));
        Assert.Equal((file, entry, field), (e.File, e.Entry, e.Field));
    }

    [Fact]
    public void A_missing_or_unreadable_file_is_named()
    {
        using var copy = new ContentCopy();
        File.Delete(Path.Combine(copy.Dir, "fighters.json"));
        Assert.Equal("fighters.json", Assert.Throws<ContentError>(() => FighterContent.Load(copy.Dir)).File);
        // fighters.json is still missing from the copy, so this also checks that the damaged
        // effects.json is reported ahead of it.
        File.WriteAllText(Path.Combine(copy.Dir, "effects.json"), "{ \"effects\": [ ");
        Assert.Equal("effects.json", Assert.Throws<ContentError>(() => FighterContent.Load(copy.Dir)).File);
    }
}

using System.Globalization;
using MergeBattle.Game;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

public static class BattleCommands
{
    public static int Simulate(Arguments args, TextWriter stdout)
    {
        args.Expect(1, "--trace", "--content");
        var content = FighterContent.Load(ContentDirectory(args));
        var armies = BattleArmies.Load(args[0]);
        stdout.WriteLine(BattleSimulation.Run(armies, content, args.Flag("--trace")));
        return Program.Ok;
    }

    public static int Check(Arguments args, TextWriter stdout)
    {
        args.Expect(0, "--content");
        var dir = ContentDirectory(args);
        var (c, levelEntries) = ContentCheck.All(dir);
        stdout.WriteLine($"content in {dir} is sound: {c.Allies.Count} allied kinds, {c.Enemies.Count} enemy templates, " +
                         $"{c.Effects.Count} effects, {c.Projectiles.Count} projectiles, {levelEntries} level entries");
        return Program.Ok;
    }

    public static int Report(Arguments args, TextWriter stdout)
    {
        args.Expect(0, "--content");
        var content = FighterContent.Load(ContentDirectory(args));
        stdout.WriteLine($"{"",-4} {"name",-22} {"type",-7} {"kind",5} {"health",8} {"damage",8} {"dps",8} {"power",6} {"vs below",9}");
        Table(stdout, content.Allies, s => s.Id.ToString(CultureInfo.InvariantCulture), s => s.Id.ToString(CultureInfo.InvariantCulture));
        stdout.WriteLine();
        Table(stdout, content.Enemies, s => "#" + s.Id.ToString(CultureInfo.InvariantCulture), s => s.Idendify.ToString("0.0#", CultureInfo.InvariantCulture));
        stdout.WriteLine();
        stdout.WriteLine("vs below: health × damage per second against the grade below (above 4 means two of the lower grade lose to one).");
        return Program.Ok;
    }

    private static void Table(TextWriter o, List<FighterData> list, Func<FighterData, string> id, Func<FighterData, string> kind)
    {
        FighterData? prev = null;
        foreach (var s in list)
        {
            var ratio = prev != null && prev.IsRanged == s.IsRanged && prev.Strength > 0 ? (s.Strength / prev.Strength).ToString("0.00", CultureInfo.InvariantCulture) : "";
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id(s),-4} {s.Name,-22} {(s.IsRanged ? "ranged" : "melee"),-7} {kind(s),5} {s.MaxHp,8:0} {s.Damage,8:0} {s.DamagePerSecond,8:0.0} {s.Power,6} {ratio,9}"));
            prev = s;
        }
    }

    private static string ContentDirectory(Arguments args) => args.Value("--content") ?? ContentPaths.BuiltIn;
}

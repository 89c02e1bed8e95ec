using System.Globalization;
using MergeBattle.Game;
using MergeBattle.Game.Content;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Tools;

public static class BattleCommands
{
    /// <summary>One file prints its result; several files, or a folder's battle files, print one line
    /// each in the order given, the file named first. Battles run on <c>--jobs</c> threads of this
    /// process, each thread's battles one after another in a world reset as new for each, so the
    /// results are those of running them one by one.</summary>
    public static int Simulate(Arguments args, TextWriter stdout)
    {
        args.ExpectAtLeast(1, "--trace", "--content", "--jobs");
        var jobs = Jobs(args.Value("--jobs"));
        if (jobs > 1) CodeWarmer.StartIfArmed();
        var content = ContentAhead.Kept(ContentDirectory(args));
        var files = BattleFiles(args);
        if (files.Count == 1 && !Directory.Exists(args[0]))
        {
            stdout.WriteLine(BattleSimulation.Run(BattleArmies.Load(files[0], content), content, args.Flag("--trace")));
            return Program.Ok;
        }

        // Every file is read first (on the same threads): a broken one is named, after the results
        // and in the order given, and the others still play.
        var armies = new BattleArmies?[files.Count];
        var fault = new string?[files.Count];
        EveryCore.Run(files.Count, jobs, i =>
        {
            try { armies[i] = BattleArmies.Load(files[i], content); }
            catch (BattleFileError e) { fault[i] = e.Message; }
        });
        var faults = fault.OfType<string>().ToList();
        var results = new string?[files.Count];
        var trace = args.Flag("--trace");
        // The battles with the most fighters first, so the last ones to finish are short.
        EveryCore.Run(files.Count, jobs, i =>
        {
            if (armies[i] is { } a) results[i] = BattleSimulation.Run(a, content, trace);
        }, i => armies[i] is { } a ? a.Allies.Count + a.Enemies.Count : 0);
        for (var i = 0; i < files.Count; i++)
        {
            if (results[i] is not { } r) continue;
            // The result object with the file's path as its first field.
            stdout.WriteLine("{\"file\":" + System.Text.Json.JsonSerializer.Serialize(files[i]) + "," + r[1..]);
        }
        stdout.Flush();
        if (faults.Count > 0) throw new BattleFileError(string.Join("; ", faults));
        return Program.Ok;
    }

    private static int Jobs(string? value)
    {
        if (value == null) return 1;
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 1024)
            throw new UsageError($"--jobs must be a whole number from 1 to 1024, not \"{value}\"");
        return n;
    }

    /// <summary>The files named, a folder standing for its *.json files in name order.</summary>
    private static List<string> BattleFiles(Arguments args)
    {
        var files = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var path = args[i];
            if (Directory.Exists(path))
            {
                var inFolder = Directory.GetFiles(path, "*.json");
                Array.Sort(inFolder, StringComparer.Ordinal);
                if (inFolder.Length == 0) throw new UsageError($"the folder \"{path}\" has no battle files (*.json)");
                files.AddRange(inFolder);
            }
            else files.Add(path);
        }
        return files;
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

using MergeBattle.Game.Scripting;

namespace MergeBattle.Bench;

/// <summary>A thousand whole games in one process on one data folder (see <see cref="Soak"/>): every
/// game must end without a fault, and memory must stay flat once the process is warm. Prints the
/// managed heap and resident memory every fifty games; exit 1 on a fault or a heap that keeps growing.</summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var games = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1000;
        var dir = Directory.CreateTempSubdirectory("merge-battle-soak-").FullName;
        Console.WriteLine($"soak: {games} whole games in one process, data folder {dir}");
        try
        {
            var result = Soak.Run(dir, games, sampleEvery: 50, progress: (g, r) =>
            {
                if (r.Memory.Count > 0 && r.Memory[^1].Game == g)
                    Console.WriteLine($"  game {g,5}: level {r.LastLevel,4}, heap {r.Memory[^1].Heap / 1024,7} KiB, resident {r.Memory[^1].Resident / (1024 * 1024),4} MiB, faults {r.Faults.Count}");
            });
            Console.WriteLine($"  {result.Games} games in {result.Elapsed.TotalSeconds:0.0} s, {result.Faults.Count} faults, last level {result.LastLevel}");
            foreach (var f in result.Faults.Take(20)) Console.WriteLine("  fault: " + f);
            // Flat: after the first fifth (warm-up), the heap ends within a quarter of where it stood.
            var warm = result.Memory.Where(m => m.Game > games / 5).ToList();
            var growing = warm.Count >= 2 && warm[^1].Heap > warm[0].Heap * 1.25 + 2 * 1024 * 1024;
            if (growing) Console.WriteLine($"  the heap grew from {warm[0].Heap / 1024} KiB to {warm[^1].Heap / 1024} KiB");
            return result.Faults.Count == 0 && !growing ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace MergeBattle.Tools;

/// <summary>Compiles the battle code on the idle cores while the first core reads the content. The
/// tools compile every method optimised on its first call, and the first battle on every core at
/// once otherwise waits for one compile after another (about a fifth of a second).</summary>
public static class CodeWarmer
{
    // What a battle runs.
    private static readonly string[] Namespaces =
        ["MergeBattle.Engine", "MergeBattle.Game.Battle", "MergeBattle.Game.Simulation", "MergeBattle.Game.Content"];

    private static int armed, started;

    /// <summary>Set by the program's entry for a command that plays on every core (never in a test
    /// that runs a command in its own process).</summary>
    public static void Arm() => Volatile.Write(ref armed, 1);

    /// <summary>Called as such a command starts: compiles on all cores but this one, once, and
    /// returns at once. Started any earlier, the compiling slowed the reading of the command line.</summary>
    public static void StartIfArmed()
    {
        if (Volatile.Read(ref armed) == 1 && Interlocked.Exchange(ref started, 1) == 0) Start(Environment.ProcessorCount - 1);
    }

    private static void Start(int threads)
    {
        if (threads < 1) return;
        // Each thread takes the next type and compiles its methods; listing them is work for them too.
        var types = new Lazy<Type[]>(() => new[] { typeof(Engine.World).Assembly, typeof(Game.Simulation.BattleSimulation).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => Namespaces.Contains(t.Namespace) && !t.ContainsGenericParameters && !t.IsInterface)
            .ToArray());
        var next = -1;
        for (var t = 0; t < threads; t++)
            new Thread(() =>
            {
                // Only a head start: whatever cannot be compiled ahead (a type that does not load, a
                // method the runtime provides) is compiled on its first call as always.
                try
                {
                    var all = types.Value;
                    for (int i; (i = Interlocked.Increment(ref next)) < all.Length;)
                        foreach (var m in all[i].GetMethods(Declared).Cast<MethodBase>().Concat(all[i].GetConstructors(Declared)))
                        {
                            if (m.IsAbstract || m.ContainsGenericParameters) continue;
                            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                            catch (Exception) { }
                        }
                }
                catch (Exception) { }
            }) { IsBackground = true, Name = "warming", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
}

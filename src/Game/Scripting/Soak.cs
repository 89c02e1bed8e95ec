using System.Diagnostics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Scripting;

/// <summary>Whole games played one after another in one process, on one data folder, as a player
/// who never closes the game would: buy, merge, fight, take the wheel's pay, and on to the next
/// battle. Every game is a fresh run of the scripted player; what one leaves behind (memory, files,
/// the save) is what the next starts from, so a leak or a fault that builds up shows.</summary>
public static class Soak
{
    /// <summary>One game: two of each fighter where gold allows, merges of neighbours (an unequal
    /// pair only changes places; a new-fighter popup is closed), the battle, the wheel claimed through its ad (or declined), then the scene's own
    /// reload to the next battle. What a moment does not allow is skipped, as a player would.</summary>
    public const string GameScript = """
        run 1
        rate close
        buy melee
        buy melee
        drag 1 0
        run 1
        press ContinueBtn
        buy ranged
        buy ranged
        drag 4 3
        run 1
        press ContinueBtn
        drag 2 0
        drag 5 3
        drag 7 6
        drag 8 6
        drag 10 9
        drag 11 9
        drag 13 12
        drag 14 12
        drag 6 0
        drag 9 3
        drag 12 0
        run 1
        press ContinueBtn
        run 1
        press ContinueBtn
        run 1
        press ContinueBtn
        state
        start
        until result
        run 1.5
        claim
        run 0.5
        ad watch
        decline
        run 4
        state
        """;

    /// <summary>What a soak found: games played, the faults (one line each), and memory after each sampled game.</summary>
    public sealed class Result
    {
        public int Games { get; set; }
        public List<string> Faults { get; } = new();
        /// <summary>(game, managed heap bytes after a full collection, resident bytes) every <c>sampleEvery</c> games.</summary>
        public List<(int Game, long Heap, long Resident)> Memory { get; } = new();
        public TimeSpan Elapsed { get; set; }
        public int LastLevel { get; set; }
    }

    /// <summary>Plays <paramref name="games"/> games on <paramref name="dataDirectory"/>. A fault is a
    /// game that ended with an exception or a failed action, or whose log tells of a failure.</summary>
    public static Result Run(string dataDirectory, int games, int seed = 1, int sampleEvery = 50, Action<int, Result>? progress = null)
    {
        var actions = ScriptParser.Parse(GameScript);
        var result = new Result();
        var clock = Stopwatch.StartNew();
        for (var g = 1; g <= games; g++)
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            try
            {
                var code = HeadlessPlay.Run(new LaunchOptions { DataDirectory = dataDirectory, Seed = seed + g }, actions, output, errors);
                // The line that failed, not the actions skipped before it.
                if (code != HeadlessPlay.Ok)
                    result.Faults.Add($"game {g}: exit {code}: {OneLine(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "")}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result.Faults.Add($"game {g}: {e.GetType().Name}: {OneLine(e.Message)}");
            }
            foreach (var line in output.ToString().Split('\n'))
                if (line.Contains(" failed", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal))
                    result.Faults.Add($"game {g}: the log tells of a failure: {DebugLog.Escape(line, 200)}");
            if (LastLevel(output.ToString()) is { } level) result.LastLevel = level;
            result.Games = g;
            if (g % sampleEvery == 0 || g == games)
            {
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                result.Memory.Add((g, heap, Process.GetCurrentProcess().WorkingSet64));
            }
            progress?.Invoke(g, result);
        }
        result.Elapsed = clock.Elapsed;
        return result;
    }

    private static int? LastLevel(string output)
    {
        var at = output.LastIndexOf("\"level\":", StringComparison.Ordinal);
        if (at < 0) return null;
        at += "\"level\":".Length;
        var end = at;
        while (end < output.Length && char.IsAsciiDigit(output[end])) end++;
        return int.TryParse(output.AsSpan(at, end - at), out var l) ? l : null;
    }

    private static string OneLine(string s) => DebugLog.Escape(s.Trim(), 300);
}

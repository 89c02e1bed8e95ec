using System.Text;
using System.Text.Json;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Board;
using MergeBattle.Game.Progress;

namespace MergeBattle.Tools;

/// <summary>The saved game of a data folder, for designers and support: look at it, take it out,
/// put a checked one in.</summary>
public static class SaveCommands
{
    /// <summary>
    /// The reader and the writer must use the same key: TryReadPreferences looks it up under
    /// "strings", and Import sets it through the store.
    /// </summary>
    private const string SaveKey = SaveData.PREF_LEVEL_JSON;

    public static int Show(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(0, "--data-dir");
        // On null the reason is already on stderr and code is set, so the caller only has to
        // return.
        var record = StoredRecord(DataDirectory(args), stderr, out var code);
        if (record == null) return code;
        try
        {
            using var doc = JsonDocument.Parse(record);
            // Pretty builds the whole text before anything is printed, so a record is never half
            // shown.
            stdout.WriteLine(Pretty(doc.RootElement));
        }
        catch (JsonException)
        {
            // Shown as it is, so support can still read what is there.
            stdout.WriteLine(record);
            stderr.WriteLine("the stored record is not valid JSON; shown as stored");
            return Program.Failed;
        }
        return Program.Ok;
    }

    public static int Export(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(1, "--data-dir");
        // The swap of the atomic write would put a regular file in place of a pipe or a device the
        // player named; what is there is left as it is.
        if (FileGuard.OutputProblem(args[0]) is { } why)
        {
            stderr.WriteLine($"cannot write \"{DebugLog.Escape(args[0])}\": it {why}; nothing was written");
            return Program.BadInput;
        }
        var record = StoredRecord(DataDirectory(args), stderr, out var code);
        if (record == null) return code;
        try { AtomicFile.Write(args[0], Encoding.UTF8.GetBytes(record)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"cannot write \"{DebugLog.Escape(args[0])}\": {DebugLog.Escape(e.Message)}");
            return Program.Failed;
        }
        stdout.WriteLine($"saved game written to {DebugLog.Escape(args[0])} ({record.Length} characters)");
        return Program.Ok;
    }

    public static int Import(Arguments args, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        args.Expect(1, "--data-dir");
        var dir = DataDirectory(args);
        var shown = DebugLog.Escape(args[0]);
        if (!File.Exists(args[0])) throw new UsageError($"no such file \"{shown}\"");
        // Read as the data kit reads what the game did not write: a regular file, UTF-8 throughout
        // (a replaced byte inside a key would make it a key the game ignores).
        string text;
        try { text = Encoding.UTF8.GetString(DataFile.ReadBytes(args[0])); }
        catch (ContentError e)
        {
            var where = e.Field == "(file)" ? "" : e.Field + ": ";
            stderr.WriteLine($"{shown}: not a saved game: {where}{DebugLog.Escape(e.Problem)}; nothing was stored");
            return Program.BadInput;
        }
        // The game's own rules, the ones its load applies.
        if (SaveRecordCheck.ForImport(text, out var checkedRecord, out var ignored) is { } refused)
        {
            stderr.WriteLine($"{shown}: not a saved game: {DebugLog.Escape(refused)}; nothing was stored");
            return Program.BadInput;
        }
        if (ignored.Count > 0)
            stderr.WriteLine($"{shown}: {(ignored.Count == 1 ? "key" : "keys")} {string.Join(", ", ignored.Select(k => DebugLog.Escape(k, 60)))} not part of a saved game, ignored");
        var record = checkedRecord!;
        // A preference file the game could not read is left alone: storing would set it aside.
        if (!TryReadPreferences(dir, out _, out var problem))
        {
            stderr.WriteLine(problem + "; nothing was stored");
            return Program.Failed;
        }
        Directory.CreateDirectory(dir);
        using var log = new DebugLog(dir, false);
        var store = new PreferenceStore(dir, log);
        store.SetString(SaveKey, record.ToJson());
        store.Flush();
        if (store.IsDirty)
        {
            stderr.WriteLine($"cannot write the preference file in {DebugLog.Escape(dir)} (details in its log)");
            return Program.Failed;
        }
        log.Write("Saved game imported from " + DebugLog.Escape(Path.GetFullPath(args[0])));
        var pieces = record.PosUnitOnField?.Count ?? 0;
        stdout.WriteLine($"saved game stored in {DebugLog.Escape(dir)}: level {record.currentLevel}, gold {record.TotalGold}, " +
                         $"{pieces} {(pieces == 1 ? "fighter" : "fighters")} on the board");
        return Program.Ok;
    }

    // ---- reading the data folder without changing it ----------------------------------------

    internal static string DataDirectory(Arguments args)
    {
        var dir = args.Value("--data-dir") ?? throw new UsageError("--data-dir is required (the game's data folder)");
        if (string.IsNullOrWhiteSpace(dir)) throw new UsageError("--data-dir: the path is empty");
        return Path.GetFullPath(dir);
    }

    private static string? StoredRecord(string dir, TextWriter stderr, out int code)
    {
        code = Program.Failed;
        if (!TryReadPreferences(dir, out var record, out var problem))
        {
            stderr.WriteLine(problem);
            return null;
        }
        if (record == null) stderr.WriteLine($"no saved game in {DebugLog.Escape(dir)}");
        return record;
    }

    /// <summary>Reads the saved game out of the preference file, read-only (the store itself would set
    /// an unreadable file aside). False, with the reason, when the file is there but cannot be read.</summary>
    internal static bool TryReadPreferences(string dir, out string? record, out string? problem)
    {
        record = null;
        problem = null;
        var path = Path.Combine(dir, PreferenceStore.FileName);
        if (!File.Exists(path)) return true;
        try
        {
            using var doc = DataFile.Read(path);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object
                && strings.TryGetProperty(SaveKey, out var value) && value.ValueKind == JsonValueKind.String)
                record = value.GetString();
            return true;
        }
        catch (ContentError e)
        {
            problem = $"{DebugLog.Escape(path)} cannot be read: {e.Field}: {e.Problem}";
            return false;
        }
    }

    private static string Pretty(JsonElement e)
    {
        // The writer must be disposed before the buffer is read: disposing flushes it, and without
        // that the end of the text would be missing.
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            e.WriteTo(w);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

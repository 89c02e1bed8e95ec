namespace MergeBattle.Engine;

/// <summary>Plain diagnostic lines: kept in memory for tests, appended to a log file in the
/// data folder, and echoed to the console when asked. In the file each line starts with its UTC
/// time, and each run begins with a line of its own, so a player's log shows what happened when.</summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "log.txt";
    private const int MemoryLimit = 20000;
    private readonly LinkedList<string> lines = new();
    private readonly StreamWriter? file;
    private readonly object gate = new();
    private bool unflushed;

    public DebugLog(string? dataDirectory, bool console)
    {
        Console = console;
        if (dataDirectory == null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            FilePath = Path.Combine(dataDirectory, FileName);
            file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = false };
            var program = System.Reflection.Assembly.GetEntryAssembly()?.GetName();
            WriteToFile($"---- run started: {program?.Name ?? "?"} {ProgramVersion.Text}, process {Environment.ProcessId} ----");
            unflushed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine("Log file unavailable: " + e.Message);
        }
    }

    public bool Console { get; set; }
    public string? FilePath { get; }
    /// <summary>Raised for every line; hosts and tools may listen.</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        lock (gate)
        {
            lines.AddLast(line);
            if (lines.Count > MemoryLimit) lines.RemoveFirst();
            if (file != null) { WriteToFile(line); unflushed = true; }
        }
        if (Console) System.Console.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    // Under the lock. Formats the time into a stack buffer: logging allocates nothing of its own.
    private void WriteToFile(string line)
    {
        Span<char> stamp = stackalloc char[32];
        DateTime.UtcNow.TryFormat(stamp, out var n, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        file!.Write(stamp[..n]);
        file.Write(' ');
        // A line that holds line breaks (a stack trace) stays one entry: its further lines are indented.
        if (line.Contains('\n')) line = line.Replace("\r\n", "\n").Replace("\n", "\n    ");
        file.WriteLine(line);
    }

    /// <summary>The lines kept in memory, oldest first (the most recent 20,000).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string line)
    {
        lock (gate) return lines.Contains(line);
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }

    public void Flush()
    {
        lock (gate)
        {
            unflushed = false;
            try { file?.Flush(); } catch (IOException) { }
        }
    }

    /// <summary>End of frame: lines written this frame reach the file, so a crash loses none.</summary>
    internal void FlushIfWritten()
    {
        if (unflushed) Flush();
    }

    /// <summary>Text from a file or the player made safe to echo into a line: control characters
    /// and line separators become escapes (so nothing can forge a line of its own), and very long
    /// text is cut.</summary>
    public static string Escape(string? text, int maxLength = 300)
    {
        if (text == null) return "";
        var clean = true;
        foreach (var c in text)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean && text.Length <= maxLength) return text;
        var b = new System.Text.StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var c in text)
        {
            if (b.Length >= maxLength) { b.Append("…"); break; }
            if (!NeedsEscape(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}

namespace MergeBattle.Engine;

/// <summary>Plain diagnostic lines: kept in memory for tests, appended to a log file in the
/// data folder, and echoed to the console when asked. In the file each line starts with its UTC
/// time, and each run begins with a line of its own, so a player's log shows what happened when.</summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "log.txt";
    private const int MemoryLimit = 20000;
    private readonly LinkedList<string> lines = new();
    private StreamWriter? file;
    private readonly object gate = new();
    private bool unflushed;
    private readonly TextWriter? errors;

    /// <param name="errors">Where the log says once that it lost its file (standard error by default).</param>
    public DebugLog(string? dataDirectory, bool console, TextWriter? errors = null)
    {
        Console = console;
        this.errors = errors;
        if (dataDirectory == null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // Appended to, never followed through a link or into a pipe (see FileGuard).
            Open(Content.FileGuard.OpenAppend(FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Lost("cannot be opened", e);
        }
    }

    /// <summary>A log written to <paramref name="stream"/> (a host's own file; tests that need a
    /// file that fails).</summary>
    public static DebugLog ToStream(Stream stream, bool console, TextWriter? errors = null)
    {
        var log = new DebugLog(null, console, errors);
        log.Open(stream);
        return log;
    }

    private void Open(Stream stream)
    {
        file = new StreamWriter(stream) { AutoFlush = false };
        var program = System.Reflection.Assembly.GetEntryAssembly()?.GetName();
        lock (gate) WriteToFile($"---- run started: {program?.Name ?? "?"} {ProgramVersion.Text}, process {Environment.ProcessId} ----");
        unflushed = true;
    }

    /// <summary>The file could not be opened or written (a full disk, a pipe in its place): the game
    /// goes on with the lines in memory and the console, and says so once.</summary>
    private void Lost(string what, Exception e)
    {
        var w = file;
        file = null;
        try { w?.Dispose(); } catch (IOException) { }
        try { (errors ?? System.Console.Error).WriteLine($"{FileName} {what} ({Escape(e.Message)}); the game goes on without its log file"); }
        catch (IOException) { }
    }

    public bool Console { get; set; }
    public string? FilePath { get; }
    /// <summary>Whether lines still reach the log file.</summary>
    public bool HasFile => file != null;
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
        if (Console)
        {
            // A console that cannot be written (a full disk behind it) stops the echo, never the game.
            try { System.Console.WriteLine(FileLine(line)); }
            catch (IOException) { Console = false; }
        }
        LineWritten?.Invoke(line);
    }

    // Under the lock. Formats the time into a stack buffer: logging allocates nothing of its own.
    private void WriteToFile(string line)
    {
        try { WriteStamped(line); }
        catch (IOException e) { Lost("cannot be written", e); }
    }

    private void WriteStamped(string line)
    {
        Span<char> stamp = stackalloc char[32];
        DateTime.UtcNow.TryFormat(stamp, out var n, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        file!.Write(stamp[..n]);
        file.Write(' ');
        file.WriteLine(FileLine(line));
    }

    /// <summary>A line as the file and the console show it. A line that holds line breaks (a stack trace)
    /// stays one entry: its further lines are indented. Any other control character or line separator
    /// is escaped, so no text inside a line can start one of its own.</summary>
    private static string FileLine(string line)
    {
        var plain = true;
        foreach (var c in line)
            if (c == '\n' || NeedsEscape(c) && c != '\t') { plain = false; break; }
        if (plain) return line;
        var b = new System.Text.StringBuilder(line.Length + 16);
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '\r' && i + 1 < line.Length && line[i + 1] == '\n') continue;
            if (c == '\n') b.Append("\n    ");
            else if (c != '\t' && NeedsEscape(c)) b.Append(Escape(c.ToString()));
            else b.Append(c);
        }
        return b.ToString();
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
            try { file?.Flush(); }
            catch (IOException e) { Lost("cannot be written", e); }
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
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
        }
    }
}

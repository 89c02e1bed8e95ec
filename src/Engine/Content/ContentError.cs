namespace MergeBattle.Engine.Content;

/// <summary>A designer data file that is missing or wrong. The message names the file, the entry
/// and the field, so the designer can go straight to it; a fault of the whole file (missing, not
/// UTF-8, not JSON) names the file and, where there is one, the line. Names taken from the file are
/// escaped, so a line break in a field name cannot forge a line of the log.</summary>
public sealed class ContentError(string file, string entry, string field, string problem)
    : Exception(Compose(file, entry, field, problem))
{
    /// <summary>What the entry and the field are called when the whole file is at fault.</summary>
    public const string WholeFile = "(file)";

    private static string Compose(string file, string entry, string field, string problem)
    {
        var text = DebugLog.Escape(file);
        if (entry != WholeFile) text += ": " + DebugLog.Escape(entry);
        if (field != WholeFile) text += ": " + DebugLog.Escape(field);
        return text + ": " + DebugLog.Escape(problem);
    }

    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

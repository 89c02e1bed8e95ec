namespace MergeBattle.Engine.Content;

/// <summary>A designer data file that is missing or wrong. The message names the file, the entry
/// and the field, so the designer can go straight to it. Names taken from the file are escaped,
/// so a line break in a field name cannot forge a line of the log.</summary>
public sealed class ContentError(string file, string entry, string field, string problem)
    : Exception($"{DebugLog.Escape(file)}: {DebugLog.Escape(entry)}: {DebugLog.Escape(field)}: {DebugLog.Escape(problem)}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>Reads a settings file leniently: a wrong field keeps its default and is named in
/// <see cref="Problems"/>, and the rest still applies. Only a file that cannot be read at all (missing,
/// not a regular file, not UTF-8, not JSON, not an object) is a <see cref="ContentError"/>.</summary>
public sealed class SettingsReader
{
    private readonly List<string> problems = new();

    private SettingsReader(string name) => Name = name;

    public string Name { get; }
    /// <summary>One text per wrong or unknown field, with its path ("formats.banner.fillRate …"); names are escaped for the log.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Reads the file at <paramref name="path"/>; <paramref name="read"/> takes the fields it knows from the top level.</summary>
    public static SettingsReader Read(string path, Action<SettingsScope> read) =>
        Read(Path.GetFileName(path), DataFile.ReadBytes(path), read);

    /// <summary>Reads JSON text as if it were the file <paramref name="name"/>.</summary>
    public static SettingsReader ReadText(string name, string text, Action<SettingsScope> read) =>
        Read(name, DataFile.Decode(name, System.Text.Encoding.UTF8.GetBytes(text)), read);

    private static SettingsReader Read(string name, byte[] bytes, Action<SettingsScope> read)
    {
        using var doc = DataFile.Parse(name, bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentError(name, "(top level)", "(file)", "the file must hold one JSON object");
        var r = new SettingsReader(name);
        new SettingsScope(r, doc.RootElement, "").Run(read);
        return r;
    }

    /// <summary>The problems as one log line, or null when there are none.</summary>
    public string? Summary() => problems.Count == 0 ? null : Name + ": " + string.Join("; ", problems);

    internal void Problem(string path, string what) => problems.Add(DebugLog.Escape(path) + " " + what);

    /// <summary>An enumeration value as settings files spell it: "fetchResult": "throttled".</summary>
    public static string ChoiceName<T>(T value) where T : struct, Enum
    {
        var n = value.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }
}

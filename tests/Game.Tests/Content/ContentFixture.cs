using System.Text.Json.Nodes;

namespace MergeBattle.Game.Tests.Content;

/// <summary>A copy of the shipped data files in a temporary folder, for breaking one value at a time.</summary>
public sealed class ContentCopy : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "mb-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        Directory.CreateDirectory(Dir);
        foreach (var f in Directory.GetFiles(ContentPaths.BuiltIn, "*.json")) File.Copy(f, Path.Combine(Dir, Path.GetFileName(f)));
    }

    public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Dir, file)))!;

    public void Edit(string file, Action<JsonNode> change)
    {
        var node = Read(file);
        change(node);
        File.WriteAllText(Path.Combine(Dir, file), node.ToJsonString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

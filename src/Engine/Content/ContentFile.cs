using System.Text.Json;

namespace MergeBattle.Engine.Content;

/// <summary>Reads a JSON data file and checks each value as it is taken, so nothing half-loads.</summary>
public sealed class ContentFile : IDisposable
{
    private readonly JsonDocument doc;

    private ContentFile(string path, JsonDocument doc)
    {
        Path = path;
        this.doc = doc;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public ContentEntry Root => new(this, "(top level)", doc.RootElement);

    /// <summary>Opens a file through <see cref="DataFile"/>: regular, not too big, UTF-8, valid JSON.</summary>
    public static ContentFile Open(string path, int maxBytes = DataFile.MaxBytes) => new(path, DataFile.Read(path, maxBytes));

    /// <summary>Reads JSON text as if it were the file <paramref name="name"/> (tests, text from elsewhere).</summary>
    public static ContentFile Parse(string name, string text) => new(name, DataFile.ParseText(name, text));

    public void Dispose() => doc.Dispose();
}

using MergeBattle.Game;

namespace MergeBattle.Desktop;

/// <summary>The game's font file, read into memory, ready for the atlas. The game ships its own
/// (content/fonts), so text looks the same on every machine and needs no font installed.</summary>
public sealed record FontSource(string Path, byte[] Data)
{
    /// <summary>The font beside the program.</summary>
    public static string Shipped => System.IO.Path.Combine(ContentPaths.BuiltIn, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The shipped font, read; null when it is missing or cannot be read (Raylib's built-in font then draws).</summary>
    public static FontSource? Load(Action<string>? log = null, string? path = null)
    {
        path ??= Shipped;
        try { return new FontSource(path, File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke("Font " + path + " unreadable: " + e.Message);
            return null;
        }
    }
}

/// <summary>A font file and the first atlas of its glyphs (null when the file had none to draw).</summary>
public sealed record PreparedFont(FontSource Source, GlyphAtlas? Atlas) : IDisposable
{
    /// <summary>Frees an atlas that was never shown.</summary>
    public void Dispose() => Atlas?.Dispose();
}

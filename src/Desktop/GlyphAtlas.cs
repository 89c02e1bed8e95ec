using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>A font's glyphs drawn into one picture with its mipmaps, all on the processor, so the
/// first atlas can be made on another thread while the window opens; only <see cref="Upload"/>
/// needs the window. The same steps as Raylib's own font loading, minus the round trip through the
/// graphics driver for the mipmaps.</summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    // Raylib's own spacing between glyphs in the atlas, so filtering never bleeds a neighbour in.
    private const int Padding = 4;
    private readonly int size, count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private GlyphAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
    }

    /// <summary>Draws <paramref name="codepoints"/> of a TrueType or OpenType file at
    /// <paramref name="size"/> pixels; null when the file has no usable glyphs.</summary>
    public static GlyphAtlas? Draw(byte[] file, int size, int[] codepoints)
    {
        if (file.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (image.Data == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) RL.MemFree(recs);
            return null;
        }
        // Text is drawn at many sizes from one atlas: mipmaps keep small text smooth.
        RL.ImageMipmaps(&image);
        return new GlyphAtlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>Sends the picture to the graphics driver (the window's thread, once the window is
    /// open) and hands the glyphs over to the font, which Raylib's UnloadFont frees. Null when the
    /// driver refuses the picture.</summary>
    public Font? Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("the atlas was already uploaded");
        var texture = RL.LoadTextureFromImage(image);
        if (texture.Id == 0) return null;
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        RL.UnloadImage(image);
        image = default;
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null) return;
        RL.UnloadFontData(glyphs, count);
        RL.MemFree(recs);
        RL.UnloadImage(image);
        glyphs = null;
        recs = null;
    }
}

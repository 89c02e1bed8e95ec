/*
 * Tests the text drawer's font from three sides: the shipped file, an atlas that grows as text
 * brings new characters, and an atlas prepared ahead of the window. The window tests open a small
 * hidden Raylib window, create their drawers inside it and close it in a finally block. They share
 * the in-process collection because the window is global to the process.
 */
using System.Numerics;
using MergeBattle.Engine;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop.Tests;

/// <summary>The font atlas starts small and grows once for each character a text brings.</summary>
[Collection(InProcessWindow.Name)]
public class TextAtlasTests
{
    [Fact]
    public void The_shipped_font_is_beside_the_program_with_its_licence_and_draws_its_first_atlas_without_a_window()
    {
        var font = FontSource.Load();
        Assert.NotNull(font);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(font.Path)!, "LICENSE.txt")), "the font's licence is not beside it");
        using var prepared = TextDrawer.Prepare();
        Assert.NotNull(prepared?.Atlas);
    }

    [DisplayFact]
    public void The_atlas_grows_once_for_each_new_character_and_never_for_plain_text()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        // Raylib reads the flags when the window is created, so this has to come before
        // InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 240, "atlas");
        try
        {
            var grown = 0;
            // Growth is counted from the drawer's log lines, so rewording that message breaks the
            // test. The drawer is disposed at the end of the try block, while the window it drew
            // in is still open.
            using var text = new TextDrawer(line => { if (line.StartsWith("Font atlas grown")) grown++; });
            if (text.FontPath == null) return; // the built-in font has a fixed set
            var start = text.GlyphCount;
            // Printable ASCII alone is 95 characters, so the first atlas holds at least that many.
            Assert.InRange(start, 95, 200);
            var m = Matrix3x2.CreateScale(20);
            RL.BeginDrawing();
            text.Draw("Plain words, 123 × 4 …", m, 1, Vector2.Zero, TextAlign.Center, Color.White, Color.Black);
            Assert.Equal((start, 0), (text.GlyphCount, grown));
            text.Draw("Café déjà vu", m, 1, Vector2.Zero, TextAlign.Center, Color.White, null);
            // Only é and à are new, and é occurs twice: two more glyphs, but a single growth for
            // the whole text.
            Assert.Equal((start + 2, 1), (text.GlyphCount, grown));
            text.Draw("déjà café", m, 1, Vector2.Zero, TextAlign.Center, Color.White, null);
            Assert.True(text.Measure("Ωmega", 20).X > 0);
            // The repeated words add nothing, while measuring Ω adds one glyph. Measuring
            // therefore grows the atlas just as drawing does.
            Assert.Equal((start + 3, 2), (text.GlyphCount, grown));
            RL.EndDrawing();
        }
        finally { RL.CloseWindow(); }
    }

    [DisplayFact]
    public void An_atlas_drawn_on_another_thread_before_the_window_opens_matches_one_drawn_in_the_window()
    {
        // The window's start draws the first atlas while the window opens.
        var prepared = Task.Run(() => TextDrawer.Prepare()).Result;
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 240, "atlas");
        try
        {
            using var early = new TextDrawer(null, prepared);
            using var late = new TextDrawer();
            Assert.Equal(late.FontPath, early.FontPath);
            // Without a font file there is no atlas of its own to compare.
            if (early.FontPath == null) return;
            Assert.Equal(late.GlyphCount, early.GlyphCount);
            var (a, b) = (early.Font, late.Font);
            Assert.True(a.Texture.Mipmaps > 1);
            Assert.Equal((b.Texture.Width, b.Texture.Height, b.Texture.Mipmaps), (a.Texture.Width, a.Texture.Height, a.Texture.Mipmaps));
            foreach (var c in "Aag09 ×…★✓")
            {
                Assert.Equal(c, RL.GetGlyphInfo(a, c).Value);
                // Equal rectangles mean that both atlases place each glyph in the same spot, not
                // merely that they hold the same characters.
                Assert.Equal(RL.GetGlyphAtlasRec(b, c), RL.GetGlyphAtlasRec(a, c));
            }
            Assert.Equal(late.Measure("Merge Battle × 2", 40), early.Measure("Merge Battle × 2", 40));
        }
        finally { RL.CloseWindow(); }
    }
}

/// <summary>Tests that open a window in this process take turns: Raylib has one window at a time.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindow
{
    /// <summary>
    /// Shared by the definition and the Collection attributes, so the names cannot drift apart. A
    /// test class that opens a window in this process needs that attribute, or xUnit may run it in
    /// parallel with the others.
    /// </summary>
    public const string Name = "In-process window";
}

/*
 * Pins down the script language that ScriptParser.Parse takes: which words give which ScriptVerb,
 * where their arguments end up in the action, and how a bad line is reported. Each test passes a
 * string straight to Parse and looks at the returned actions or at the ScriptSyntaxError, so no
 * file is read and nothing is played.
 */
using MergeBattle.Game.Scripting;

namespace MergeBattle.Game.Tests.Scripting;

public class ScriptParserTests
{
    /// <summary>
    /// "BUY Ranged" shows that case does not matter, and "  start   # go" that outer spaces and a
    /// trailing comment are dropped.
    /// </summary>
    [Theory]
    [InlineData("buy melee", ScriptVerb.BuyMelee)]
    [InlineData("BUY Ranged", ScriptVerb.BuyRanged)]
    [InlineData("ad melee", ScriptVerb.AdMelee)]
    [InlineData("ad ranged", ScriptVerb.AdRanged)]
    [InlineData("  start   # go", ScriptVerb.Start)]
    [InlineData("until result", ScriptVerb.UntilResult)]
    [InlineData("ad watch", ScriptVerb.AdWatch)]
    [InlineData("ad close", ScriptVerb.AdClose)]
    [InlineData("claim", ScriptVerb.Claim)]
    [InlineData("decline", ScriptVerb.Decline)]
    [InlineData("summon", ScriptVerb.Summon)]
    [InlineData("library", ScriptVerb.Library)]
    [InlineData("settings", ScriptVerb.Settings)]
    [InlineData("sound", ScriptVerb.Sound)]
    [InlineData("rate close", ScriptVerb.RateClose)]
    [InlineData("state", ScriptVerb.State)]
    [InlineData("reload", ScriptVerb.Reload)]
    [InlineData("quit", ScriptVerb.Quit)]
    public void Every_word_reads_as_its_action(string line, ScriptVerb verb)
    {
        var a = Assert.Single(ScriptParser.Parse(line));
        Assert.Equal((1, verb), (a.Line, a.Verb));
    }

    [Fact]
    public void Arguments_are_read_and_line_numbers_count_comments_and_blanks()
    {
        var script = "# a play-through\n\ndrag 7 3\r\ndrag 14 -0.5 2.75\npress ClaimBtn\nrun 1.5\nresize 1280x720\nscreenshot shots/step 1.png\n";
        var a = ScriptParser.Parse(script);

        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, a.Select(x => x.Line));
        // The number of arguments picks the verb: two make a drag from cell to cell, three a drag
        // from a cell to a world point.
        Assert.Equal((ScriptVerb.DragToCell, 7, 3), (a[0].Verb, a[0].Cell, a[0].ToCell));
        Assert.Equal((ScriptVerb.DragToPoint, 14, -0.5f, 2.75f), (a[1].Verb, a[1].Cell, a[1].X, a[1].Y));
        Assert.Equal("ClaimBtn", a[2].Name);
        Assert.Equal(1.5, a[3].Seconds);
        Assert.Equal((1280, 720), (a[4].Width, a[4].Height));
        // A screenshot name may hold a space, while "press Start Button" is refused below.
        Assert.Equal("shots/step 1.png", a[5].Name);
    }

    /// <summary>
    /// Cell 14 is taken above and 15 refused here, which fixes the upper edge of the board. NaN and
    /// Infinity are values .NET can parse, so parsing alone would not refuse them; 1e9 is finite
    /// but out of range.
    /// </summary>
    [Theory]
    [InlineData("jump", 1, "unknown action \"jump\"")]
    [InlineData("state\nbuy", 2, "buy melee or buy ranged")]
    [InlineData("buy melee now", 1, "expected \"buy melee\"")]
    [InlineData("drag 15 3", 1, "\"15\" is not a board cell")]
    [InlineData("drag -1 3", 1, "\"-1\" is not a board cell")]
    [InlineData("drag 3", 1, "drag C1 C2")]
    [InlineData("drag 3 x 1", 1, "\"x\" is not a world coordinate")]
    [InlineData("drag 3 NaN 1", 1, "not a world coordinate")]
    [InlineData("\n\nrun", 3, "run SECONDS")]
    [InlineData("run Infinity", 1, "run SECONDS")]
    [InlineData("run -2", 1, "run SECONDS")]
    [InlineData("run 1e9", 1, "run SECONDS")]
    [InlineData("press", 1, "press NAME")]
    [InlineData("press Start Button", 1, "press NAME")]
    [InlineData("until done", 1, "until result")]
    [InlineData("resize 50x50", 1, "resize WxH")]
    [InlineData("screenshot shot.jpg", 1, ".png")]
    [InlineData("ad now", 1, "ad melee, ad ranged, ad watch or ad close")]
    public void A_malformed_line_is_named_by_its_number(string script, int line, string expected)
    {
        var e = Assert.Throws<ScriptSyntaxError>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith("line " + line + ": ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("run 0", 0)]
    [InlineData("run 0.0", 0)]
    [InlineData("run .5", 0.5)]
    [InlineData("run 2.", 2)]
    [InlineData("run +1", 1)]
    [InlineData("run 1E0", 1)]
    public void Unusual_but_legal_numbers_are_taken(string line, double seconds) =>
        Assert.Equal(seconds, Assert.Single(ScriptParser.Parse(line)).Seconds);

    // Every word that takes a value quotes the bad line short, however long it is.
    [Theory]
    [InlineData("speed ")]
    [InlineData("set ")]
    [InlineData("set volume ")]
    [InlineData("set music ")]
    [InlineData("run ")]
    [InlineData("press a b ")]
    public void A_long_bad_line_is_quoted_short(string start)
    {
        // With 4000 letters the line stays under the 4200 allowed for a line, so the refusal comes
        // from the word's own check and not from the length check.
        var e = Assert.Throws<ScriptSyntaxError>(() => ScriptParser.Parse(start + new string('x', 4000)));
        Assert.True(e.Message.Length < 300, e.Message);
    }
}

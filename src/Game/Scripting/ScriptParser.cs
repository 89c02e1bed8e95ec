/*
 * Turns play-script text into a list of checked ScriptAction records, or throws a
 * ScriptSyntaxError at the first problem. The text comes from a file, a stream or a text reader,
 * all held to one size limit. Parse cuts it into numbered lines, strips comments, refuses control
 * and format characters and hands what is left to ParseLine, which picks the verb and has small
 * helpers check the arguments. Problems with the input as a whole are thrown without a line
 * number, problems in a line with one. No state is kept between calls; the static tables serve
 * both the checks and the error messages.
 */
using System.Globalization;
using System.Text;
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Scripting;

/// <summary>Reads a play script: one action a line, <c>#</c> starts a comment. The whole script is
/// checked before anything runs, so a typo on the last line never leaves a half-played game.</summary>
public static class ScriptParser
{
    public const int CellCount = Board.BoardCells.Count;
    /// <summary>The longest <c>run</c>: a day of play is plenty for any script.</summary>
    public const double MaxRunSeconds = 86400;
    /// <summary>Window sides in pixels, for <c>resize</c> and the window's own size option.</summary>
    public const int MinSide = 100, MaxSide = 16384;

    /// <summary>Every word with what follows it, for the help text and the error messages.</summary>
    public static readonly string[] Words =
    [
        "buy melee", "buy ranged", "ad melee", "ad ranged", "drag C1 C2", "drag C1 X Y", "press NAME", "start",
        "run SECONDS", "until result", "ad watch", "ad close", "claim", "decline", "summon", "library", "settings",
        "sound", "restore", "restore confirm", "restore cancel", "rate close", "resize WxH", "state", "reload", "screenshot PATH", "key NAME", "pad BUTTON", "set SETTING VALUE", "quit",
        "speed N", "pause", "resume", "replay",
    ];

    /// <summary>The settings panel's controls a script can set, by the words it uses: volumes in
    /// percent, the interface size in percent (75 to 200), switches on or off.</summary>
    public static readonly (string word, string control, bool isSwitch)[] Settings =
    [
        ("volume", "MasterVolume", false), ("effects", "EffectsVolume", false), ("music", "MusicToggle", true),
        ("music-volume", "MusicVolume", false), ("interface-size", "InterfaceScale", false), ("colour-safe", "ColourSafe", true),
        ("reduced-motion", "ReducedMotion", true), ("fullscreen", "Fullscreen", true),
    ];

    /// <summary>The keys a script can press, by the names the game knows them by.</summary>
    public static readonly string[] KeyNames =
    [
        .. Enumerable.Range('A', 26).Select(c => ((char)c).ToString()),
        "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine",
        "Enter", "KpEnter", "Space", "Escape", "Tab", "Backspace", "Up", "Down", "Left", "Right", "LeftShift", "RightShift",
        "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12",
    ];

    /// <summary>A script of a whole day's play is far smaller; anything bigger is not a script.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>The longest action is a screenshot's path; a longer line is not an action.</summary>
    public const int MaxLineLength = 4200;
    /// <summary>How much of a bad line a message quotes.</summary>
    private const int QuoteLength = 60;

    /// <summary>Reads a script file: a regular file (never a pipe or a device) of at most
    /// <see cref="MaxBytes"/>, UTF-8. Any other file is a <see cref="ScriptSyntaxError"/> saying what it is.</summary>
    public static string ReadFile(string path)
    {
        // The order of the catches matters: a missing file or folder is also an IOException, so it
        // has to be caught before the general filter, or it would be reported as "cannot be read".
        try { return Text(FileGuard.ReadAll(path, MaxBytes)); }
        catch (FileRefusedException e) { throw new ScriptSyntaxError("is " + FileGuard.Describe(e.Kind)); }
        catch (FileTooBigException) { throw TooBig(); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new ScriptSyntaxError("does not exist"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptSyntaxError("cannot be read: " + DebugLog.Escape(e.Message));
        }
    }

    /// <summary>Reads a script from a stream (standard input) up to the same limit: a device or a
    /// runaway pipe behind it is refused once the limit is passed.</summary>
    public static string Read(Stream input)
    {
        byte[]? bytes;
        try { bytes = FileGuard.ReadUpTo(input, MaxBytes); }
        catch (IOException e) { throw new ScriptSyntaxError("cannot be read: " + DebugLog.Escape(e.Message)); }
        // ReadUpTo signals a stream longer than the limit with null, which becomes the same error
        // that ReadFile gives for a big file.
        return Text(bytes ?? throw TooBig());
    }

    /// <summary>Reads a script from text already decoded (a test's, or a console reader's), up to the same limit.</summary>
    public static string Read(TextReader input)
    {
        // Here the limit counts characters, not bytes. It is tested after each chunk, so an
        // endless reader is dropped at most one chunk (65,536 characters) past the limit.
        var b = new StringBuilder();
        var chunk = new char[64 * 1024];
        int n;
        while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            b.Append(chunk, 0, n);
            if (b.Length > MaxBytes) throw TooBig();
        }
        return b.ToString();
    }

    private static ScriptSyntaxError TooBig() => new($"is more than {MaxBytes / (1024 * 1024)} MB; a play script is at most that");

    private static string Text(byte[] bytes)
    {
        // UTF8.GetString does not throw on bad bytes but puts U+FFFD in their place; Parse looks
        // for that character, so the error can name the line.
        try { return Encoding.UTF8.GetString(DataFile.Decode("script", bytes)); }
        catch (ContentError e) { throw new ScriptSyntaxError(e.Field + ": " + e.Problem); }
    }

    /// <summary>A line as a message quotes it: a short part, escaped, so no byte of it reaches the console raw.</summary>
    public static string Quote(string line) => "\"" + DebugLog.Escape(line, QuoteLength) + "\"";

    /// <summary>Lines end at any line ending: CR LF, LF, a lone CR, and the Unicode ones.</summary>
    private static readonly char[] LineEnds = ['\n', '\r', '\v', '\f', '\u0085', '\u2028', '\u2029'];

    /// <summary>
    /// Returns the actions in script order, each with its line number counted from 1. Blank and
    /// comment-only lines are counted but yield no action, so an empty script gives an empty list.
    /// </summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var n = 0;
        // A byte-order mark that came through a text reader is no part of the first line.
        var at = text.StartsWith('\uFEFF') ? 1 : 0;
        while (at <= text.Length)
        {
            var end = text.IndexOfAny(LineEnds, at);
            if (end < 0) end = text.Length;
            n++;
            var line = text[at..end];
            // CR LF is stepped over as one line end; taken as two, it would double the line
            // numbers in the errors. The length test comes first, so the last line never reads
            // past the end of the text.
            at = end + (end + 1 < text.Length && text[end] == '\r' && text[end + 1] == '\n' ? 2 : 1);
            // The length is checked before the comment is cut off, so a long comment is refused as
            // well.
            if (line.Length > MaxLineLength) throw new ScriptSyntaxError(n, $"the line is {line.Length} characters long; at most {MaxLineLength} ({Quote(line)})");
            // A # cuts the line wherever it stands, as there is no quoting or escape; a screenshot
            // path therefore cannot contain one. The character checks below see only what is left,
            // so they do not apply to comments.
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            foreach (var c in line)
            {
                if (c == '\uFFFD') throw new ScriptSyntaxError(n, $"{Quote(line)} holds text that is not UTF-8; save the script as UTF-8");
                // Format characters, such as a zero-width space, are invisible and would make a
                // word that looks right fail to match. A tab is let through because ParseLine
                // splits on it.
                if (c != '\t' && (char.IsControl(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format))
                    throw new ScriptSyntaxError(n, $"{Quote(line)} holds a control character (U+{(int)c:X4})");
            }
            actions.Add(ParseLine(n, line));
        }
        return actions;
    }

    /// <summary>
    /// Expects a trimmed line that is not empty, so there is at least one word. Only the verb and
    /// the second word used for matching are lowered; arguments are taken from the words as typed.
    /// </summary>
    private static ScriptAction ParseLine(int n, string line)
    {
        // A null separator splits at any white space, and empty entries are dropped, so several
        // spaces or tabs between words count as one.
        var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var verb = w[0].ToLowerInvariant();
        var second = w.Length > 1 ? w[1].ToLowerInvariant() : "";
        // For actions without arguments: the word count must match exactly, so "start now" is
        // refused instead of the extra word being ignored.
        ScriptAction Simple(ScriptVerb v, int words)
        {
            if (w.Length != words) throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"{Usage(verb, second)}\"");
            return new ScriptAction(n, v, line);
        }
        // For a verb with several forms the guarded cases must stay above its plain case, which
        // catches any other second word and lists the valid ones.
        switch (verb)
        {
            case "buy" when second == "melee": return Simple(ScriptVerb.BuyMelee, 2);
            case "buy" when second == "ranged": return Simple(ScriptVerb.BuyRanged, 2);
            case "buy": throw new ScriptSyntaxError(n, $"{Quote(line)}: buy melee or buy ranged");
            case "ad" when second == "melee": return Simple(ScriptVerb.AdMelee, 2);
            case "ad" when second == "ranged": return Simple(ScriptVerb.AdRanged, 2);
            case "ad" when second == "watch": return Simple(ScriptVerb.AdWatch, 2);
            case "ad" when second == "close": return Simple(ScriptVerb.AdClose, 2);
            case "ad": throw new ScriptSyntaxError(n, $"{Quote(line)}: ad melee, ad ranged, ad watch or ad close");
            case "restore" when w.Length == 1: return Simple(ScriptVerb.Restore, 1);
            case "restore" when second == "confirm": return Simple(ScriptVerb.RestoreConfirm, 2);
            case "restore" when second == "cancel": return Simple(ScriptVerb.RestoreCancel, 2);
            case "restore": throw new ScriptSyntaxError(n, $"{Quote(line)}: restore, restore confirm or restore cancel");
            case "rate" when second == "close": return Simple(ScriptVerb.RateClose, 2);
            case "rate": throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"rate close\"");
            case "until" when second == "result": return Simple(ScriptVerb.UntilResult, 2);
            case "until": throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"until result\"");
            case "start": return Simple(ScriptVerb.Start, 1);
            case "claim": return Simple(ScriptVerb.Claim, 1);
            case "decline": return Simple(ScriptVerb.Decline, 1);
            case "summon": return Simple(ScriptVerb.Summon, 1);
            case "library": return Simple(ScriptVerb.Library, 1);
            case "settings": return Simple(ScriptVerb.Settings, 1);
            case "sound": return Simple(ScriptVerb.Sound, 1);
            case "state": return Simple(ScriptVerb.State, 1);
            case "reload": return Simple(ScriptVerb.Reload, 1);
            case "quit": return Simple(ScriptVerb.Quit, 1);
            case "pause": return Simple(ScriptVerb.Pause, 1);
            case "resume": return Simple(ScriptVerb.Resume, 1);
            case "replay": return Simple(ScriptVerb.Replay, 1);
            case "speed":
                // NumberStyles.None takes digits only, so "+2" and "2.0" are refused.
                // BattlePace.Speeds decides which speeds are valid, but the message spells them
                // out, so the two must change together.
                if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var speed) || Array.IndexOf(Battle.BattlePace.Speeds, speed) < 0)
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"speed N\" with N 1, 2 or 4");
                // The speed travels in Cell, not in Value or Seconds.
                return new ScriptAction(n, ScriptVerb.Speed, line) { Cell = speed };
            case "press":
                if (w.Length != 2) throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"press NAME\" (one object name)");
                // The name keeps its case and must be a single word, so an object with a space in
                // its name cannot be given.
                return new ScriptAction(n, ScriptVerb.Press, line) { Name = w[1] };
            case "run":
                // The finite test is needed because "NaN" parses as a double and passes both range
                // comparisons. Fractions and exponents are accepted: "0.5" or "1e3".
                if (w.Length != 2 || !double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                    || !double.IsFinite(s) || s < 0 || s > MaxRunSeconds)
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"run SECONDS\" with SECONDS from 0 to {MaxRunSeconds}");
                return new ScriptAction(n, ScriptVerb.Run, line) { Seconds = s };
            case "drag":
                // The word count alone tells the two forms apart: three words end on a cell, four
                // on a world point.
                if (w.Length == 3)
                    return new ScriptAction(n, ScriptVerb.DragToCell, line) { Cell = CellOf(n, line, w[1]), ToCell = CellOf(n, line, w[2]) };
                if (w.Length == 4)
                    return new ScriptAction(n, ScriptVerb.DragToPoint, line) { Cell = CellOf(n, line, w[1]), X = Coordinate(n, line, w[2]), Y = Coordinate(n, line, w[3]) };
                throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"drag C1 C2\" or \"drag C1 X Y\"");
            case "key":
                if (w.Length != 2 || KeyName(w[1]) is not { } key)
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"key NAME\" with a key such as Enter, Space, Escape, Tab, Up, Down, Left, Right, A to Z or F1 to F12");
                return new ScriptAction(n, ScriptVerb.Key, line) { Name = key };
            case "pad":
                if (w.Length != 2 || !Gamepad.TryParse(w[1], out var button))
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"pad BUTTON\" with a button of {string.Join(", ", Enum.GetNames<PadButton>())}, LB or RB");
                // Stores the enum's own name for the button, whatever spelling was typed.
                return new ScriptAction(n, ScriptVerb.Pad, line) { Name = button.ToString() };
            case "set":
                return SetAction(n, line, w);
            case "resize":
                if (w.Length != 2 || !TryParseSize(w[1], out var width, out var height))
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"resize WxH\" with sides from {MinSide} to {MaxSide} pixels");
                return new ScriptAction(n, ScriptVerb.Resize, line) { Width = width, Height = height };
            case "screenshot":
                // Takes the rest of the line instead of w[1], so a path may hold spaces:
                // "screenshot my shots/a.png" gives "my shots/a.png".
                var path = line["screenshot".Length..].Trim();
                if (path.Length == 0 || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"screenshot PATH\" with a path ending in .png");
                return new ScriptAction(n, ScriptVerb.Screenshot, line) { Name = path };
            default:
                throw new ScriptSyntaxError(n, $"unknown action {Quote(line)} (actions: {string.Join(", ", Words)})");
        }
    }

    /// <summary>
    /// Replaces the script's word with the control's name and scales the value: "set volume 50%"
    /// gives MasterVolume and 0.5, "set interface-size 125" gives InterfaceScale and 1.25, "set
    /// music off" gives MusicToggle and 0.
    /// </summary>
    private static ScriptAction SetAction(int n, string line, string[] w)
    {
        var known = string.Join(", ", Settings.Select(x => x.word));
        if (w.Length != 3) throw new ScriptSyntaxError(n, $"{Quote(line)}: expected \"set SETTING VALUE\" (settings: {known})");
        var i = Array.FindIndex(Settings, x => x.word.Equals(w[1], StringComparison.OrdinalIgnoreCase));
        if (i < 0) throw new ScriptSyntaxError(n, $"{Quote(line)}: no setting {Quote(w[1])} (settings: {known})");
        var (word, control, isSwitch) = Settings[i];
        float value;
        if (isSwitch)
        {
            // NaN marks a word that is neither on nor off; it needs IsNaN, since NaN is not equal
            // even to itself.
            value = w[2].ToLowerInvariant() switch { "on" => 1, "off" => 0, _ => float.NaN };
            if (float.IsNaN(value)) throw new ScriptSyntaxError(n, $"{Quote(line)}: {word} is on or off");
        }
        else
        {
            // The percent sign is optional but must touch the number: "50 %" makes a fourth word,
            // which the count above refuses.
            var text = w[2].TrimEnd('%');
            var (min, max) = word == "interface-size" ? (75, 200) : (0, 100);
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent < min || percent > max
                || (word == "interface-size" && percent % 25 != 0))
                throw new ScriptSyntaxError(n, word == "interface-size"
                    ? $"{Quote(line)}: the interface size is 75, 100, 125, 150, 175 or 200 (percent)"
                    : $"{Quote(line)}: {word} is a percentage from 0 to 100");
            value = percent / 100f;
        }
        return new ScriptAction(n, ScriptVerb.Set, line) { Name = control, Value = value };
    }

    /// <summary>
    /// Matches without regard to case and returns the spelling in KeyNames, so "key esc" and "key
    /// ESCAPE" both store "Escape". Null means an unknown key; digits go by name, so "1" is unknown
    /// and "one" is "One".
    /// </summary>
    private static string? KeyName(string word)
    {
        if (word.Equals("esc", StringComparison.OrdinalIgnoreCase)) return "Escape";
        if (word.Equals("return", StringComparison.OrdinalIgnoreCase)) return "Enter";
        foreach (var k in KeyNames)
            if (k.Equals(word, StringComparison.OrdinalIgnoreCase)) return k;
        return null;
    }

    /// <summary>
    /// The first match in Words wins: "start now" finds "start" by equality, "buy melee 2" finds
    /// "buy melee" by prefix. A verb with no entry is returned as it is.
    /// </summary>
    private static string Usage(string verb, string second)
    {
        foreach (var u in Words)
            if (u == verb || u.StartsWith(verb + " " + second, StringComparison.Ordinal)) return u;
        return verb;
    }

    private static int CellOf(int n, string line, string word)
    {
        // No test for negative cells is needed: NumberStyles.None allows no sign, so "-1" already
        // fails to parse, as does a number too big for an int.
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var c) || c >= CellCount)
            throw new ScriptSyntaxError(n, $"{Quote(line)}: {Quote(word)} is not a board cell (0 to {CellCount - 1})");
        return c;
    }

    private static float Coordinate(int n, string line, string word)
    {
        // Without the finite test "NaN" would pass, since comparing it with 1000 is false. The
        // invariant culture makes the point the decimal sign on any machine, and "1,5" is refused.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || MathF.Abs(v) > 1000)
            throw new ScriptSyntaxError(n, $"{Quote(line)}: {Quote(word)} is not a world coordinate (a number from -1000 to 1000)");
        return v;
    }

    /// <summary>
    /// Accepts "1280x720" or "1280X720", with both sides in the MinSide to MaxSide range. The sizes
    /// are valid only when it returns true: "50x720" returns false yet leaves 50 and 720 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}

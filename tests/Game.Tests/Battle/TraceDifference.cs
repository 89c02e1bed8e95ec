using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>The pinned traces behind the hashes (Battle/Traces, one gzip'd file a battle, written by
/// <c>battle simulate --trace FILE | gzip -9 -n</c>), and where a new trace first parts from one.</summary>
public static class TraceDifference
{
    /// <summary>The pinned trace of a battle of <see cref="TraceTests.Battles"/>, as the simulator prints it.</summary>
    public static string Pinned(string battle)
    {
        var name = Path.GetFileNameWithoutExtension(battle) + ".trace.gz";
        using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "Traces", name));
        using var unzip = new GZipStream(file, CompressionMode.Decompress);
        using var text = new StreamReader(unzip, Encoding.UTF8);
        return text.ReadToEnd();
    }

    /// <summary>The first event (or summary field) where <paramref name="actual"/> differs from
    /// <paramref name="expected"/>, with both sides; null when they are the same.</summary>
    public static string? First(string expected, string actual)
    {
        using var a = JsonDocument.Parse(expected);
        using var b = JsonDocument.Parse(actual);
        var want = a.RootElement.GetProperty("events").EnumerateArray().ToList();
        var got = b.RootElement.TryGetProperty("events", out var e) ? e.EnumerateArray().ToList() : [];
        for (var i = 0; i < Math.Min(want.Count, got.Count); i++)
            if (want[i].GetRawText() != got[i].GetRawText())
                return $"event {i} of {want.Count} differs\n  pinned: {want[i].GetRawText()}\n  now:    {got[i].GetRawText()}" +
                       (i > 0 ? $"\n  after:  {want[i - 1].GetRawText()}" : "");
        if (want.Count != got.Count)
            return $"{want.Count} events pinned, {got.Count} now; the first one more: " +
                   (want.Count > got.Count ? "pinned " + want[got.Count].GetRawText() : "now " + got[want.Count].GetRawText());
        foreach (var field in a.RootElement.EnumerateObject())
        {
            if (field.Name == "events") continue;
            var now = b.RootElement.TryGetProperty(field.Name, out var v) ? v.GetRawText() : "(missing)";
            if (now != field.Value.GetRawText()) return $"the events agree, \"{field.Name}\" differs\n  pinned: {field.Value.GetRawText()}\n  now:    {now}";
        }
        return expected.TrimEnd('\n') == actual.TrimEnd('\n') ? null : "the same events and fields, written differently";
    }
}

/*
 * Runs the battle simulator through the program's command line entry point and compares a
 * multi-file run with single-file runs of the same battles. Run feeds arguments to Program.Run
 * with in-memory writers and hands back exit code, output and errors, so no child process is
 * started. The tests cover output order and content with one and eight jobs, a batch with one
 * unusable file, and job counts that are refused.
 */
using System.Text.Json;
using MergeBattle.Game;

namespace MergeBattle.Tools.Tests;

/// <summary>Several battles at once, in one process: each plays exactly as it does alone.</summary>
public class ManyBattlesTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private static string Battles => Path.Combine(ContentPaths.BuiltIn, "battles");

    [Theory]
    [InlineData("1")]
    [InlineData("8")]
    public void A_folder_plays_every_file_in_name_order_as_each_plays_alone(string jobs)
    {
        // Twice over, so several threads play at once even with few files.
        var (code, stdout, stderr) = Run("battle", "simulate", Battles, Battles, "--trace", "--jobs", jobs);
        Assert.Equal((0, ""), (code, stderr));
        // Ordinal order compares character codes, so the expected sequence does not shift with the
        // machine's culture.
        var files = Directory.GetFiles(Battles, "*.json").Order(StringComparer.Ordinal).ToList();
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(files.Count * 2, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var file = files[i % files.Count];
            var alone = Run("battle", "simulate", file, "--trace").stdout.TrimEnd('\n');
            // A batch line is the single-file object with a file key put first. Dropping the
            // opening brace of alone lets its remaining text follow the new key and comma.
            Assert.Equal("{\"file\":" + JsonSerializer.Serialize(file) + "," + alone[1..], lines[i]);
        }
    }

    [Fact]
    public void A_broken_file_is_named_after_the_others_have_played()
    {
        var bad = Path.Combine(Path.GetTempPath(), "mb-many-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(bad, """{ "allies": [ { "kind": 99, "x": 0, "y": 0 } ], "enemies": [] }""");
        try
        {
            var duel = Path.Combine(Battles, "duel.json");
            var (code, stdout, stderr) = Run("battle", "simulate", duel, bad, "--jobs", "2");
            Assert.Equal(2, code);
            // The good battle still yields its one line although the exit code is 2.
            Assert.StartsWith("{\"file\":", Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Contains(Path.GetFileName(bad), stderr);
            Assert.Contains("kind", stderr);
        }
        finally { File.Delete(bad); }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("many")]
    public void A_wrong_job_count_is_refused(string jobs)
    {
        var (code, _, stderr) = Run("battle", "simulate", Battles, "--jobs", jobs);
        Assert.Equal(2, code);
        Assert.Contains("--jobs must be a whole number", stderr);
    }
}

/*
 * Kills a child process that writes preferences at random moments, and checks that the file it
 * leaves is readable and never goes back to an older value. Each round starts PrefsWriter on the
 * same folder, waits for its ready line, kills it, then opens the folder with a PreferenceStore in
 * this process. The number read becomes the floor for the next round, so the rounds depend on
 * their order.
 */
using System.Diagnostics;
using System.Text.Json;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public sealed class PrefsCrashTests : IDisposable
{
    private readonly string dir = TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    private Process StartWriter()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_whole_old_or_new_file()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var last = 0;
        var path = Path.Combine(dir, PreferenceStore.FileName);
        for (var round = 0; round < 24; round++)
        {
            using var writer = StartWriter();
            var ready = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("ready " + last, ready);
            await Task.Delay(random.Next(0, 60));
            writer.Kill();
            await writer.WaitForExitAsync();

            var what = $"(seed {seed}, round {round})";
            // A missing file is accepted only while last is 0; once a value has been read back,
            // the file must stay.
            if (!File.Exists(path)) { Assert.Equal(0, last); continue; }
            // Parsed before the store opens it, because the store sets an unreadable file aside
            // and starts empty.
            using (JsonDocument.Parse(File.ReadAllBytes(path))) { }
            var log = new DebugLog(null, false);
            var store = new PreferenceStore(dir, log);
            Assert.True(log.Lines.Count == 0, string.Join(" ", log.Lines) + " " + what);
            var n = store.GetInt("n");
            Assert.True(n >= last, $"went back from {last} to {n} {what}");
            // The keys must agree on one write: for n = 5 the float must be 2.5 and the text
            // TextFor(5).
            Assert.Equal(n / 2f, store.GetFloat("half"));
            Assert.Equal(PrefsWriter.Program.TextFor(n), store.GetString("text"));
            last = n;
        }
        // Slow disks write less often; one whole write is still needed for the kills to prove anything.
        Assert.True(last > 0, "the writer never wrote; the kills proved nothing");
    }
}

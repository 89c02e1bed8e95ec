using System.Runtime.CompilerServices;

namespace MergeBattle.Tests;

/// <summary>The cache folder of a test run. The desktop game keeps its start records and
/// checked-data records in the user's cache; whatever these tests start (the program itself, a
/// tool that starts it, its host in-process) keeps them here instead. One folder for the whole
/// run, so a later start finds what an earlier one kept, as a player's would; removed at the end.</summary>
internal static class TestCache
{
    public static string Folder { get; private set; } = "";

    // Before any test: programs started later inherit the setting, and the in-process host reads it.
    [ModuleInitializer]
    internal static void Install()
    {
        Folder = Directory.CreateTempSubdirectory("merge-battle-tests-cache-").FullName;
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}

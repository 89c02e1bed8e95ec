using MergeBattle.Engine;

namespace MergeBattle.PrefsWriter;

/// <summary>Writes the preference store as fast as it can, so a test can kill it mid-write.
/// Each version n is recognisable from its own content.</summary>
public static class Program
{
    /// <summary>The text stored with version n: its length rises and wraps, so files grow and shrink.</summary>
    public static string TextFor(int n) => n + ":" + new string((char)('a' + n % 26), n * 997 % 40000);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter DATA_DIR");
            return 2;
        }
        var log = new DebugLog(null, false);
        var store = new PreferenceStore(args[0], log);
        if (log.Lines.Count > 0)
        {
            Console.WriteLine("unreadable: " + log.Lines[0]);
            return 3;
        }
        var n = store.GetInt("n");
        Console.WriteLine("ready " + n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetFloat("half", n / 2f);
            store.SetString("text", TextFor(n));
            store.Flush();
        }
    }
}

namespace MergeBattle.Desktop;

/// <summary>Exit codes of the program.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    /// <summary>Content errors, no window, a failed screenshot, a crash in a scripted run.</summary>
    public const int Failure = 1;
    /// <summary>A bad option or value on the command line.</summary>
    public const int Usage = 2;
}

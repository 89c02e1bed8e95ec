namespace MergeBattle.Game.Scripting;

/// <summary>A line of a play script that is not an action, or a file that is not a script (line 0).</summary>
public sealed class ScriptSyntaxError : Exception
{
    public ScriptSyntaxError(int line, string message) : base("line " + line + ": " + message) => Line = line;

    /// <summary>The whole script is wrong: the message reads after the script's name ("is a pipe, …").</summary>
    public ScriptSyntaxError(string message) : base(message) { }

    public int Line { get; }
}

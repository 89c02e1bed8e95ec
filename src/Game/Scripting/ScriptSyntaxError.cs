namespace MergeBattle.Game.Scripting;

/// <summary>A line of a play script that is not an action.</summary>
public sealed class ScriptSyntaxError(int line, string message) : Exception("line " + line + ": " + message)
{
    public int Line { get; } = line;
}

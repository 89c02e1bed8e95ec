using MergeBattle.Engine;
using MergeBattle.Engine.Content;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Scripting;

/// <summary>Plays a script on the real game without a window, at a fixed 60 frames a second.</summary>
public static class HeadlessPlay
{
    public const int Ok = 0, Failed = 1, BadInput = 2;

    /// <summary>Checks the whole script, then plays it. The exit code: 0 played, 1 an action failed,
    /// 2 a malformed script (one line on <paramref name="errors"/> names the line).</summary>
    public static int Run(LaunchOptions launch, string script, TextWriter output, TextWriter errors, string scriptName = "actions")
    {
        List<ScriptAction> actions;
        try { actions = ScriptParser.Parse(script); }
        catch (ScriptSyntaxError e)
        {
            errors.WriteLine(scriptName + " " + DebugLog.Escape(e.Message, 500));
            return BadInput;
        }
        return Run(launch, actions, output, errors);
    }

    /// <summary>Plays actions already read and checked.</summary>
    public static int Run(LaunchOptions launch, IReadOnlyList<ScriptAction> actions, TextWriter output, TextWriter errors)
    {

        if (launch.DataDirectory != null && FileGuard.FolderProblem(launch.DataDirectory) is { } problem)
        {
            errors.WriteLine(problem);
            return BadInput;
        }
        using var host = new HeadlessHost(new WorldOptions
        {
            DataDirectory = launch.DataDirectory,
            Seed = launch.Seed,
            PreferencesInMemory = launch.Level != null,
        }, 1f / ScriptPlayer.FramesPerSecond);
        var world = host.World;
        GameSetup.RegisterScenes(world, launch);
        Interface.PlayKeys.AddTo(world);
        // Listening from before the scene is built, so the first state line has the start-up's log.
        var player = new ScriptPlayer(world, actions, output, errors, EnemyTemplates(launch));
        world.Scenes.LoadNow(GameSetup.FirstScene(launch));
        while (player.BeforeFrame()) host.Step();
        try { output.Flush(); }
        catch (IOException e)
        {
            try { errors.WriteLine("the state lines cannot be written: " + DebugLog.Escape(e.Message)); } catch (IOException) { }
            return Failed;
        }
        return player.ExitCode;
    }

    /// <summary>The enemy templates' names in data order, so the state line can name each fighter's template.</summary>
    public static IReadOnlyList<string> EnemyTemplates(LaunchOptions launch) =>
        FighterContent.Kept(ContentPaths.Resolve(launch)).Enemies.Select(e => e.Name).ToList();
}

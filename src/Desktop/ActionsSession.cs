using MergeBattle.Engine;
using MergeBattle.Game;
using MergeBattle.Game.Scripting;
using RL = Raylib_cs.Raylib;

namespace MergeBattle.Desktop;

/// <summary>A play script run in the window: the same player as the headless tool, with real
/// screenshots and a real window size.</summary>
public sealed class ActionsSession : IScriptDevices
{
    private readonly ScriptPlayer player;
    private readonly List<string> pendingShots = new();

    public ActionsSession(World world, DesktopOptions options, TextWriter output, TextWriter errors)
    {
        player = new ScriptPlayer(world, options.Actions!, output, errors,
            HeadlessPlay.EnemyTemplates(options.ToLaunchOptions()), this);
    }

    public int ExitCode => player.ExitCode;

    /// <summary>Queues this frame's input; false when the script is over.</summary>
    public bool BeforeFrame() => player.BeforeFrame();

    /// <summary>This frame takes a screenshot (asked for by the actions just done).</summary>
    public bool ShotPending => pendingShots.Count > 0;

    /// <summary>Takes the screenshots asked for, from the frame just drawn; false when one failed.</summary>
    public bool AfterDraw(Func<string, bool> capture)
    {
        var ok = true;
        foreach (var path in pendingShots) ok &= capture(path);
        pendingShots.Clear();
        return ok;
    }

    // The picture is the next frame drawn, once the actions before it have taken effect.
    string? IScriptDevices.Screenshot(string path)
    {
        pendingShots.Add(Path.GetFullPath(path));
        return null;
    }

    void IScriptDevices.Resize(int width, int height) => RL.SetWindowSize(width, height);
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Scripting;

/// <summary>Plays a script as a player would: every action is a press, a drag or a wait through the
/// engine's pointer input, one frame at a time. The host asks it before every frame what to do;
/// the same player runs headless and in the window.</summary>
public sealed class ScriptPlayer
{
    public const int FramesPerSecond = 60;
    /// <summary>Game seconds <c>until result</c> waits for the battle to end.</summary>
    public const double ResultTimeout = 300;
    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 12;

    private readonly World world;
    private readonly IReadOnlyList<ScriptAction> actions;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly IScriptDevices? devices;
    private readonly GameStateLine state;
    private IEnumerator<bool>? current;
    private int next;
    private int loadingFrames;
    /// <summary>Frames the loading screen may take before the script starts anyway.</summary>
    private const int MaxLoadingFrames = 10 * FramesPerSecond;

    public ScriptPlayer(World world, IReadOnlyList<ScriptAction> actions, TextWriter output, TextWriter errors,
        IReadOnlyList<string> enemyTemplates, IScriptDevices? devices = null)
    {
        this.world = world;
        this.actions = actions;
        this.output = output;
        this.errors = errors;
        this.devices = devices;
        state = new GameStateLine(world, enemyTemplates);
    }

    public bool Finished { get; private set; }
    /// <summary>0 when the script ran to its end or to <c>quit</c>; 1 when an action failed.</summary>
    public int ExitCode { get; private set; }
    /// <summary>Actions skipped because a player could not have done them then.</summary>
    public int Skipped { get; private set; }

    /// <summary>Call before every frame: queues this frame's input. False when the script is over
    /// and no more frames are wanted.</summary>
    public bool BeforeFrame()
    {
        // A launch opens on the loading screen; a script begins where the player begins, on the
        // scene it leads to.
        if (next == 0 && current == null && world.Scenes.ActiveName == Scenes.LoadingScreenScene.Name && loadingFrames++ < MaxLoadingFrames)
            return true;
        while (!Finished)
        {
            if (current == null)
            {
                if (next >= actions.Count) { Finished = true; break; }
                current = Perform(actions[next++]).GetEnumerator();
            }
            if (current.MoveNext()) return true;
            current.Dispose();
            current = null;
        }
        return false;
    }

    // ---- the actions -----------------------------------------------------------------------

    private IEnumerable<bool> Perform(ScriptAction a) => a.Verb switch
    {
        ScriptVerb.BuyMelee => Press(a, "SpawnMlee"),
        ScriptVerb.BuyRanged => Press(a, "SpawnRange"),
        ScriptVerb.AdMelee => Press(a, "MleeAdBtn"),
        ScriptVerb.AdRanged => Press(a, "RangeAdBtn"),
        ScriptVerb.Start => Press(a, "StartBtn"),
        ScriptVerb.Claim => Press(a, "ClaimBtn"),
        ScriptVerb.Decline => Press(a, "NothanksBtn"),
        ScriptVerb.Summon => Press(a, "WandaBtn"),
        ScriptVerb.Library => Press(a, "LibBtn"),
        ScriptVerb.Settings => Press(a, "SettingBtn"),
        ScriptVerb.Sound => Press(a, "SoundBtn"),
        ScriptVerb.RateClose => Press(a, "LaterBtn"),
        ScriptVerb.Restore => Press(a, "RestoreBtn"),
        ScriptVerb.RestoreConfirm => Press(a, "RestoreYesBtn"),
        ScriptVerb.RestoreCancel => Press(a, "RestoreNoBtn"),
        ScriptVerb.Press => Press(a, a.Name),
        ScriptVerb.DragToCell => Drag(a, BoardPieces.CellPosition(a.ToCell)),
        ScriptVerb.DragToPoint => Drag(a, new Vector3(a.X, a.Y, 0)),
        ScriptVerb.Run => Frames((int)Math.Round(a.Seconds * FramesPerSecond)),
        ScriptVerb.UntilResult => UntilResult(a),
        ScriptVerb.AdWatch => WatchAd(a),
        ScriptVerb.AdClose => CloseAd(a),
        ScriptVerb.State => Do(() => Print(a, state.Build())),
        ScriptVerb.Reload => Reload(),
        ScriptVerb.Quit => Do(() => Finished = true),
        ScriptVerb.Resize => Do(() => Resize(a.Width, a.Height)),
        ScriptVerb.Screenshot => Screenshot(a),
        ScriptVerb.Key => Key(a.Name),
        ScriptVerb.Set => Set(a),
        ScriptVerb.Pad => Pad(Enum.Parse<PadButton>(a.Name)),
        ScriptVerb.Speed => SetSpeed(a, a.Cell),
        ScriptVerb.Pause => SetPaused(a, true),
        ScriptVerb.Resume => SetPaused(a, false),
        ScriptVerb.Replay => Press(a, "ReplayBtn"),
        _ => Do(() => Skip(a, "not an action")),
    };

    private static IEnumerable<bool> Do(Action action)
    {
        action();
        yield break;
    }

    private static IEnumerable<bool> Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return true;
    }

    // Standard output on a full disk or a closed pipe ends the script with one line, never the program.
    private void Print(ScriptAction a, string line)
    {
        try { output.WriteLine(line); }
        catch (IOException e) { Fail(a, "the state line cannot be written: " + e.Message); }
    }

    private void Tell(string line)
    {
        try { errors.WriteLine(line); }
        catch (IOException) { }
    }

    private void Skip(ScriptAction a, string why)
    {
        Skipped++;
        Tell($"line {a.Line}: skipped {ScriptParser.Quote(a.Text)}: {DebugLog.Escape(why)}");
    }

    private void Fail(ScriptAction a, string why)
    {
        Tell($"line {a.Line}: {ScriptParser.Quote(a.Text)} failed: {DebugLog.Escape(why)}");
        ExitCode = 1;
        Finished = true;
    }

    private LocalAdScreen? AdScreen => ServicesBootstrap.LocalOf(world)?.Screen;

    private IEnumerable<bool> Press(ScriptAction a, string name)
    {
        var control = GameControls.Find(world, name);
        var why = GameControls.WhyNotPressable(world, control, name);
        if (why != null)
        {
            Skip(a, why);
            yield break;
        }
        foreach (var f in Click(control!)) yield return f;
    }

    /// <summary>A setting changed on its control in the open settings panel, as a finger would: a
    /// switch tapped when it is not already so, a slider tapped where its value lies.</summary>
    private IEnumerable<bool> Set(ScriptAction a)
    {
        var control = GameControls.Find(world, a.Name);
        var why = GameControls.WhyNotPressable(world, control, a.Name);
        if (why != null) { Skip(a, why); yield break; }
        if (control!.GetComponent<Toggle>() is { } toggle)
        {
            if (toggle.IsOn == a.Value > 0.5f) yield break;
            foreach (var f in Click(control)) yield return f;
            yield break;
        }
        if (control.GetComponent<Slider>() is not { } slider) { Skip(a, $"{a.Name} is not a setting"); yield break; }
        var target = a.Name == "InterfaceScale" ? Array.IndexOf(Interface.PlayerSettingsView.Sizes, a.Value) : a.Value;
        var k = slider.MaxValue == slider.MinValue ? 0 : (target - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        var r = world.Ui.ScreenRectOf(control);
        var p = new Vector2(r.X + r.Z * Math.Clamp(k, 0, 1), world.Screen.Height - (r.Y + r.W / 2));
        world.Input.Press(p);
        yield return true;
        world.Input.Release(p);
        yield return true;
    }

    /// <summary>Presses the speed button until it shows the speed asked for.</summary>
    private IEnumerable<bool> SetSpeed(ScriptAction a, int speed)
    {
        for (var i = 0; i < BattlePace.Speeds.Length && BattlePace.Of(world) is { } pace && pace.Speed != speed; i++)
        {
            var before = pace.Speed;
            foreach (var f in Press(a, "SpeedBtn")) yield return f;
            // Skipped (no battle on): one line says why, not three.
            if (pace.Speed == before) yield break;
        }
    }

    /// <summary>Presses the pause button if the battle is not already as asked.</summary>
    private IEnumerable<bool> SetPaused(ScriptAction a, bool paused)
    {
        if (BattlePace.Of(world) is { } pace && pace.Paused == paused)
        {
            Skip(a, paused ? "the battle is already paused" : "the battle is not paused");
            yield break;
        }
        foreach (var f in Press(a, "PauseBtn")) yield return f;
    }

    /// <summary>Down for a frame, then up: a short press of the key, as a player's.</summary>
    private IEnumerable<bool> Key(string name)
    {
        world.Input.KeyDown(name);
        yield return true;
        world.Input.KeyUp(name);
        yield return true;
    }

    /// <summary>The same for a controller's button, through the engine's pad as a real pad feeds it.</summary>
    private IEnumerable<bool> Pad(PadButton button)
    {
        world.Input.Pad.Down(button);
        yield return true;
        world.Input.Pad.Up(button);
        yield return true;
    }

    private IEnumerable<bool> Click(GameObject control)
    {
        var p = world.Ui.ClickPointOf(control);
        world.Input.Press(p);
        yield return true;
        world.Input.Release(p);
        yield return true;
    }

    private IEnumerable<bool> Drag(ScriptAction a, Vector3 to)
    {
        var cam = world.Rendering.MainCamera;
        var piece = BoardPieces.On(world, a.Cell);
        if (cam == null) { Skip(a, "the scene has no camera"); yield break; }
        if (piece == null) { Skip(a, $"no piece on cell {a.Cell}"); yield break; }
        if (AdScreen?.IsFullScreenShowing == true) { Skip(a, "a full-screen ad covers the game"); yield break; }
        if (GamePanels.Covering(world, null) is { } panel) { Skip(a, $"the {panel} panel covers the board"); yield break; }
        // Grab the piece by the middle of where the pointer takes it, and keep that grip all the way.
        var from = piece.Transform.Position;
        var grip = BoardPieces.Grip(piece);
        Vector2 Screen(Vector3 p) => cam.WorldToScreenPoint(p + grip).XY();
        world.Input.Press(Screen(from));
        yield return true;
        for (var i = 1; i <= DragFrames; i++)
        {
            world.Input.Move(Screen(Vector3.Lerp(from, to, (float)i / DragFrames)));
            yield return true;
        }
        world.Input.Release(Screen(to));
        yield return true;
    }

    private IEnumerable<bool> UntilResult(ScriptAction a)
    {
        var startTime = world.Clock.TimeAsDouble;
        var frames = 0;
        while (true)
        {
            var gc = GameController.Instance;
            if (gc.Alive() && gc.canMove == 2) yield break;
            // An ad left open stops the game clock; real time bounds the wait as well.
            if (world.Clock.TimeAsDouble - startTime >= ResultTimeout || frames >= 2 * ResultTimeout * FramesPerSecond)
            {
                Fail(a, $"no result after {ResultTimeout} s of game time");
                yield break;
            }
            frames++;
            yield return true;
        }
    }

    private IEnumerable<bool> WatchAd(ScriptAction a)
    {
        var screen = AdScreen;
        if (screen == null || !screen.IsFullScreenShowing) { Skip(a, "no full-screen ad is showing"); yield break; }
        var ad = screen.Current;
        // Watched to the end: the countdown runs out and the close control is there.
        while (screen.Current == ad && (screen.CountdownRemaining > 0 || screen.CloseControl == null)) yield return true;
        if (screen.Current != ad || screen.CloseControl == null) yield break;
        foreach (var f in Click(screen.CloseControl)) yield return f;
        yield return true; // the ad network's notifications arrive in the next frame
    }

    private IEnumerable<bool> CloseAd(ScriptAction a)
    {
        var screen = AdScreen;
        if (screen == null || !screen.IsFullScreenShowing) { Skip(a, "no full-screen ad is showing"); yield break; }
        var close = screen.CloseControl;
        if (close == null) { Skip(a, "the ad cannot be closed yet"); yield break; }
        foreach (var f in Click(close)) yield return f;
        // Leaving a rewarded ad early asks first; the script means it.
        if (screen.ConfirmCloseControl is { } confirm)
            foreach (var f in Click(confirm)) yield return f;
        yield return true;
    }

    private IEnumerable<bool> Reload()
    {
        world.Scenes.LoadScene(world.Scenes.ActiveName);
        yield return true;
    }

    private void Resize(int width, int height)
    {
        if (devices != null) devices.Resize(width, height);
        else
        {
            world.Screen.Width = width;
            world.Screen.Height = height;
        }
    }

    private IEnumerable<bool> Screenshot(ScriptAction a)
    {
        if (devices == null) { Skip(a, "screenshots need the window (run the script in the desktop game with --actions)"); yield break; }
        var why = devices.Screenshot(a.Name);
        if (why != null) { Fail(a, why); yield break; }
        yield return true; // the picture is of the frame drawn now
    }
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Scripting;

/// <summary>Finds the game's controls by name and tells whether a player could press one now.
/// Scripts and keyboard shortcuts share it, so both refuse what a finger could not do.</summary>
public static class GameControls
{
    /// <summary>The control a player would press by that name: the heads-up display's field of that
    /// name first, else the first live object so named, preferring one that is shown.</summary>
    public static GameObject? Find(World world, string name)
    {
        var hud = HudControl(name);
        if (hud != null) return hud;
        GameObject? hidden = null;
        foreach (var obj in world.Objects)
        {
            if (obj.IsRemoved || obj.Name != name) continue;
            if (obj.ActiveInHierarchy && obj.GetComponent<Selectable>() != null) return obj;
            hidden ??= obj;
        }
        return hidden;
    }

    /// <summary>The heads-up display's object of that field name, while the display is up.</summary>
    public static GameObject? HudControl(string name)
    {
        var gui = GameGuiManager.Instance;
        return gui.Alive() && GameStateLine.Read(gui, name) is GameObject o && o.Alive() ? o : null;
    }

    /// <summary>Why a player could not press the control now; null when they could.</summary>
    public static string? WhyNotPressable(World world, GameObject? control, string name)
    {
        if (control == null) return $"there is no control named {name}";
        var screen = ServicesBootstrap.LocalOf(world)?.Screen;
        if (screen != null && screen.IsFullScreenShowing && RootOf(control) != RootOf(screen.GameObject))
            return "a full-screen ad covers the game";
        if (GamePanels.Covering(world, control) is { } panel) return $"the {panel} panel covers it";
        if (!control.ActiveInHierarchy) return $"{name} is hidden";
        var selectable = control.GetComponent<Selectable>();
        if (selectable == null) return $"{name} is not a control";
        if (!selectable.Interactable || !selectable.IsActiveAndEnabled) return $"{name} is not interactable";
        var r = world.Ui.ScreenRectOf(control);
        var centre = new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
        if (r.Z <= 0 || r.W <= 0 || centre.X < 0 || centre.Y < 0 || centre.X > world.Screen.Width || centre.Y > world.Screen.Height)
            return $"{name} is outside the window";
        return null;
    }

    public static GameObject RootOf(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }
}

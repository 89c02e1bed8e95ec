using System.Runtime.CompilerServices;
using MergeBattle.Engine;

namespace MergeBattle.Game.Scripting;

/// <summary>The panels that open over the board, by the component that owns each, its panel field
/// and the operation its own close button calls. The topmost comes first.</summary>
public static class GamePanels
{
    private static readonly (string owner, string panel, string close)[] All =
    [
        ("SaveRestore", "RestorePanel", "Cancel"),
        ("NewCharacterEffect", "NewCharacterPanel", "ExitPopUp"),
        ("RateUsControl", "RateUsPanel", "Close"),
        ("LibraryArmyManager", "CharacterLib", "ExitCharacterLib"),
        ("SoundSetting", "Setting", "Continue"),
    ];

    /// <summary>The panel fields of the panels now shown, sorted; null when the scene has none of them.</summary>
    public static List<string>? Shown(World world)
    {
        List<string>? shown = null;
        for (var i = 0; i < All.Length; i++)
        {
            var (_, panel, _) = All[i];
            var c = Owner(world, i);
            if (c == null) continue;
            shown ??= new List<string>();
            if (IsOpen(c, panel)) shown.Add(panel);
        }
        shown?.Sort(StringComparer.Ordinal);
        return shown;
    }

    /// <summary>Closes the topmost open panel as its close button would; false when none is open.</summary>
    public static bool CloseTop(World world)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var (_, panel, close) = All[i];
            var c = Owner(world, i);
            if (c == null || !IsOpen(c, panel)) continue;
            var method = c.GetType().GetMethod(close, Type.EmptyTypes);
            if (method == null) continue;
            method.Invoke(c, null);
            return true;
        }
        return false;
    }

    /// <summary>The topmost open panel's object; null when none is open.</summary>
    public static GameObject? TopOpen(World world)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var c = Owner(world, i);
            if (c != null && IsOpen(c, All[i].panel)) return (GameObject)GameStateLine.Read(c, All[i].panel)!;
        }
        return null;
    }

    /// <summary>The open panel that lies over <paramref name="control"/> (over the board when it is
    /// null): a panel dims the whole game behind it, so only its own controls can be pressed.</summary>
    public static string? Covering(World world, GameObject? control)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var panel = All[i].panel;
            var c = Owner(world, i);
            if (c == null || !IsOpen(c, panel)) continue;
            if (control == null || GameControls.RootOf(control) != GameControls.RootOf((GameObject)GameStateLine.Read(c, panel)!)) return panel;
        }
        return null;
    }

    private static bool IsOpen(Component c, string panel) =>
        GameStateLine.Read(c, panel) is GameObject o && o.Alive() && o.ActiveInHierarchy && !Closing(c, o);

    // A panel whose pop-up is playing its close has been closed: a key pressed meanwhile goes to
    // the game behind it, as the player expects, not to a window on its way out.
    private static bool Closing(Component owner, GameObject o)
    {
        // The new-fighter popup's window stands beside its backdrop, not under it.
        if (owner is Interface.NewCharacterEffect { PanelNewcharacter: { } window } && window.Alive()
            && window.GetComponent<Interface.PopupTween>() is { Enabled: false }) return true;
        if (o.GetComponent<Interface.PopupTween>() is { Enabled: false }) return true;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<Interface.PopupTween>() is { Enabled: false }) return true;
        return false;
    }

    // The keys ask for the top panel every frame: the owners found last time are kept while they
    // live, so a frame does not walk every part of the scene five times.
    private static readonly ConditionalWeakTable<World, Component?[]> Found = new();

    private static Component? Owner(World world, int index)
    {
        var found = Found.GetValue(world, _ => new Component?[All.Length]);
        if (found[index] is { } kept && kept.Alive()) return kept;
        return found[index] = FindComponent(world, All[index].owner);
    }

    public static Component? FindComponent(World world, string typeName)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsRemoved) continue;
            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is var c && c.GetType().Name == typeName && c.Alive()) return c;
        }
        return null;
    }
}

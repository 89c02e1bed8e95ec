using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Where the game's dialogs sit: one canvas above the heads-up display, a dimmer under
/// each, and buttons that click.</summary>
public static class Dialogs
{
    public const string CanvasName = "Dialogs";
    public const int CanvasOrder = 50;

    /// <summary>The canvas of the scene's dialogs; made by the first dialog built.</summary>
    public static Transform Overlay(World world) => Widgets.Overlay(world, CanvasName, CanvasOrder);

    /// <summary>A dialog button in the dialogs' look that plays the click.</summary>
    public static Button Button(Transform parent, string name, string text, ButtonStyle style, Action onClick) =>
        AudioManager.Clicks(Widgets.TextButton(parent, name, text, style, onClick));
}

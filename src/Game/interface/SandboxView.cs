/*
 * Builds the sandbox's widgets in one pass and hands those that change later to a BattleSandbox
 * component on the same canvas. The component is created first, because the start button binds to
 * its method, and it is returned once its references are filled. Replay keeps no state here: it
 * loads the sandbox scene again by name.
 */
using MergeBattle.Engine;
using MergeBattle.Game.Simulation;

namespace MergeBattle.Game.Interface;

/// <summary>The sandbox's interface: the match-up and clock at the top, the start control at the
/// bottom, and the result dialog that waits hidden until one side is left.</summary>
public static class SandboxView
{
    public static BattleSandbox Build(World world, PlacedBattle battle, BattleArmies armies)
    {
        var canvas = Widgets.Canvas(world, "SandboxCanvas");
        var sandbox = canvas.GameObject.AddComponent<BattleSandbox>();
        sandbox.Battle = battle;
        sandbox.AutoStart = armies.AutoStart;
        var t = canvas.Transform;

        var top = Widgets.Column(t, "Top", 0, Padding.Symmetric(0, Theme.Margin), stretch: false).Rect().Pin(Anchor.Top, default).Fit();
        // The counts are read once, as text: 5 allies and 8 enemies give "5 against 8", and later
        // losses don't alter it.
        Widgets.Label(top.Transform, "Title", $"{armies.Allies.Count} against {armies.Enemies.Count}", Theme.Heading);
        sandbox.Clock = Widgets.Label(top.Transform, "Clock", "", Theme.Counter);

        // Vertical padding is Margin + 40 = 80 units, twice the top column's 40.
        var bottom = Widgets.Column(t, "Bottom", Theme.Gap, Padding.Symmetric(0, Theme.Margin + 40), stretch: false).Rect().Pin(Anchor.Bottom, default).Fit();
        var start = Widgets.TextButton(bottom.Transform, "Start", "Start", Theme.Primary with { FontSize = 76 }, sandbox.StartBattle);
        sandbox.StartControl = start.GameObject;
        sandbox.Hint = Widgets.Label(bottom.Transform, "Hint", "Press Space or tap Start", Theme.BodyOnMap).GameObject;

        var banner = Widgets.Panel(t, "Result", Theme.Dialog).Pin(Anchor.Center, default, new(0, 80));
        // Relies on the panel carrying a VerticalStack; without one this line throws.
        banner.GetComponent<VerticalStack>()!.StretchCross = false;
        sandbox.Headline = Widgets.Label(banner.Transform, "Headline", "", Theme.Headline);
        sandbox.Details = Widgets.Label(banner.Transform, "Details", "", Theme.Body);
        var replay = Widgets.TextButton(banner.Transform, "Replay", "Replay", Theme.Primary with { FontSize = 64, Size = new(460, 130) },
            () => world.Scenes.LoadScene(Scenes.BattleSandboxScene.Name));
        sandbox.Banner = banner.GameObject;
        // Hidden through the same object the sandbox holds as Banner, so that reference can show
        // it again.
        banner.GameObject.SetActive(false);
        // The battle's speed and pause, as in the game.
        BattlePaceView.Build(t);
        return sandbox;
    }
}

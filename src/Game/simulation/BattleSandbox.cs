/*
 * Each frame, Update starts the battle on Space or once AutoStart is due, shows its running time
 * and, after the end, holds the result back for ResultDelay. StartBattle hands over to the
 * battle's controller, whose start and end times feed the clock. Labels and objects may be absent;
 * each is checked before use.
 */
using System.Globalization;
using MergeBattle.Engine;

namespace MergeBattle.Game.Simulation;

/// <summary>Runs the sandbox: the start control and key, the battle clock, and the result.</summary>
public sealed class BattleSandbox : Component
{
    public PlacedBattle? Battle;
    public GameObject? StartControl, Hint, Banner;
    public Label? Clock, Headline, Details;
    /// <summary>The last blows and deaths play out before the banner covers them.</summary>
    public float ResultDelay = 1.2f;
    public float? AutoStart;

    /// <summary>
    /// Negative until Update first sees the battle ended.
    /// </summary>
    private double endedAt = -1;

    public void StartBattle()
    {
        // A repeated call does nothing, so a battle starts only once.
        if (Battle == null || Battle.Started) return;
        Battle.Controller.StartGame();
        if (StartControl.Alive()) StartControl.SetActive(false);
        if (Hint.Alive()) Hint.SetActive(false);
    }

    protected override void Update()
    {
        if (Battle == null) return;
        if (!Battle.Started && (World.Input.WasKeyPressed("Space") || AutoStart is { } wait && Time.Now >= wait)) StartBattle();
        if (!Battle.Started) return;
        var c = Battle.Controller;
        // After the end both times are fixed, so the clock stops at the battle's length.
        var seconds = Battle.Ended ? c.BattleEndTime - c.BattleStartTime : Time.Now - c.BattleStartTime;
        if (Clock.Alive()) Clock.Text = seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        if (!Battle.Ended) return;
        if (endedAt < 0) endedAt = Time.TimeAsDouble;
        // ShowResult activates the banner, so this passes once; an end seen at 10.0 shows from
        // 11.2.
        if (Banner.Alive() && !Banner.ActiveSelf && Time.TimeAsDouble - endedAt >= ResultDelay) ShowResult(seconds);
    }

    private void ShowResult(float seconds)
    {
        var c = Battle!.Controller;
        var outcome = Battle.Outcome;
        if (Headline.Alive())
        {
            Headline.Text = outcome switch { "win" => "Victory!", "loss" => "Defeat", _ => "Draw" };
            Headline.Color = outcome == "win" ? Color.FromBytes(255, 205, 70) : outcome == "loss" ? Color.FromBytes(235, 90, 80) : new Color(0.85f, 0.85f, 0.9f);
        }
        if (Details.Alive())
            Details.Text = string.Create(CultureInfo.InvariantCulture,
                $"Time {seconds:0.0} s\nStanding: {c.Allies.Count} of {Battle.Allies.Count} allies, {c.Enemies.Count} of {Battle.Enemies.Count} enemies");
        Banner!.SetActive(true);
    }
}

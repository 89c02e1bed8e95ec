using System.Collections;
using System.Globalization;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;
using Tamsel.SDK;

namespace MergeBattle.Game.Board;

/// <summary>The end of a battle: what it pays, the result screen and its decline button. The
/// wheel pays the amount into the gold; this only works it out and shows it.</summary>
public partial class GameManager
{
    /// <summary>First win pay of a new game; each later win pays this much more.</summary>
    public const float FirstWinPay = 100f;
    public const float WinPayGrowth = 1.25f;
    public const float LossPayDivisor = 3.2f;

    // One result screen a battle: when both sides fall on the same step the win has been shown and paid.
    private bool outcomeShown;

    /// <summary>Acts only when no enemy is left; the level has already been raised.</summary>
    public void GameWin()
    {
        var gc = GameController.Instance;
        if (!gc.Alive() || gc.Enemies.Count != 0 || outcomeShown) return;
        outcomeShown = true;
        StartCoroutine(CountingWin());
        // Past the float range the pay stays at its largest value, as gold stops at the int maximum.
        GOldEarn = Level == 1 ? FirstWinPay : MathF.Min(GOldEarn * WinPayGrowth, float.MaxValue);
        Analytics.LogLevelWin(Level - 1, TimePerBattle);
        Analytics.SetUserProperty(Analytics.level_reach, Level.ToString(CultureInfo.InvariantCulture));
        World.Log.Write("Battle won: level " + (Level - 1) + " in " + Seconds(TimePerBattle) + ", the wheel pays from " + Gold.Whole(GOldEarn) + " gold");
        var gui = GameGuiManager.Instance;
        if (gui.Alive()) gui.UpdateEndGameEarn(Gold.Whole(GOldEarn));
        StartCoroutine(DelayNothankBtn());
    }

    /// <summary>Acts only when no ally is left, and not after a draw, which <see cref="GameWin"/> took.</summary>
    public void GameOver()
    {
        var gc = GameController.Instance;
        if (!gc.Alive() || gc.Allies.Count != 0 || outcomeShown) return;
        outcomeShown = true;
        StartCoroutine(CountingLose());
        // The second tutorial stage follows a lost first battle of the tutorial level.
        if (Level == 1) check = 1;
        GoldEarnLose = GOldEarn * WinPayGrowth / LossPayDivisor;
        World.Log.Write("Level Lose = " + Level);
        World.Log.Write("TimeLose = " + TimePerBattle.ToString(CultureInfo.InvariantCulture));
        Analytics.LogLevelLose(Level, TimePerBattle);
        World.Log.Write("Battle lost: level " + Level + " after " + Seconds(TimePerBattle) + ", the wheel pays from " + Gold.Whole(GoldEarnLose) + " gold");
        var gui = GameGuiManager.Instance;
        if (gui.Alive()) gui.UpdateEndGameEarn(Gold.Whole(GoldEarnLose));
        StartCoroutine(DelayNothankBtn());
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private IEnumerator CountingWin()
    {
        yield return new WaitForSeconds(1);
        var gui = GameGuiManager.Instance;
        if (!gui.Alive()) yield break;
        Show(gui.EndGame, true);
        Show(gui.BlingBling, true);
        Show(gui.GameWinDialog, true);
    }

    private IEnumerator CountingLose()
    {
        yield return new WaitForSeconds(1);
        var gui = GameGuiManager.Instance;
        if (!gui.Alive()) yield break;
        Show(gui.EndGame, true);
        Show(gui.GameOverDidLog, true);
    }

    // Declining is offered three seconds after the result, unless the reward was already claimed.
    private IEnumerator DelayNothankBtn()
    {
        yield return new WaitForSeconds(3);
        var gui = GameGuiManager.Instance;
        if (gui.Alive() && !gui.IsInAdBtn) Show(gui.NothanksBtn, true);
    }
}

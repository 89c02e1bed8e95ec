using System.Collections;
using MergeBattle.Engine;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Interface;

/// <summary>The end of the result screen: coins fly to the gold counter, the counter shows the new
/// total, and the battle scene is loaded again for the next battle.</summary>
public partial class GameGuiManager
{
    public const int CoinsPerReward = 30;
    public const float ReloadSeconds = 1.7f;
    public const float GoldTickSeconds = 1.3f;

    /// <summary>The coin animation of the scene; found on first use when the scene did not set it.</summary>
    public CoinsManager? coinManager;

    // One closing a battle: a second call (a double press, a late ad callback) must not reload twice.
    private bool closing;

    /// <summary>A closing sequence is running; the scene reloads when it ends.</summary>
    public bool IsClosing => closing;

    /// <summary>After the player declined the wheel.</summary>
    public void Replaygame()
    {
        if (closing) return;
        closing = true;
        StartCoroutine(CounTingNoAd());
        StartCoroutine(WaitingGold());
    }

    /// <summary>After the player claimed the wheel's reward through the ad.</summary>
    public void ReplaygameAd()
    {
        IsInAdBtn = true;
        if (closing) return;
        closing = true;
        StartCoroutine(Counting());
        StartCoroutine(WaitingGold());
    }

    private IEnumerator CounTingNoAd()
    {
        SetShown(NothanksBtn, false);
        FlyCoinsFrom(NothanksBtn);
        SetShown(ClaimBtn, false);
        yield return new WaitForSeconds(ReloadSeconds);
        ReloadScene();
    }

    private IEnumerator Counting()
    {
        SetShown(NothanksBtn, false);
        FlyCoinsFrom(ClaimBtn);
        StartCoroutine(COuntingAd());
        yield return new WaitForSeconds(ReloadSeconds);
        ReloadScene();
    }

    private IEnumerator COuntingAd()
    {
        yield return new WaitForSeconds(0.1f);
        SetShown(ClaimBtn, false);
    }

    private IEnumerator WaitingGold()
    {
        yield return new WaitForSeconds(GoldTickSeconds);
        var gm = GameManager.Instance;
        if (gm.Alive()) UpdateTotalGold(gm.TotalGold);
    }

    private void FlyCoinsFrom(GameObject? button)
    {
        if (!coinManager.Alive()) coinManager = World.FindObjectOfType<CoinsManager>();
        if (coinManager.Alive()) coinManager.AddCoins(coinManager.PointOf(button), CoinsPerReward);
    }

    private void ReloadScene()
    {
        var name = World.Scenes.ActiveName;
        if (World.Scenes.Has(name)) World.Scenes.LoadScene(name);
        else World.Log.Write("Replay: no scene to load again (active scene \"" + name + "\")");
    }

    private static void SetShown(GameObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }
}

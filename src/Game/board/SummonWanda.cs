using System.Collections;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using Tamsel.SDK;

namespace MergeBattle.Game.Board;

/// <summary>The hero summon: after a rewarded advertisement the hero appears on a random free
/// cell with a summoning effect and is announced like a new fighter. The level background decides
/// at which levels its button shows.</summary>
public class SummonWanda : Component
{
    public const string Placement = "SummonWanda";

    public Draggable? Wanda;
    public GameObject? SummonEf;
    public GameObject? SUmmBtn;

    public void SUMWanDA()
    {
        RewardedVideo.Show(OnSummon, Placement);
        Analytics.LogRewardedVideoShow(GameManager.Instance?.Level ?? 0, Placement);
    }

    public void OnSummon()
    {
        // The reward can arrive after the scene has gone.
        if (!this.Alive()) return;
        StartCoroutine(SumWanda());
        if (SUmmBtn.Alive()) SUmmBtn.SetActive(false);
    }

    public IEnumerator SumWanda()
    {
        var gm = GameManager.Instance;
        var cell = gm?.SummonCell();
        if (gm == null || cell == null || !Wanda.Alive() || cell.Checker) yield break;
        if (SummonEf.Alive()) Instantiate(SummonEf!, cell.Transform.Position, Vector3.Zero);
        yield return new WaitForSeconds(0.4f);
        if (!gm.Alive()) yield break;
        if (cell.Checker)
        {
            // A purchase or a drop took the cell during the wait: never two fighters on one cell.
            cell = gm.SummonCell();
            if (cell == null)
            {
                World.Log.Write("Summon: no free cell left for the hero");
                yield break;
            }
        }
        gm.PlaceFighter(Wanda!, cell);
        gm.HideButtonsIfFull();
        foreach (var popup in World.FindObjectsOfType<INewFighterPopup>()) popup.PopUpNewCharacter(18);
        if (gm.ListIdNumber.Count > 19) gm.ListIdNumber[19] = 0;
    }

    /// <summary>Summons at once, without advertisement, wait or announcement.</summary>
    public void Summonwanda()
    {
        World.Log.Write("vao ham");
        var gm = GameManager.Instance;
        var cell = gm?.SummonCell();
        if (gm == null || cell == null) return;
        World.Log.Write("vao trong");
        if (!Wanda.Alive() || cell.Checker) return;
        World.Log.Write("vao spawn");
        if (SummonEf.Alive()) Instantiate(SummonEf!, cell.Transform.Position, Vector3.Zero);
        gm.PlaceFighter(Wanda!, cell);
        gm.HideButtonsIfFull();
    }
}

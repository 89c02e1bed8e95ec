using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Opens and closes the fighter library and switches its melee and ranged tabs.</summary>
public class LibraryArmyManager : Component
{
    public GameObject? CharacterLib;
    /// <summary>Tab buttons; the first child of each is its highlight.</summary>
    public GameObject? MleeBtn;
    public GameObject? RangeBtn;
    public GameObject? ScrollArmy;
    public GameObject? ScrollRange;
    // Nothing registers itself here; the library is reached through its buttons.
    private static LibraryArmyManager? _instance = null;

    public static LibraryArmyManager? Instance => _instance;

    public void SetActiveUnitLib()
    {
        StartCoroutine(ShowLib(true));
        SetActiveMlee();
    }

    public void ExitCharacterLib() => StartCoroutine(ShowLib(false));

    private IEnumerator ShowLib(bool show)
    {
        yield return new WaitForSeconds(0.08f);
        if (CharacterLib.Alive()) CharacterLib.SetActive(show);
    }

    public void SetActiveMlee() => ShowTab(melee: true);

    public void SetActiveRange() => ShowTab(melee: false);

    private void ShowTab(bool melee)
    {
        Show(ScrollArmy, melee);
        Show(Highlight(MleeBtn), melee);
        Show(ScrollRange, !melee);
        Show(Highlight(RangeBtn), !melee);
    }

    private static GameObject? Highlight(GameObject? tab) =>
        tab.Alive() && tab.Transform.ChildCount > 0 ? tab.Transform.GetChild(0).GameObject : null;

    private static void Show(GameObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }
}

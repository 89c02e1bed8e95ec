/*
 * Reveals a fighter's library row and shows its card, then hides the popup again once it is
 * closed. PopUpNewCharacter waits briefly and hands over to CopyPopupNew, which turns on both
 * panels, starts the shines and has Renew replace the first three children of ViewNewCharacter in
 * turn. ExitPopUp stops the shines and starts two timed coroutines, one for the backdrop's image
 * and a later one for the panels. The children must stand in the order card, continue button, exit
 * button, because Renew finds them by position alone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;

namespace MergeBattle.Game.Interface;

/// <summary>The new-fighter popup: over a dimmed backdrop a card of the fighter a merge (or the
/// summon) has just brought, between two counter-rotating shines; its library row is revealed.</summary>
public class NewCharacterEffect : Component, INewFighterPopup
{
    public sealed class ListNewCharacter
    {
        public Sprite? Imb;
        public int Hp;
        public int Atk;
        public string Name = "";
    }

    /// <summary>
    /// The dimmed backdrop; PanelNewcharacter is the window above it, which carries the PopupTween.
    /// </summary>
    public GameObject? NewCharacterPanel;
    public GameObject? PanelNewcharacter;
    public Tween? Bling1;
    public Tween? Bling2;
    public Transform? BlingRotate1;
    public Transform? BlingRotate2;
    /// <summary>
    /// Seconds one full turn of either shine takes.
    /// </summary>
    public float DurationSpin = 4;
    public LibManager? Lib;
    /// <summary>
    /// Indexed by fighter kind: 0 to 9 are melee, 10 and up ranged.
    /// </summary>
    public List<ListNewCharacter> CharacterList = new();
    public GameObject? ContinueBtn;
    public GameObject? Exitbtn;
    public GameObject? ItemNewCharacter;
    public GameObject? g;
    public GameObject? SpawnContinue;
    public GameObject? SpawnExit;
    public Transform? ViewNewCharacter;

    /// <summary>The popup of the running scene while it is enabled, else null.</summary>
    public static NewCharacterEffect? Instance => World.CurrentOrNull?.Single<NewCharacterEffect>() is { } p && p.Alive() ? p : null;

    protected override void Awake()
    {
        World.SetSingle(this);
        Lib ??= World.FindObjectOfType<LibManager>();
    }

    protected override void OnDisable() => World.ClearSingle(this);

    /// <summary>Announces the kind that follows list position <paramref name="n"/>.</summary>
    public void PopUpNewCharacter(int n) => StartCoroutine(WaitPopup(n));

    private IEnumerator WaitPopup(int n)
    {
        yield return new WaitForSeconds(0.25f);
        CopyPopupNew(n);
    }

    public void CopyPopupNew(int n)
    {
        var k = n + 1;
        if (Lib.Alive())
        {
            // Ranged rows count from zero again: n = 8 gives k = 9 and melee row 9, while n = 9
            // gives k = 10 and ranged row 0.
            if (k > 9) Lib.UpdateNewRangeUnit(n - 9);
            else Lib.UpdateNewMleeUnit(k);
        }
        Show(NewCharacterPanel, true);
        Show(PanelNewcharacter, true);

        if (BlingRotate1.Alive())
            Bling1 = BlingRotate1.DoLocalRotate(new Vector3(0, 0, -360), DurationSpin, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart).SetDecorative();
        if (BlingRotate2.Alive())
            Bling2 = BlingRotate2.DoLocalRotate(new Vector3(0, 0, 360), DurationSpin, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart).SetDecorative();

        // With fewer than three children the popup still opens, but nothing in it is renewed.
        if (!ViewNewCharacter.Alive() || ViewNewCharacter.ChildCount < 3) return;
        // Fresh copies of card and buttons play their entrance animations anew.
        ItemNewCharacter = Renew(card: k);
        SpawnContinue = Renew(card: -1);
        SpawnExit = Renew(card: -1);
    }

    /// <summary>
    /// Copies the first child and drops the old one. A card index outside CharacterList, such as
    /// the buttons' -1, leaves the copy's content as it was.
    /// </summary>
    private GameObject Renew(int card)
    {
        var old = ViewNewCharacter!.GetChild(0).GameObject;
        g = Instantiate(old, ViewNewCharacter);
        if (card >= 0 && card < CharacterList.Count) FillCard(g, CharacterList[card]);
        // Detaching at once brings the next child to index 0, where the following Renew call looks
        // for it.
        old.Transform.SetParent(null, false);
        Destroy(old);
        return g;
    }

    /// <summary>
    /// Reads the children by position: picture, name, hit points, attack. A card with fewer than
    /// four stays as copied.
    /// </summary>
    private static void FillCard(GameObject card, ListNewCharacter c)
    {
        var t = card.Transform;
        if (t.ChildCount < 4) return;
        var image = t.GetChild(0).GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = c.Imb;
        SetText(t.GetChild(1), c.Name);
        SetText(t.GetChild(2), c.Hp.ToString(CultureInfo.InvariantCulture));
        SetText(t.GetChild(3), c.Atk.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Transform t, string text)
    {
        var label = t.GameObject.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    public void ExitPopUp()
    {
        var pop = PanelNewcharacter.Alive() ? PanelNewcharacter.GetComponent<PopupTween>() : null;
        if (pop != null) pop.Enabled = false;
        // The shines loop endlessly, so they turn until killed here; the next showing creates new
        // ones.
        Bling1?.Kill();
        Bling2?.Kill();
        StartCoroutine(HideBackdrop());
        StartCoroutine(HidePopup());
    }

    private IEnumerator HideBackdrop()
    {
        yield return new WaitForSeconds(0.3f);
        var image = NewCharacterPanel.Alive() ? NewCharacterPanel.GetComponent<Image>() : null;
        if (image != null) image.Enabled = false;
    }

    /// <summary>
    /// Acts 0.7 seconds after HideBackdrop, as both waits start together. The image and the tween
    /// are enabled again only once the panels are hidden, ready for the next showing.
    /// </summary>
    private IEnumerator HidePopup()
    {
        yield return new WaitForSeconds(1);
        Show(PanelNewcharacter, false);
        Show(NewCharacterPanel, false);
        var image = NewCharacterPanel.Alive() ? NewCharacterPanel.GetComponent<Image>() : null;
        if (image != null) image.Enabled = true;
        var pop = PanelNewcharacter.Alive() ? PanelNewcharacter.GetComponent<PopupTween>() : null;
        if (pop != null) pop.Enabled = true;
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }

    /// <summary>The card's fighter name while the popup is up, for the scripted player and tests.</summary>
    public string? ShownName =>
        PanelNewcharacter.Alive() && PanelNewcharacter.ActiveInHierarchy && ItemNewCharacter.Alive() && ItemNewCharacter.Transform.ChildCount > 1
            ? ItemNewCharacter.Transform.GetChild(1).GameObject.GetComponent<Label>()?.Text
            : null;
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Interface;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Board;

/// <summary>A fighter as a piece on the board: the player drags it to a cell, onto another piece
/// to change places, or onto an equal piece to merge the two into the next grade.</summary>
// Its contacts only ever act on other pieces (allies): the enemies it meets in battle are not kept for it.
[ListensToTags(Const.HERO_TAG, Const.ARCHER_TAG)]
public class Draggable : Component
{
    public delegate void DragEndeDelegate(Draggable draggable);

    /// <summary>Called on release; every piece gets the army manager's drop handler.</summary>
    public DragEndeDelegate? dragEndedCallBack;
    public bool isDragged;
    private bool IsHighLight;
    private Vector3 mouseDragStartPosi;
    private Vector3 spriteDragStartPosi;
    private MeshRenderer? Layer;
    /// <summary>Kind id: 1–10 melee grades, 11–20 ranged grades. Set on the template.</summary>
    public int idendify;
    /// <summary>The next grade's template; empty for kinds that never merge.</summary>
    public GameObject? MergeObject;
    private Collider2D? collisionGet;
    private int index;
    private int check = -1;

    // A press that came during a battle is ignored, and so is its release.
    private bool pressTaken;

    public int Idendify => idendify;

    /// <summary>Contact verdict: −1 nothing, 0 merge with the touched piece, 1 swap with it.</summary>
    public int Verdict => check;

    protected override void Awake()
    {
        Layer = GetComponent<MeshRenderer>();
        IsHighLight = false;
        AdjustSortingLayer();
    }

    private void AdjustSortingLayer()
    {
        if (Layer != null) Layer.SortingOrder = Rules.DrawOrder(Transform.Position.Y);
    }

    protected override void OnMouseDown()
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        // Board moves belong to the preparation; in battle or on the result screen a tap does nothing.
        if (gm == null || !gc.Alive() || gc.canMove != 0) return;
        pressTaken = true;
        if (gm.Level > 0) isDragged = true;
        mouseDragStartPosi = World.Input.PointerWorld();
        spriteDragStartPosi = Transform.LocalPosition;
        gm.tempPos = Transform.Position;
        var cell = BoardCells.Nearest(Transform.Position);
        if (cell >= 0 && cell < gm.tagPoints.Count)
        {
            gm.currentSnappoint = gm.tagPoints[cell];
            gm.currentSnappoint.Checker = false;
        }
        for (var k = 0; k < gc.Allies.Count; k++)
        {
            if (!Rules.SamePosition(gc.Allies[k].Transform.Position, Transform.Position)) continue;
            index = k;
            break;
        }
        gc.DisableAllCollider(index);
    }

    protected override void OnMouseDrag()
    {
        var gc = GameController.Instance;
        if (!gc.Alive() || gc.canMove != 0 || !isDragged) return;
        var pointer = World.Input.PointerWorld();
        Transform.LocalPosition = spriteDragStartPosi + (pointer - mouseDragStartPosi);
        if (!IsHighLight)
        {
            HightLightMergePossible();
            IsHighLight = true;
        }
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (BoardCells.OffBoard(Transform.Position))
        {
            if (gm.closestSnappoint.Alive()) gm.closestSnappoint.SetHighlight(false);
            return;
        }
        gm.OnDrag(this);
    }

    protected override void OnMouseUp()
    {
        if (!pressTaken) return;
        pressTaken = false;
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (gm == null || !gc.Alive()) return;
        if (gm.currentSnappoint.Alive()) gm.currentSnappoint.SetHighlight(false);
        gm.State.AnnounceBoardChanged();
        IsHighLight = false;
        if (BoardCells.OffBoard(Transform.Position))
        {
            Transform.Position = gm.tempPos;
            Take(gm, gm.tempPos);
        }
        gc.EnableAllCollider(index);
        isDragged = false;
        dragEndedCallBack?.Invoke(this);
        Take(gm, Transform.Position);
        DisHighLightMerge();
        AdjustSortingLayer();
        if (collisionGet.Alive())
        {
            if (check == 1) Swappp(collisionGet!);
            else if (check == 0) Merge(collisionGet!);
        }
        collisionGet = null;
        // Held while the battle began: this was its last use of contacts.
        if (gc.canMove != 0) StopListeningToContacts();
    }

    // The cell a standing piece is on, by truncation; a point off the cells marks nothing.
    private static void Take(GameManager gm, Vector3 at)
    {
        var cell = BoardCells.Truncating(at);
        if (cell >= 0 && cell < gm.spawnPos.Count) gm.spawnPos[cell].Checker = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Const.IsAllyTag(other.GameObject.Tag)) return;
        collisionGet = other;
        var piece = other.GetComponent<Draggable>();
        check = piece != null && piece.idendify != 10 && piece.idendify != 20 && piece.idendify == idendify && piece.MergeObject.Alive() ? 0 : 1;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other == collisionGet) check = -1;
    }

    /// <summary>The battle began. A piece no one holds listens to no contacts from now on: its verdict is
    /// read only when a piece taken in preparation is let go, and none can be taken in battle.
    /// Its contacts with the other pieces would otherwise be kept and compared all battle.</summary>
    public void BattleBegins()
    {
        if (!pressTaken) StopListeningToContacts();
    }

    private void HightLightMergePossible() => LightCandidates(true);

    private void DisHighLightMerge() => LightCandidates(false);

    private void LightCandidates(bool on)
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        if (gm == null || !gc.Alive()) return;
        foreach (var ally in gc.Allies)
        {
            var piece = ally.GetComponent<Draggable>();
            if (piece == null || piece.idendify != idendify) continue;
            var cell = BoardCells.Truncating(ally.Transform.Position);
            if (cell < 0 || cell > 14 || cell >= gm.tagPoints.Count) continue;
            gm.tagPoints[cell].SetHighlight(on);
        }
    }

    private void Swappp(Collider2D collision)
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        var other = collision.GetComponent<Draggable>();
        if (gm == null || !gc.Alive() || other == null) return;
        gm.State.AnnounceBoardChanged();
        AdjustSortingLayer();
        gm.Swap(this, other);
        other.AdjustSortingLayer();
        foreach (var t in gm.tagPoints)
        {
            if (!Rules.SamePosition(t.Transform.Position, gm.tempPos)) continue;
            t.Checker = true;
            break;
        }
    }

    private void Merge(Collider2D collision)
    {
        var gm = GameManager.Instance;
        var gc = GameController.Instance;
        var other = collision.GetComponent<Draggable>();
        if (gm == null || !gc.Alive() || other == null || !MergeObject.Alive()) return;
        var revealed = false;
        for (var i = 0; i < gm.ListIdNumber.Count; i++)
        {
            if (gm.ListIdNumber[i] != other.idendify) continue;
            foreach (var popup in World.FindObjectsOfType<INewFighterPopup>()) popup.PopUpNewCharacter(i);
            gm.Discover(i);
            revealed = true;
            break;
        }
        if (gc.Allies.Count == gm.tagPoints.Count) gm.EnableAllBtn();
        var at = other.Transform.Position;
        if (gm.MergeEffect.Alive()) Instantiate(gm.MergeEffect!, at, Vector3.Zero);
        var made = Instantiate(MergeObject, at, Vector3.Zero).GetComponent<Draggable>();
        if (made != null) made.dragEndedCallBack = gm.OnDragEnded;
        Destroy(GameObject);
        Destroy(other.GameObject);
        GameGuiManager.Instance?.ShowOffers(gm);
        RemoveAt(gc.Allies, Transform.Position);
        RemoveAt(gc.Allies, at);
        if (made != null) GameManager.JoinAllies(made.GameObject);
        gm.State.AnnounceMerged(revealed);
        gm.State.AnnounceBoardChanged();
    }

    // One forward pass; the entry that slides into a freed place is skipped by this pass.
    private static void RemoveAt(List<Unit> allies, Vector3 at)
    {
        for (var i = 0; i < allies.Count; i++)
            if (Rules.SamePosition(allies[i].Transform.Position, at)) allies.RemoveAt(i);
    }
}

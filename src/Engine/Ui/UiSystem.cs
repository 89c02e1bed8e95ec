using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Lays out, draws and hit-tests the canvases. Controls take the pointer before the world.</summary>
public sealed class UiSystem
{
    private readonly World world;
    internal readonly List<Canvas> canvases = new();
    private Selectable? pressed;
    /// <summary>
    /// Screen-to-control matrix taken at the press and kept for the gesture, so the sinking of a
    /// held button does not shift its local points.
    /// </summary>
    private Matrix3x2 pressedInverse;
    private Vector2 pressedSize;
    // A press on a control inside a scroll view: moved far enough, it becomes a scroll instead.
    private ScrollView? handoff;
    private Matrix3x2 handoffInverse;
    private Vector2 handoffSize;
    private Vector2 pressPoint;
    /// <summary>
    /// Vertical travel in screen units, not canvas units; the move must exceed it before a press
    /// turns into a scroll.
    /// </summary>
    private const float ScrollThreshold = 10;
    /// <summary>
    /// Filled in drawing order, so the last entry that contains a point is the topmost one.
    /// </summary>
    private readonly List<(GameObject node, Matrix3x2 m, Vector2 size, Vector4 clip)> hits = new();

    internal UiSystem(World world) => this.world = world;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The player's interface size, 1 as the window gives it; each canvas takes it as
    /// far as its layout still fits (<see cref="Canvas.EffectiveInterfaceScale"/>).</summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = Math.Clamp(value, 0.5f, 3f);
    }
    private float interfaceScale = 1;

    /// <summary>The element's size and its local-to-canvas matrix (canvas origin at the centre, y up).</summary>
    public (Vector2 size, Matrix3x2 matrix) Layout(RectTransform rt)
    {
        // Recurses to the parent rectangle first. It arranges no groups and fits no content, so it
        // reads the anchors and SizeDelta as they currently stand.
        var parent = ParentRect(rt.Transform);
        Vector2 psize;
        Vector2 ppivot;
        Matrix3x2 pm;
        if (parent == null)
        {
            var canvas = rt.GameObject.GetComponentInParent<Canvas>();
            psize = canvas?.Size ?? new Vector2(world.Screen.Width, world.Screen.Height);
            ppivot = new Vector2(0.5f, 0.5f);
            pm = Matrix3x2.Identity;
        }
        else
        {
            (psize, pm) = Layout(parent);
            ppivot = parent.Pivot;
        }
        // The parent's lower-left corner, seen from its pivot. For a centred 400 by 300 parent it
        // is (-200, -150); anchors (0, 0) to (1, 0) with SizeDelta (-20, 50) give a size of (380,
        // 50), and a centred pivot lands at (0, -150).
        var origin = -ppivot * psize;
        var aMin = origin + rt.AnchorMin * psize;
        var aMax = origin + rt.AnchorMax * psize;
        var size = aMax - aMin + rt.SizeDelta;
        var pos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        var scroll = rt.Transform.Parent?.GameObject.GetComponent<ScrollView>();
        if (scroll != null && scroll.Content == rt) pos.Y += scroll.Offset;
        var t = rt.Transform;
        var m = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y)
                * Matrix3x2.CreateRotation(t.LocalEulerAngles.Z * Mathf.Deg2Rad)
                * Matrix3x2.CreateTranslation(pos);
        // Row-vector order: the element's own scale, rotation and move apply first, then the
        // parent's matrix.
        return (size, m * pm);
    }

    private static RectTransform? ParentRect(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            // Stops at the canvas even if it has a RectTransform, because Layout then takes the
            // canvas size as the root rectangle. Objects without a rectangle are passed over, just
            // as WalkNode hands the parent's frame through them.
            if (p.GameObject.GetComponent<Canvas>() != null) return null;
            var r = p.GameObject.GetComponent<RectTransform>();
            if (r != null) return r;
        }
        return null;
    }

    private Matrix3x2 CanvasToScreen(Canvas c)
    {
        var k = c.ScaleFactor;
        // Puts the canvas centre at mid-screen and flips y to point down. With scale 2 on an 800
        // by 600 screen, canvas point (0, 100) becomes (400, 100).
        return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(world.Screen.Width / 2f, world.Screen.Height / 2f);
    }

    /// <summary>
    /// List.Sort is not stable, so Sequence decides between canvases of equal SortOrder.
    /// </summary>
    private static readonly Comparison<Canvas> CanvasOrder =
        (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);
    // Reused each frame so drawing allocates nothing; a walk inside a walk gets a list of its own.
    private readonly List<Canvas> orderedScratch = new();
    private bool walking;
    private DrawList? emitTarget;
    private Action<GameObject, Matrix3x2, Vector2, Vector4>? emitVisit;

    /// <summary>Walks the canvases in drawing order, calling back for each active element.</summary>
    private void Walk(Action<GameObject, Matrix3x2, Vector2, Vector4> visit)
    {
        // A walk started from a visitor must not clear the list that the outer walk is still
        // reading.
        var ordered = walking ? new List<Canvas>() : orderedScratch;
        ordered.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled) ordered.Add(c);
        ordered.Sort(CanvasOrder);
        var outer = walking;
        walking = true;
        try
        {
            for (var i = 0; i < ordered.Count; i++)
            {
                var canvas = ordered[i];
                var toScreen = CanvasToScreen(canvas);
                var size = canvas.Size;
                WalkNode(canvas.Transform, Matrix3x2.Identity, size, new Vector2(0.5f, 0.5f), toScreen, default, visit);
            }
        }
        finally
        {
            // Restored in the finally block so that a visitor that throws does not leave the flag
            // set, which would make later walks allocate new lists.
            walking = outer;
            if (!outer) ordered.Clear();
        }
    }

    /// <summary>
    /// Visits the children of node, not node itself, so the canvas object never reaches a visitor.
    /// A parent is visited before its children and therefore draws beneath them.
    /// </summary>
    private void WalkNode(Transform node, Matrix3x2 parentM, Vector2 parentSize, Vector2 parentPivot, Matrix3x2 toScreen, Vector4 clip,
        Action<GameObject, Matrix3x2, Vector2, Vector4> visit, bool dim = false)
    {
        // Stacks and grids place their children before the children are measured, drawn or hit.
        var group = node.GetComponent<LayoutGroup>();
        var arranged = group != null && group.IsActiveAndEnabled;
        if (arranged) group!.Arrange(parentSize);
        foreach (var child in node.children)
        {
            var go = child.GameObject;
            // Skipping a node skips its whole subtree, so checking activeSelf at each level is
            // enough.
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            Matrix3x2 m;
            Vector2 size;
            Vector2 pivot;
            if (rt != null)
            {
                // An element that fits its content and is not placed by a group sizes itself here.
                var fit = go.GetComponent<FitContent>();
                // Has to run before the size is computed from SizeDelta below. Inside an arranged
                // group only a child marked Ignore may size itself; otherwise this would overwrite
                // the size the group gave it.
                if (fit != null && fit.Enabled && (!arranged || go.GetComponent<LayoutElement>() is { Ignore: true }))
                    rt.SizeDelta = LayoutGroup.PreferredOf(rt);
                // The same placement formula as in Layout; the two must change together, or
                // ScrollBy would measure a different size from the one drawn.
                var origin = -parentPivot * parentSize;
                var aMin = origin + rt.AnchorMin * parentSize;
                var aMax = origin + rt.AnchorMax * parentSize;
                size = aMax - aMin + rt.SizeDelta;
                var pos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
                var scroll = node.GetComponent<ScrollView>();
                if (scroll != null && scroll.Content == rt) pos.Y += scroll.Offset;
                var t = child;
                m = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y)
                    * Matrix3x2.CreateRotation(t.LocalEulerAngles.Z * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(pos) * parentM;
                pivot = rt.Pivot;
            }
            else { m = parentM; size = parentSize; pivot = parentPivot; }
            // Offset from the pivot to the middle: pivot (0, 0) and size (100, 40) give (50, 20).
            var toCentre = (new Vector2(0.5f, 0.5f) - pivot) * size;
            var selectable = go.GetComponent<Selectable>();
            if (selectable != null && selectable.pressed && selectable is Button or Toggle)
            {
                // A held button sinks a little about its middle, with all it holds.
                m = Matrix3x2.CreateTranslation(-toCentre) * Matrix3x2.CreateScale(PressedScale) * Matrix3x2.CreateTranslation(toCentre) * m;
            }
            // Only descendants get the new value. The control itself is visited with what it
            // inherited, and a Button's own plate is tinted in EmitNode.
            var childDim = dim || (selectable != null && selectable.IsActiveAndEnabled && !selectable.Interactable);
            // The element's drawing frame: origin at the rectangle's centre.
            var centre = Matrix3x2.CreateTranslation(toCentre) * m * toScreen;
            // Passed through a field because the visitor signature has no place for it, so it
            // describes the current element only during the visit.
            dimmed = dim;
            visit(go, centre, size, clip);
            var childClip = clip;
            // Clips what lies inside the scroll view, not its own graphics; nested views narrow
            // the area further.
            if (go.GetComponent<ScrollView>() != null) childClip = Intersect(clip, ScreenRect(centre, size));
            WalkNode(child, m, size, pivot, toScreen, childClip, visit, childDim);
        }
    }

    private static Vector4 ScreenRect(Matrix3x2 m, Vector2 size)
    {
        // All four corners: a turned element's box is not spanned by two of them.
        var h = size / 2;
        var a = Vector2.Transform(-h, m);
        var b = Vector2.Transform(h, m);
        var c = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        var d = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// A clip with no width or height means "not clipped", so areas that do not overlap must keep a
    /// sliver of 0.01 or their content would show everywhere. For example, (0, 0, 100, 100) with
    /// (0, 150, 100, 50) gives (0, 150, 100, 0.01).
    /// </summary>
    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        if (a.Z <= 0 || a.W <= 0) return b;
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Z, b.X + b.Z);
        var y1 = Math.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, Math.Max(0.01f, x1 - x0), Math.Max(0.01f, y1 - y0));
    }

    internal void Emit(DrawList list)
    {
        // The delegate is created once and reused, since converting the method each frame would
        // allocate; the draw list reaches EmitNode through emitTarget instead of a captured
        // variable.
        emitVisit ??= EmitNode;
        emitTarget = list;
        try { Walk(emitVisit); }
        finally { emitTarget = null; }
    }

    private const float PressedScale = 0.94f;
    // Set by the walk for the element being visited: it lies inside a switched-off control.
    private bool dimmed;
    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.8f);
    private static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);

    private void EmitNode(GameObject node, Matrix3x2 m, Vector2 size, Vector4 clip)
    {
        var comps = node.components;
        var button = node.GetComponent<Button>();
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // Everything takes this branch except a button's target graphic while it is held or
            // switched off. That graphic gets its own tint below and ignores dimmed, so no graphic
            // is tinted twice.
            if (button == null || button.TargetGraphic != g || (button.Interactable && !button.pressed))
            {
                if (!dimmed) { g.Emit(emitTarget!, m, size, clip); continue; }
                // Text and icons on a switched-off control grey out with its plate.
                var before = g.Color;
                g.Color = before * DisabledTint;
                try { g.Emit(emitTarget!, m, size, clip); }
                finally { g.Color = before; }
                continue;
            }
            // A button's own graphic shows it greyed out while not interactable and darker while held.
            var own = g.Color;
            // The tint is written into the graphic for one Emit call and taken back in the finally
            // block; left in place, it would multiply again on each frame. Being switched off wins
            // over being held.
            g.Color = own * (button.Interactable ? PressedTint : DisabledTint);
            try { g.Emit(emitTarget!, m, size, clip); }
            finally { g.Color = own; }
        }
    }

    private static bool Inside(Vector2 local, Vector2 size) =>
        MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;

    private static bool InClip(Vector2 screen, Vector4 clip) =>
        clip.Z <= 0 || (screen.X >= clip.X && screen.X <= clip.X + clip.Z && screen.Y >= clip.Y && screen.Y <= clip.Y + clip.W);

    /// <summary>Offers a press at a screen point (y up). True when a control took it.</summary>
    internal bool PointerDown(Vector2 screenUp)
    {
        // Pointer input has y up while the walk's matrices have y down, so the point is flipped
        // before any test.
        var p = new Vector2(screenUp.X, world.Screen.Height - screenUp.Y);
        hits.Clear();
        // A fresh walk also arranges the groups, so the test uses current positions rather than
        // those of the last drawn frame.
        Walk((node, m, size, clip) => hits.Add((node, m, size, clip)));
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var (node, m, size, clip) = hits[i];
            var go = node;
            var takes = false;
            foreach (var c in go.components)
                if ((c is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled) || (c is Selectable s && s.IsActiveAndEnabled)) takes = true;
            if (!takes || !InClip(p, clip)) continue;
            // An element scaled to zero has no inverse and cannot be hit.
            if (!Matrix3x2.Invert(m, out var inv)) continue;
            var local = Vector2.Transform(p, inv);
            if (!Inside(local, size)) continue;
            // The press goes to the nearest selectable at or above the element hit.
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                var sel = t.GameObject.GetComponent<Selectable>();
                if (sel == null || !sel.IsActiveAndEnabled) continue;
                // The list holds only visited elements, so a selectable on the canvas object or
                // above it is not found; the default entry has a null node and ends the search.
                var entry = hits.Find(h => h.node == t.GameObject);
                if (entry.node == null || !Matrix3x2.Invert(entry.m, out pressedInverse)) break;
                pressed = sel;
                pressedSize = entry.size;
                pressPoint = p;
                handoff = null;
                // Sliders and scroll views use the drag themselves, so they are never handed over
                // to an outer scroll view.
                if (sel is not ScrollView && sel is not Slider) FindScrollAbove(t.Parent);
                // A switched-off control still receives the pointer calls and swallows the press,
                // but it does not look held.
                sel.pressed = sel.Interactable;
                sel.PointerDown(Vector2.Transform(p, pressedInverse), pressedSize);
                break;
            }
            // Reached without a selectable too: a plain graphic that is a raycast target blocks
            // the world behind it.
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only the nearest active scroll view is considered. Its frame is saved now because hits may
    /// be refilled before the drag crosses the threshold.
    /// </summary>
    private void FindScrollAbove(Transform? from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var view = t.GameObject.GetComponent<ScrollView>();
            if (view == null || !view.IsActiveAndEnabled) continue;
            foreach (var h in hits)
            {
                if (h.node != t.GameObject || !Matrix3x2.Invert(h.m, out handoffInverse)) continue;
                handoff = view;
                handoffSize = h.size;
                return;
            }
            return;
        }
    }

    internal void PointerDrag(Vector2 screenUp)
    {
        if (pressed == null || !pressed.Alive()) return;
        var p = new Vector2(screenUp.X, world.Screen.Height - screenUp.Y);
        if (handoff != null && handoff.Alive() && MathF.Abs(p.Y - pressPoint.Y) > ScrollThreshold)
        {
            // The finger is scrolling the list, not pressing the item: the item gets no click.
            pressed.pressed = false;
            pressed = handoff;
            pressedInverse = handoffInverse;
            pressedSize = handoffSize;
            handoff = null;
            // Starts from the original press point, so the distance already travelled is not lost:
            // with the threshold at 10 and a move of 12, the first scroll covers all 12 pixels,
            // converted to canvas units.
            pressed.PointerDown(Vector2.Transform(pressPoint, pressedInverse), pressedSize);
        }
        pressed.PointerDrag(Vector2.Transform(p, pressedInverse), pressedSize);
    }

    internal void PointerUp(Vector2 screenUp)
    {
        var sel = pressed;
        // Cleared before the control is told, so a listener that calls CancelPress or starts
        // another press does not collide with this one.
        pressed = null;
        handoff = null;
        if (sel == null || !sel.Alive()) return;
        sel.pressed = false;
        var p = new Vector2(screenUp.X, world.Screen.Height - screenUp.Y);
        var local = Vector2.Transform(p, pressedInverse);
        sel.PointerUp(local, pressedSize, Inside(local, pressedSize));
    }

    /// <summary>Lets go of the pressed control without a click (the press was interrupted).</summary>
    internal void CancelPress()
    {
        // PointerUp is not called here, so a Toggle, for example, does not flip.
        var sel = pressed;
        pressed = null;
        handoff = null;
        if (sel != null) sel.pressed = false;
    }

    internal void Scroll(Vector2 screenUp, float amount)
    {
        var p = new Vector2(screenUp.X, world.Screen.Height - screenUp.Y);
        hits.Clear();
        Walk((node, m, size, clip) => hits.Add((node, m, size, clip)));
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var (node, m, size, _) = hits[i];
            if (node.GetComponent<ScrollView>() is not { } view || !view.IsActiveAndEnabled) continue;
            if (!Matrix3x2.Invert(m, out var inv) || !Inside(Vector2.Transform(p, inv), size)) continue;
            // A positive amount moves back towards the top: amount 1 takes an Offset of 200 to
            // 120. ScrollBy clamps at both ends, and the topmost view found takes the scroll even
            // when it cannot move further.
            view.ScrollBy(-amount * 80, size);
            return;
        }
    }

    /// <summary>The screen rectangle (pixels, y down: x, y, w, h) of an element, for tests and tools.</summary>
    public Vector4 ScreenRectOf(GameObject element)
    {
        var r = Vector4.Zero;
        // The rectangle stays zero if the walk does not reach the element, for instance when it is
        // inactive.
        Walk((node, m, size, _) => { if (node == element) r = ScreenRect(m, size); });
        return r;
    }

    /// <summary>The screen centre of an element in pointer coordinates (y up), to click it.</summary>
    public Vector2 ClickPointOf(GameObject element)
    {
        var r = ScreenRectOf(element);
        return new Vector2(r.X + r.Z / 2, world.Screen.Height - (r.Y + r.W / 2));
    }
}

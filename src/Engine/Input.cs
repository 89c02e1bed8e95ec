using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>The pointer (mouse or finger) and keys. Hosts queue events; the world handles them at
/// the start of the next frame. Screen points are pixels with y growing upward.</summary>
public sealed class PointerInput
{
    private enum Kind { Press, Move, Steer, Release, KeyDown, KeyUp, Scroll }
    private readonly record struct Event(Kind Kind, Vector2 Point, string? Key, float Amount);

    private readonly World world;
    private readonly List<Event> queue = new(16);
    private readonly List<Event> handling = new(16);
    private readonly HashSet<string> keysHeld = new();
    private readonly HashSet<string> keysPressed = new();
    private readonly List<Collider2D> pickScratch = new(16);
    private readonly List<PressArea> areas = new(32);
    private GameObject? captured;
    private bool uiCaptured;
    private bool pressedThisFrame;

    internal PointerInput(World world) => this.world = world;

    public Vector2 Position { get; private set; }
    /// <summary>Screen position as a 3-vector with z 0, for camera conversions.</summary>
    public Vector3 MousePosition => new(Position.X, Position.Y, 0);
    public bool IsHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>The world object that took the current press, if any.</summary>
    public GameObject? Captured => captured;
    public float ScrollDelta { get; private set; }
    /// <summary>The player moved the mouse (or finger) this frame; the game's own steering of the
    /// pointer does not count.</summary>
    public bool MovedThisFrame { get; private set; }
    /// <summary>The controller; its buttons and stick change at the start of a frame, as keys do.</summary>
    public Gamepad Pad { get; } = new();

    // ---- host side ---------------------------------------------------------------------------
    public void Press(Vector2 screen) => queue.Add(new Event(Kind.Press, screen, null, 0));
    public void Move(Vector2 screen) => queue.Add(new Event(Kind.Move, screen, null, 0));
    /// <summary>Moves the pointer for the game itself (a piece carried by the keyboard): a move like
    /// any other for what is pressed, but not the player's hand on the mouse.</summary>
    public void Steer(Vector2 screen) => queue.Add(new Event(Kind.Steer, screen, null, 0));
    public void Release(Vector2 screen) => queue.Add(new Event(Kind.Release, screen, null, 0));
    public void KeyDown(string key) => queue.Add(new Event(Kind.KeyDown, default, key, 0));
    public void KeyUp(string key) => queue.Add(new Event(Kind.KeyUp, default, key, 0));
    public void Scroll(Vector2 screen, float amount) => queue.Add(new Event(Kind.Scroll, screen, null, amount));

    // ---- game side ---------------------------------------------------------------------------
    public bool IsKeyDown(string key) => !KeysBlocked && keysHeld.Contains(key);
    public bool WasKeyPressed(string key) => !KeysBlocked && keysPressed.Contains(key);
    /// <summary>Pressed this frame even while keys are blocked: for what covers the game and
    /// answers keys itself (a full-screen ad's close control).</summary>
    public bool WasKeyPressedOverCover(string key) => keysPressed.Contains(key);

    /// <summary>While set, the game gets no keys (something covers the whole game, such as a
    /// full-screen ad).</summary>
    public bool KeysBlocked { get; set; }

    /// <summary>Ends the current press at once, as a release where the pointer is: a pressed object
    /// gets its release (a dragged piece drops), a pressed control lets go without a click.
    /// The real release that follows is ignored.</summary>
    public void Interrupt()
    {
        if (!IsHeld) return;
        IsHeld = false;
        ReleasedThisFrame = true;
        if (uiCaptured)
        {
            uiCaptured = false;
            world.Ui.CancelPress();
            return;
        }
        var c = captured;
        captured = null;
        if (c != null && !c.removed) Tell(c, static x => x.OnMouseUp());
    }

    public Vector3 PointerWorld(Camera? cam = null)
    {
        cam ??= world.Rendering.MainCamera;
        return cam == null ? new Vector3(Position, 0) : cam.ScreenToWorldPoint(MousePosition);
    }

    internal void Process()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        ScrollDelta = 0;
        MovedThisFrame = false;
        pressedThisFrame = false;
        Pad.Process();
        if (queue.Count > 0)
        {
            handling.Clear();
            handling.AddRange(queue);
            queue.Clear();
            foreach (var e in handling) Handle(e);
        }
        if (IsHeld && !pressedThisFrame)
        {
            if (uiCaptured) world.Ui.PointerDrag(Position);
            else if (captured != null)
            {
                if (captured.removed) captured = null;
                else Tell(captured, static c => c.OnMouseDrag());
            }
        }
    }

    private void Handle(Event e)
    {
        switch (e.Kind)
        {
            case Kind.Move:
                if (e.Point != Position) MovedThisFrame = true;
                Position = e.Point;
                break;
            case Kind.Steer:
                Position = e.Point;
                break;
            case Kind.Press:
                Position = e.Point;
                if (IsHeld) break;
                IsHeld = true;
                PressedThisFrame = true;
                pressedThisFrame = true;
                if (world.Ui.PointerDown(e.Point)) { uiCaptured = true; break; }
                captured = Pick(e.Point);
                if (captured != null) Tell(captured, static c => c.OnMouseDown());
                break;
            case Kind.Release:
                Position = e.Point;
                if (!IsHeld) break;
                IsHeld = false;
                ReleasedThisFrame = true;
                if (uiCaptured) { uiCaptured = false; world.Ui.PointerUp(e.Point); break; }
                if (captured != null && !captured.removed) Tell(captured, static c => c.OnMouseUp());
                captured = null;
                break;
            case Kind.KeyDown:
                if (keysHeld.Add(e.Key!)) keysPressed.Add(e.Key!);
                break;
            case Kind.KeyUp:
                keysHeld.Remove(e.Key!);
                break;
            case Kind.Scroll:
                ScrollDelta += e.Amount;
                world.Ui.Scroll(e.Point, e.Amount);
                break;
        }
    }

    internal void EndFrame()
    {
        keysPressed.Clear();
        Pad.EndFrame();
    }

    internal void AddArea(PressArea a) => areas.Add(a);
    internal void RemoveArea(PressArea a) => areas.Remove(a);

    private static void Tell(GameObject o, Action<Component> call)
    {
        // A switched-off object keeps the press but gets nothing until it is back.
        if (!o.ActiveInHierarchy) return;
        var list = o.components;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].destroyed && list[i].Enabled) call(list[i]);
    }

    /// <summary>The front-most object under the screen point: highest press priority, then highest
    /// drawing layer, then sorting order, then the newest. An object is under the point where one of its press areas is, or,
    /// when it has none, where one of its live colliders is.</summary>
    public GameObject? Pick(Vector2 screen)
    {
        var cam = world.Rendering.MainCamera;
        var p = cam == null ? screen : cam.ScreenToWorldPoint(new Vector3(screen, 0)).XY();
        world.Physics.OverlapPoint(p, pickScratch);
        GameObject? best = null;
        (int priority, int layer, int order, long seq) bestKey = (int.MinValue, int.MinValue, int.MinValue, long.MinValue);
        foreach (var c in pickScratch)
            if (c.GameObject.GetComponent<PressArea>() == null) Consider(c.GameObject, 0, ref best, ref bestKey);
        foreach (var a in areas)
            if (a.IsActiveAndEnabled && a.Contains(p)) Consider(a.GameObject, a.Priority, ref best, ref bestKey);
        return best;
    }

    private static void Consider(GameObject o, int priority, ref GameObject? best, ref (int priority, int layer, int order, long seq) bestKey)
    {
        var r = o.GetComponent<Renderer>() ?? o.GetComponentInChildren<Renderer>();
        var key = r == null ? (priority, int.MinValue + 1, 0, o.Sequence) : (priority, r.SortingLayer, r.SortingOrder, o.Sequence);
        if (best == null || key.CompareTo(bestKey) > 0) { best = o; bestKey = key; }
    }
}

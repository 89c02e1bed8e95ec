using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Content;
using MergeBattle.Game.Scripting;
using MergeBattle.Game.Services.Local;

namespace MergeBattle.Game.Interface;

/// <summary>The whole game by keyboard or controller. On the board a cell cursor moves with the
/// arrows, WASD, the d-pad or the stick, and Enter, Space or A picks up the piece under it and
/// puts it down on the cursor's cell: the piece is carried by the pointer, so a move, a swap and a
/// merge happen exactly as a drag does them. B or X buys a melee fighter, R or Y a ranged one, F or
/// Start fights. Tab or Back (or the arrows inside a panel) moves a focus ring over the buttons of the open
/// panel, the result screen or the board's controls; Enter presses the focused one; Escape or B
/// backs out: it closes a panel, declines the wheel, puts a carried piece back. A key does what its
/// button does, and only when a player could press that button. The mouse takes over the moment it
/// moves: cursor and ring hide.</summary>
public sealed class PlayKeys : Component
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.35f, RepeatEvery = 0.14f;
    private const int Columns = BoardCells.Count / BoardCells.Rows;

    private int cell = 7;
    private bool cursorShown;
    private GameObject? carried;
    private int carriedFrom;
    private Vector3 grip;
    private int releaseIn;
    private GameObject? focus;
    private Vector2 heldDirection;
    private float repeatAt;
    private GameObject? cursor;
    private Image? ring;
    private RectTransform? ringRect;

    /// <summary>Adds the keys once; they stay across scene loads.</summary>
    public static PlayKeys AddTo(World world)
    {
        var o = world.CreateObject("PlayKeys");
        world.MarkSurvivor(o);
        return o.AddComponent<PlayKeys>();
    }

    /// <summary>The board cell under the keyboard's cursor; null while the cursor is hidden.</summary>
    public int? CursorCell => cursorShown ? cell : null;
    /// <summary>The control the focus ring is on, if it is shown.</summary>
    public GameObject? Focused => focus.Alive() && focus.ActiveInHierarchy ? focus : null;
    /// <summary>A piece is being carried by the keys.</summary>
    public bool Carrying => carried != null;

    protected override void Update()
    {
        var input = World.Input;
        var pad = input.Pad;
        if (releaseIn > 0 && --releaseIn == 0) Release();
        if (input.MovedThisFrame)
        {
            // The player took the mouse: a carried piece goes back where it came from.
            if (carried != null) CancelCarry();
            cursorShown = false;
            focus = null;
        }

        var gc = GameController.Instance;
        var phase = gc.Alive() ? gc.canMove : -1;
        if (phase != 0 && carried != null) CancelCarry();
        var ad = ServicesBootstrap.LocalOf(World)?.Screen;
        if (ad != null && ad.IsFullScreenShowing)
        {
            AnswerAd(ad);
            return;
        }

        var back = input.WasKeyPressed("Escape") || pad.WasPressed(PadButton.B);
        var activate = input.WasKeyPressed("Enter") || input.WasKeyPressed("KpEnter") || input.WasKeyPressed("Space") || pad.WasPressed(PadButton.A);
        // A pad has no Tab: its Back (select) button walks the buttons instead.
        var tab = input.WasKeyPressed("Tab") || pad.WasPressed(PadButton.Back);
        var backwards = input.IsKeyDown("LeftShift") || input.IsKeyDown("RightShift");
        var step = Direction(input, pad);

        if (GamePanels.TopOpen(World) is { } panel)
        {
            cursorShown = false;
            if (back) { GamePanels.CloseTop(World); focus = null; return; }
            // The panel's controls are gathered only when a key needs them or a focus must be
            // checked: on a frame with no key the panel costs nothing.
            if (focus != null || tab || step != Vector2.Zero)
            {
                var controls = Pressable(UnderRoot(panel));
                if (focus != null && !controls.Contains(focus)) focus = null;
                if (Focused is { } f && f.GetComponent<Slider>() is { } slider && step.X != 0) Nudge(slider, step.X);
                else if (tab || step != Vector2.Zero) MoveFocus(controls, backwards || step.Y > 0 || step.X < 0);
            }
            if (activate && Focused is { } pressed) Click(pressed);
            return;
        }

        if (phase == 2)
        {
            cursorShown = false;
            if (focus != null || tab || step != Vector2.Zero)
            {
                var hud = Pressable(HudButtons());
                if (focus != null && !hud.Contains(focus)) focus = null;
                if (tab || step != Vector2.Zero) MoveFocus(hud, backwards || step.Y > 0 || step.X < 0);
            }
            if (activate) PressFocusedOr("ClaimBtn");
            else if (back) PressHud("NothanksBtn");
            return;
        }

        if (input.WasKeyPressed("B") || pad.WasPressed(PadButton.X)) PressHud("SpawnMlee");
        if (input.WasKeyPressed("R") || pad.WasPressed(PadButton.Y)) PressHud("SpawnRange");
        if (input.WasKeyPressed("F") || pad.WasPressed(PadButton.Start)) PressHud("StartBtn");
        if (phase != 0)
        {
            cursorShown = false;
            focus = null;
            if (activate && !pad.WasPressed(PadButton.A)) PressHud("StartBtn");
            return;
        }

        if (tab)
        {
            var hud = Pressable(HudButtons());
            if (focus != null && !hud.Contains(focus)) focus = null;
            MoveFocus(hud, backwards);
            return;
        }
        if (step != Vector2.Zero)
        {
            focus = null;
            if (!cursorShown) cursorShown = true;
            else MoveCursor(step);
            return;
        }
        if (activate)
        {
            if (Focused != null) PressFocusedOr(null);
            else if (cursorShown) PickOrDrop();
            // Without the cursor Enter and Space keep their first meaning: start the battle.
            else if (!pad.WasPressed(PadButton.A)) PressHud("StartBtn");
            else cursorShown = true;
            return;
        }
        if (back)
        {
            if (carried != null) CancelCarry();
            else if (focus != null) focus = null;
            else cursorShown = false;
        }
    }

    protected override void LateUpdate()
    {
        ShowCursor();
        ShowRing();
    }

    // ---- the board ---------------------------------------------------------------------------

    private void MoveCursor(Vector2 step)
    {
        var column = cell / BoardCells.Rows + (int)step.X;
        var row = cell % BoardCells.Rows + (int)step.Y;
        cell = Math.Clamp(column, 0, Columns - 1) * BoardCells.Rows + Math.Clamp(row, 0, BoardCells.Rows - 1);
        if (carried != null) World.Input.Steer(ScreenOf(BoardPieces.CellPosition(cell) + grip));
    }

    private void PickOrDrop()
    {
        if (carried != null)
        {
            // Let go where the cursor is: the release decides move, swap or merge as a drag's does.
            Release();
            return;
        }
        if (World.Input.IsHeld) return;
        var piece = BoardPieces.On(World, cell);
        if (piece == null || World.Rendering.MainCamera == null) return;
        carried = piece;
        carriedFrom = cell;
        grip = BoardPieces.Grip(piece);
        World.Input.Press(ScreenOf(piece.Transform.Position + grip));
    }

    private void CancelCarry()
    {
        if (carried == null) return;
        // Back over its own cell first; the release a frame later puts it down there.
        World.Input.Steer(ScreenOf(BoardPieces.CellPosition(carriedFrom) + grip));
        cell = carriedFrom;
        releaseIn = 1;
    }

    private void Release()
    {
        releaseIn = 0;
        if (carried == null) return;
        carried = null;
        World.Input.Release(World.Input.Position);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var cam = World.Rendering.MainCamera;
        return cam == null ? world.XY() : cam.WorldToScreenPoint(world).XY();
    }

    private void ShowCursor()
    {
        var gm = GameManager.Instance;
        var show = cursorShown && gm.Alive() && gm.tagPoints.Count == BoardCells.Count && GameController.Instance is { canMove: 0 };
        if (!show)
        {
            if (cursor.Alive() && cursor.ActiveSelf) cursor.SetActive(false);
            return;
        }
        if (!cursor.Alive()) cursor = MakeCursor();
        if (!cursor.ActiveSelf) cursor.SetActive(true);
        cursor.Transform.Position = BoardPieces.CellPosition(cell);
        var pulse = 0.75f + 0.25f * MathF.Sin((float)(Time.UnscaledTimeAsDouble % 1.0) * MathF.Tau);
        var r = cursor.GetComponent<SpriteRenderer>()!;
        r.Color = new Color(1, 1, 1, pulse);
    }

    private GameObject MakeCursor()
    {
        var o = World.CreateObject("CellCursor");
        World.MarkSurvivor(o);
        var r = o.AddComponent<SpriteRenderer>();
        // A bright frame a little larger than the cell, under the fighters' feet, and a dark rim so
        // it shows on the sand and the grass alike.
        r.Sprite = new Sprite("cell cursor",
            new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(1.06f, 1.06f), Roundness = 0.28f, Color = new Color(0, 0, 0, 0), Outline = new Color(0.05f, 0.1f, 0.2f, 0.8f), Thickness = 0.11f },
            new Shape { Kind = ShapeKind.RoundedRect, Size = new Vector2(0.98f, 0.98f), Roundness = 0.27f, Color = new Color(0.55f, 0.9f, 1f, 0.18f), Outline = new Color(0.6f, 0.95f, 1f, 1), Thickness = 0.06f });
        r.SortingOrder = BoardView.CellOrder + 2;
        return o;
    }

    // ---- controls and the focus ring ---------------------------------------------------------

    private void PressHud(string name)
    {
        var control = GameControls.HudControl(name);
        if (control != null && GameControls.WhyNotPressable(World, control, name) == null) Click(control);
    }

    private void PressFocusedOr(string? name)
    {
        if (Focused is { } f && GameControls.WhyNotPressable(World, f, f.Name) == null) Click(f);
        else if (name != null) PressHud(name);
    }

    /// <summary>A tap on the control, through the pointer as a finger's: down now, up next frame.</summary>
    private void Click(GameObject control)
    {
        if (World.Input.IsHeld) return;
        if (control.GetComponent<Button>() is { } button) { button.Click(); return; }
        var p = World.Ui.ClickPointOf(control);
        World.Input.Press(p);
        World.Input.Release(p);
    }

    private static void Nudge(Slider slider, float direction)
    {
        var step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 20;
        slider.Value = Math.Clamp(slider.Value + direction * step, slider.MinValue, slider.MaxValue);
    }

    private void MoveFocus(List<GameObject> controls, bool backwards)
    {
        if (controls.Count == 0) { focus = null; return; }
        var at = focus == null ? -1 : controls.IndexOf(focus);
        at = at < 0 ? (backwards ? controls.Count - 1 : 0) : (at + (backwards ? controls.Count - 1 : 1)) % controls.Count;
        focus = controls[at];
    }

    // Every control of the heads-up display, the ones other screens add to it (replay, speed) too.
    private IEnumerable<GameObject> HudButtons()
    {
        var gui = GameGuiManager.Instance;
        return gui.Alive() ? UnderRoot(gui.GameObject) : [];
    }

    private IEnumerable<GameObject> UnderRoot(GameObject panel)
    {
        var root = GameControls.RootOf(panel);
        foreach (var o in World.Objects)
            if (!o.IsRemoved && o.GetComponent<Selectable>() != null && o.GetComponent<ScrollView>() == null && GameControls.RootOf(o) == root)
                yield return o;
    }

    /// <summary>The controls a player could press now, top to bottom, then left to right.</summary>
    private List<GameObject> Pressable(IEnumerable<GameObject> candidates)
    {
        var list = new List<(GameObject o, Vector4 r)>();
        foreach (var o in candidates)
            if (o.Alive() && GameControls.WhyNotPressable(World, o, o.Name) == null) list.Add((o, World.Ui.ScreenRectOf(o)));
        list.Sort((a, b) =>
        {
            var ay = a.r.Y + a.r.W / 2; var by = b.r.Y + b.r.W / 2;
            // Screen rectangles count y down: the top row first.
            if (MathF.Abs(ay - by) > 8) return ay.CompareTo(by);
            return a.r.X.CompareTo(b.r.X);
        });
        return list.ConvertAll(x => x.o);
    }

    private void AnswerAd(LocalAdScreen ad)
    {
        var input = World.Input;
        var pad = input.Pad;
        var back = input.WasKeyPressedOverCover("Escape") || pad.WasPressed(PadButton.B);
        var activate = input.WasKeyPressedOverCover("Enter") || input.WasKeyPressedOverCover("Space") || pad.WasPressed(PadButton.A);
        var tab = input.WasKeyPressedOverCover("Tab") || input.WasKeyPressedOverCover("Left") || input.WasKeyPressedOverCover("Right")
                  || pad.WasPressed(PadButton.Left) || pad.WasPressed(PadButton.Right);
        cursorShown = false;
        if (ad.KeepWatchingControl is { } keep && ad.ConfirmCloseControl is { } leave)
        {
            // Leaving early costs the reward: the safe answer is the one Escape and the first focus give.
            if (focus != keep && focus != leave) focus = keep;
            if (tab) focus = focus == keep ? leave : keep;
            if (back) Click(keep);
            else if (activate) Click(focus!);
            return;
        }
        focus = ad.CloseControl;
        if ((back || activate) && ad.CloseControl is { } close) Click(close);
    }

    private void ShowRing()
    {
        var target = Focused;
        if (target == null || World.Input.MovedThisFrame)
        {
            if (ring.Alive() && ring.GameObject.ActiveSelf) ring.GameObject.SetActive(false);
            return;
        }
        if (!ring.Alive()) MakeRing();
        var canvas = ring!.GameObject.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        var scale = canvas.ScaleFactor;
        var r = World.Ui.ScreenRectOf(target);
        const float margin = 10;
        var bottom = World.Screen.Height - (r.Y + r.W);
        ringRect!.Place(Vector2.Zero, new Vector2(r.X / scale - margin, bottom / scale - margin),
            new Vector2(r.Z / scale + 2 * margin, r.W / scale + 2 * margin), Vector2.Zero);
        var pulse = 0.8f + 0.2f * MathF.Sin((float)(Time.UnscaledTimeAsDouble % 0.8) / 0.8f * MathF.Tau);
        ring.Outline = new Color(1, 0.93f, 0.35f, pulse);
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
    }

    private void MakeRing()
    {
        // Above every panel and the ads' own screen, so the focus shows wherever it is.
        var canvas = Widgets.Canvas(World, "FocusRing", LocalAdScreen.CanvasSortOrder + 10);
        World.MarkSurvivor(canvas.GameObject);
        ring = Widgets.Plate(canvas.Transform, "Ring", new Color(0, 0, 0, 0), 22);
        ring.OutlineWidth = 7;
        ring.RaycastTarget = false;
        ringRect = ring.GetComponent<RectTransform>();
    }

    // ---- directions --------------------------------------------------------------------------

    /// <summary>One step a press, repeating while held: arrows and WASD, the d-pad, the stick.
    /// x is the column (right +1), y the row (up +1).</summary>
    private Vector2 Direction(PointerInput input, Gamepad pad)
    {
        var pressed = Vector2.Zero;
        if (input.WasKeyPressed("Left") || input.WasKeyPressed("A") || pad.WasPressed(PadButton.Left)) pressed.X -= 1;
        if (input.WasKeyPressed("Right") || input.WasKeyPressed("D") || pad.WasPressed(PadButton.Right)) pressed.X += 1;
        if (input.WasKeyPressed("Up") || input.WasKeyPressed("W") || pad.WasPressed(PadButton.Up)) pressed.Y += 1;
        if (input.WasKeyPressed("Down") || input.WasKeyPressed("S") || pad.WasPressed(PadButton.Down)) pressed.Y -= 1;
        var now = (float)Time.UnscaledTimeAsDouble;
        if (pressed != Vector2.Zero)
        {
            heldDirection = pressed;
            repeatAt = now + RepeatDelay;
            return pressed;
        }
        var held = Vector2.Zero;
        if (input.IsKeyDown("Left") || input.IsKeyDown("A") || pad.IsDown(PadButton.Left)) held.X -= 1;
        if (input.IsKeyDown("Right") || input.IsKeyDown("D") || pad.IsDown(PadButton.Right)) held.X += 1;
        if (input.IsKeyDown("Up") || input.IsKeyDown("W") || pad.IsDown(PadButton.Up)) held.Y += 1;
        if (input.IsKeyDown("Down") || input.IsKeyDown("S") || pad.IsDown(PadButton.Down)) held.Y -= 1;
        var stick = pad.Stick;
        if (held == Vector2.Zero && stick.LengthSquared() > 0.25f)
            held = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (held == Vector2.Zero) { heldDirection = Vector2.Zero; return Vector2.Zero; }
        if (held != heldDirection)
        {
            // A new direction (the stick pushed over) steps at once.
            heldDirection = held;
            repeatAt = now + RepeatDelay;
            return held;
        }
        if (now < repeatAt) return Vector2.Zero;
        repeatAt = now + RepeatEvery;
        return held;
    }
}

/*
 * Puts a BattlePace component on the display's root and builds the speed button, the pause button
 * and the paused note that belong to it. HudView.Build calls Build last, with the root of its own
 * canvas. The component is added first because the buttons call its CycleSpeed and TogglePause;
 * each finished piece is then stored in one of its fields. Both buttons and the note start hidden,
 * and nothing here shows them again.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Interface;

/// <summary>The battle's own two buttons, where settings and the library stand while the board is
/// arranged (those hide once the fight is on): the speed (×1, ×2, ×4) and the pause, with a note
/// in the middle of the field while the battle holds still.</summary>
public static class BattlePaceView
{
    private static readonly LabelStyle SpeedStyle = new(60, Theme.Ink, Theme.TextShadow);
    private static readonly LabelStyle CaptionStyle = new(Theme.TinySize, Theme.Ink, Theme.TextShadow);

    public static BattlePace Build(Transform root)
    {
        var pace = root.GameObject.AddComponent<BattlePace>();
        // Style, anchor and offsets match the settings and library buttons of HudView.TopBar,
        // (-16, -12) and (-16, -156), so moving one pair means moving the other.
        var (speed, speedFace) = HudView.GameButton(root, "SpeedBtn", Theme.Corner, Anchor.TopRight, new Vector2(-16, -12), pace.CycleSpeed);
        pace.SpeedText = Widgets.Text(speedFace, "Speed", "×1", SpeedStyle);
        pace.SpeedText.Rect().Pin(Anchor.Center, new Vector2(120, 80), new Vector2(0, 14));
        Caption(speedFace, "Speed");
        var (pause, pauseFace) = HudView.GameButton(root, "PauseBtn", Theme.Corner, Anchor.TopRight, new Vector2(-16, -156), pace.TogglePause);
        pace.PauseIcon = Widgets.Icon(pauseFace, "PauseIcon", PauseSprite, new Vector2(70, 70)).GameObject;
        pace.PauseIcon.Rect().Pin(Anchor.Center, new Vector2(70, 70), new Vector2(0, 14));
        // Lies exactly over the pause icon, in the same 70 by 70 box, so the two must not be
        // active together.
        pace.PlayIcon = Widgets.Icon(pauseFace, "PlayIcon", PlaySprite, new Vector2(70, 70)).GameObject;
        pace.PlayIcon.Rect().Pin(Anchor.Center, new Vector2(70, 70), new Vector2(0, 14));
        Caption(pauseFace, "Pause");
        pace.SpeedBtn = speed;
        pace.PauseBtn = pause;

        var note = Widgets.Panel(root, "PausedNote", Theme.Dialog);
        note.Pin(Anchor.Center, new Vector2(520, 170), new Vector2(0, 120));
        Widgets.Text(note.Transform, "Title", "Paused", new LabelStyle(Theme.HeadingSize, Theme.Ink, Theme.TextShadow))
            .Rect().Pin(Anchor.Top, new Vector2(500, 80), new Vector2(0, -14));
        Widgets.Text(note.Transform, "Hint", "P or the button goes on", new LabelStyle(Theme.SmallSize, Theme.Ink, Theme.TextShadow))
            .Rect().Pin(Anchor.Bottom, new Vector2(500, 50), new Vector2(0, 18));
        // The note lies over the middle of the field, so its image must not catch presses meant
        // for what is under it.
        note.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        pace.PausedNote = note.GameObject;

        speed.SetActive(false);
        pause.SetActive(false);
        note.GameObject.SetActive(false);
        // The pause icon stays active inside its hidden button, so the button first appears with
        // the pause sign.
        pace.PlayIcon.SetActive(false);
        return pace;
    }

    private static void Caption(Transform face, string text) =>
        Widgets.Text(face, "Caption", text, CaptionStyle).Rect().Pin(Anchor.Bottom, new Vector2(120, 34), new Vector2(0, 6));

    private static readonly Sprite PauseSprite = new("pause",
        Shapes.RoundRect(new Vector2(-0.2f, 0), new Vector2(0.22f, 0.8f), Theme.Ink, null, 0.3f),
        Shapes.RoundRect(new Vector2(0.2f, 0), new Vector2(0.22f, 0.8f), Theme.Ink, null, 0.3f));

    /// <summary>
    /// Points right: the back edge stands at x -0.28 and the tip at 0.38.
    /// </summary>
    private static readonly Sprite PlaySprite = new("play",
        Shapes.Poly(Theme.Ink, null, new Vector2(-0.28f, 0.4f), new Vector2(0.38f, 0), new Vector2(-0.28f, -0.4f)));
}

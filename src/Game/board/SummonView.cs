/*
 * Wires the hero summon to the display and hangs the tutorial hand over the board. Build runs once
 * per scene object set: it fills a SummonWanda with the hero piece, the effect template and the
 * button, then lets a press of that button start the summon. A missing button or tutorial hand
 * just skips its step. The hand sits under a HandTrack, which fits the track to the board, while
 * HandMove strokes the hand inside it.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Board;

/// <summary>Builds the hero summon on the display's hero button, its summoning effect, and the
/// tutorial's drag hand laid over the board.</summary>
public static class SummonView
{
    public static SummonWanda Build(World world, FighterCatalog catalog, GameGuiManager gui, Camera? eye)
    {
        var summon = world.CreateObject("SummonWanda").AddComponent<SummonWanda>();
        // SummonWanda places nothing while this piece is missing, so the catalog must hold ally 20
        // with a Draggable.
        summon.Wanda = catalog.Ally(20).GetComponent<Draggable>();
        summon.SummonEf = Effect(world);
        summon.SUmmBtn = gui.WandaBtn;
        gui.WandaBtn?.GetComponent<Button>()?.OnClick.AddListener(summon.SUMWanDA);
        // The hero's button breathes, so a player notices the offer.
        if (gui.WandaBtn.Alive() && gui.WandaBtn.GetComponent<UiEffectResize>() == null)
        {
            var pulse = gui.WandaBtn.AddComponent<UiEffectResize>();
            pulse.FirstSize = 1;
            pulse.EndSize = 1.08f;
            pulse.Duration = 0.6f;
        }
        if (gui.HandTutorial1.Alive()) Hand(world, gui.HandTutorial1!, eye);
        return summon;
    }

    /// <summary>A column of violet light and rising sparks where the hero will stand.</summary>
    private static GameObject Effect(World world)
    {
        var t = world.CreateTemplate("SummonEffect");
        var sparks = t.AddComponent<ParticleSystem>();
        // The longest spark lives 0.9 seconds and the ring 0.6, so the template's removal after 1
        // second cuts neither short.
        sparks.Count = 34;
        sparks.LifetimeMin = 0.4f; sparks.LifetimeMax = 0.9f;
        sparks.SpeedMin = 1f; sparks.SpeedMax = 3f;
        sparks.Direction = 90; sparks.Spread = 50; sparks.Gravity = 1.5f;
        sparks.StartSize = 0.14f; sparks.EndSize = 0.02f;
        sparks.StartColor = new Color(0.85f, 0.7f, 1f); sparks.EndColor = new Color(0.5f, 0.3f, 1f, 0);
        sparks.SortingLayer = Layers.Effects;
        var ring = world.CreateTemplate("Ring", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var r = ring.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("summon ring",
            new Shape { Kind = ShapeKind.Ellipse, Size = new Vector2(1.3f, 0.55f), Color = new Color(0.7f, 0.55f, 1f, 0.35f), Outline = new Color(0.9f, 0.8f, 1f, 0.95f), Thickness = 0.05f },
            new Shape { Kind = ShapeKind.Rect, Center = new Vector2(0, 0.8f), Size = new Vector2(0.7f, 1.6f), Color = new Color(0.8f, 0.7f, 1f, 0.25f) });
        r.SortingLayer = Layers.Effects;
        var flash = ring.AddComponent<MergeFlash>();
        flash.Renderer = r;
        flash.Duration = 0.6f;
        t.AddComponent<Destroy>().time = 1f;
        return t;
    }

    /// <summary>Puts the drag hand on a track over the board and gives it its loop.</summary>
    private static void Hand(World world, GameObject hand, Camera? eye)
    {
        // HandTrack looks for a Canvas among its parents and does nothing without one, hence the
        // canvas is preferred as parent.
        var canvas = hand.GetComponentInParent<Canvas>();
        var track = world.CreateObject("HandTrack", canvas != null ? canvas.Transform : hand.Transform.Parent).AddComponent<RectTransform>();
        track.GameObject.AddComponent<HandTrack>().Eye = eye;
        // Track and hand stay separate objects because HandTrack rewrites its own position and
        // scale each frame, while HandMove animates the hand's.
        hand.Transform.SetParent(track.Transform, false);
        var rt = hand.GetComponent<RectTransform>();
        if (rt != null)
        {
            // The fingertip leads the stroke.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.46f, 0.95f);
            rt.SizeDelta = new Vector2(100, 100);
        }
        // Adding the component only sets the small scale; the strokes begin with a call to
        // MoveHand.
        hand.AddComponent<HandMove>();
    }
}

/*
 * Builds the drawn art of battle from plain shapes, with no image files: life bars, grade badges,
 * projectiles, fireballs and effect flashes. Sprites and skeleton data are returned as new objects
 * on each call, and only the badge creates scene templates, hung under the fighter it is given.
 * Shapes in a sprite are listed from back to front, so their order matters. Projectile and Flash
 * choose their drawing by a text name and fall back to a default drawing for a name they do not
 * list.
 */
using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Content;

/// <summary>Procedural art of bars, projectiles and effect flashes.</summary>
public static class EffectArt
{
    /// <summary>Full bar width in world units at x scale 0.15: most of a cell, so a crowd's bars
    /// still read apart.</summary>
    public const float BarWidth = 0.8f;
    /// <summary>
    /// The bar sprites divide by this scale, so at x scale 0.15 they come out BarWidth wide: 0.8 /
    /// 0.15 is about 5.33 local units.
    /// </summary>
    public const float BarScale = 0.15f;

    /// <summary>
    /// The centre lies half a width to the right, so the left end sits at x = 0. Scaling x
    /// therefore shortens the bar from the right while its left end stays put. The second shape is
    /// a lighter streak along the upper part.
    /// </summary>
    public static Sprite Bar(Color color) => new("bar",
        Shapes.Rect(new(BarWidth / BarScale / 2, 0), new(BarWidth / BarScale, 0.11f), color),
        Shapes.Rect(new(BarWidth / BarScale / 2, 0.03f), new(BarWidth / BarScale, 0.03f), Color.Lerp(color, Color.White, 0.45f)));

    /// <summary>
    /// It is 0.3 local units longer than the bar and shares its centre, so 0.15 shows at each end,
    /// about 0.02 world units at BarScale.
    /// </summary>
    public static Sprite BarBack() => new("bar-back",
        Shapes.RoundRect(new(BarWidth / BarScale / 2, 0), new(BarWidth / BarScale + 0.3f, 0.17f), new Color(0.08f, 0.07f, 0.09f, 0.9f), roundness: 0.5f));

    /// <summary>A board piece's grade: a numbered shield in the lower left of its cell, gold-rimmed
    /// blue for the melee line and gold-rimmed green for the ranged line.</summary>
    public static void AddGradeBadge(World world, GameObject fighter, int grade, bool ranged)
    {
        // Holder and art are two levels: the holder carries the GradeBadge component and the
        // offset from the fighter, and the art below it carries all that is drawn. GradeBadge is
        // handed the art separately, so keep the visible parts under it.
        var holder = world.CreateTemplate("Grade", fighter.Transform);
        holder.Transform.LocalPosition = new Vector3(-0.36f, -0.3f, 0);
        var art = world.CreateTemplate("Badge", holder.Transform);
        var face = ranged ? Color.FromBytes(46, 140, 84) : Color.FromBytes(52, 92, 190);
        var rim = Color.FromBytes(255, 210, 90);
        var plate = art.AddComponent<SpriteRenderer>();
        // The outline differs as well as the colour: ranged pieces get a disc, melee pieces a
        // five-cornered shield. The dark circle listed first is a shadow, offset slightly down and
        // right.
        plate.Sprite = new Sprite(ranged ? "grade-ranged" : "grade-melee",
            Shapes.Circle(new(0.015f, -0.025f), 0.34f, new Color(0, 0, 0, 0.3f)),
            ranged
                ? Shapes.Circle(Vector2.Zero, 0.32f, face, rim, 0.04f)
                : Shapes.Poly(face, rim, new(-0.15f, 0.14f), new(0.15f, 0.14f), new(0.15f, -0.02f), new(0, -0.17f), new(-0.15f, -0.02f)));
        plate.SortingLayer = Layers.Bars;
        plate.SortingOrder = 30000;
        var number = world.CreateTemplate("Number", art.Transform);
        number.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        var text = number.AddComponent<TextRenderer>();
        text.Text = grade.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Two digits need a smaller size to fit the same plate.
        text.Size = grade >= 10 ? 0.2f : 0.24f;
        text.Color = Color.White;
        text.Outline = new Color(0.05f, 0.07f, 0.15f, 0.9f);
        text.SortingLayer = Layers.Bars;
        // One above the plate's order in the same layer, otherwise the plate could cover the
        // number.
        text.SortingOrder = 30001;
        var badge = holder.AddComponent<GradeBadge>();
        badge.Fighter = fighter.Transform;
        badge.Art = art;
    }

    /// <summary>Projectiles point along their local up axis.</summary>
    public static Sprite Projectile(string look, Color color)
    {
        var wood = new Color(0.7f, 0.55f, 0.35f);
        var steel = new Color(0.85f, 0.88f, 0.92f);
        var ink = new Color(0.15f, 0.12f, 0.1f);
        // Only the orb uses the color argument; the other looks have fixed colours. Shafts are
        // drawn twice, a wide ink line and then a narrower coloured one, which leaves a dark edge:
        // for the bolt (0.1 - 0.065) / 2, about 0.018 on each side.
        Shape[] s = look switch
        {
            // Sized to read at a glance on a phone-sized window: a few pixels thick, a clear head.
            "stone" =>
            [
                Shapes.Circle(new(0, -0.14f), 0.14f, new Color(1, 1, 1, 0.18f)),
                Shapes.Circle(Vector2.Zero, 0.24f, new Color(0.62f, 0.6f, 0.56f), ink, 0.035f),
                Shapes.Circle(new(-0.03f, 0.04f), 0.08f, new Color(0.85f, 0.84f, 0.8f)),
            ],
            "dart" =>
            [
                Shapes.Line(new(0, -0.2f), new(0, 0.12f), ink, 0.075f),
                Shapes.Line(new(0, -0.19f), new(0, 0.11f), new Color(0.5f, 0.68f, 0.32f), 0.045f),
                Shapes.Poly(new Color(0.75f, 1f, 0.45f), ink, new(-0.05f, 0.1f), new(0.05f, 0.1f), new(0, 0.24f)),
                Shapes.Poly(new Color(0.95f, 0.85f, 0.4f), null, new(0, -0.14f), new(-0.06f, -0.24f), new(0.06f, -0.24f)),
            ],
            "bolt" =>
            [
                Shapes.Line(new(0, -0.26f), new(0, 0.18f), ink, 0.1f),
                Shapes.Line(new(0, -0.25f), new(0, 0.17f), wood, 0.065f),
                Shapes.Poly(steel, ink, new(-0.09f, 0.15f), new(0.09f, 0.15f), new(0, 0.36f)),
                Shapes.Poly(new Color(0.9f, 0.28f, 0.22f), ink, new(0, -0.14f), new(-0.09f, -0.28f), new(0.09f, -0.28f)),
            ],
            "orb" =>
            [
                Shapes.Circle(new(0, -0.26f), 0.16f, color.WithAlpha(0.25f), null),
                Shapes.Circle(new(0, -0.12f), 0.26f, color.WithAlpha(0.45f), null),
                Shapes.Circle(Vector2.Zero, 0.44f, color.WithAlpha(0.5f), null),
                Shapes.Circle(Vector2.Zero, 0.25f, Color.Lerp(color, Color.White, 0.7f), null),
            ],
            "fire" =>
            [
                Shapes.Circle(Vector2.Zero, 0.36f, new Color(1f, 0.55f, 0.15f, 0.8f), null),
                Shapes.Circle(new(0, 0.02f), 0.2f, new Color(1f, 0.95f, 0.7f), null),
            ],
            _ => // arrow
            [
                Shapes.Line(new(0, -0.46f), new(0, -0.12f), new Color(1, 1, 1, 0.22f), 0.05f),
                Shapes.Line(new(0, -0.36f), new(0, 0.24f), ink, 0.085f),
                Shapes.Line(new(0, -0.35f), new(0, 0.23f), wood, 0.05f),
                Shapes.Poly(steel, ink, new(-0.08f, 0.2f), new(0.08f, 0.2f), new(0, 0.4f)),
                Shapes.Poly(new Color(0.96f, 0.94f, 0.88f), ink, new(0, -0.22f), new(-0.1f, -0.38f), new(0, -0.33f)),
                Shapes.Poly(new Color(0.96f, 0.94f, 0.88f), ink, new(0, -0.22f), new(0.1f, -0.38f), new(0, -0.33f)),
            ],
        };
        // The name keeps the requested look even when the arrow was drawn as the fallback.
        return new Sprite("projectile-" + look, s);
    }

    /// <summary>
    /// Three circles from large and faint to small and bright, all in proportion to Size, so the
    /// glow grows with the ball.
    /// </summary>
    public static Sprite FireCore(FireBallData f) => new("fire-core",
        Shapes.Circle(Vector2.Zero, f.Size * 1.5f, f.Flame.WithAlpha(0.35f), null),
        Shapes.Circle(Vector2.Zero, f.Size, f.Flame, null),
        Shapes.Circle(new(0, 0.02f), f.Size * 0.55f, f.Core, null));

    /// <summary>Puffs shrinking and cooling away from the ball, along the local down axis.</summary>
    public static Sprite FireTail(FireBallData f)
    {
        var shapes = new List<Shape>();
        // Runs from the farthest puff to the nearest, so nearer and brighter puffs are drawn over
        // the cooler ones. A Trail of 0 gives a sprite without shapes.
        for (var i = f.Trail; i >= 1; i--)
        {
            // Dividing by Trail + 1 keeps k below 1, so the last puff is still faintly visible.
            // With Trail 3, k is 0.75, 0.5, 0.25 and the alpha 0.2, 0.4, 0.6.
            var k = i / (f.Trail + 1f);
            // Odd puffs shift right and even ones left by 0.025, which makes the tail waver; the
            // first stays centred behind the ball. With Trail 3 the farthest lies 1.8 times Size
            // below it.
            var at = new Vector2(0.025f * ((i % 2) * 2 - 1) * (i > 1 ? 1 : 0), -k * f.Size * 2.4f);
            shapes.Add(Shapes.Circle(at, f.Size * (0.9f - 0.65f * k), Color.Lerp(f.Flame, new Color(0.55f, 0.1f, 0.05f), k).WithAlpha(0.8f * (1 - k)), null));
        }
        return new Sprite("fire-tail", shapes.ToArray());
    }

    /// <summary>A one-bone skeleton whose "Play" animation shows the flash of an effect, then fades.</summary>
    public static SkeletonData Flash(EffectData e)
    {
        var d = new SkeletonData { Name = "flash-" + e.Name };
        // The effect's size sits on the root bone, so the shapes below are drawn at about unit
        // size and the timelines address this bone as index 0.
        d.Bones.Add(new BoneData { Name = "root", Parent = -1, ScaleX = e.Size, ScaleY = e.Size });
        var c = e.Color;
        var a = new SkeletonAnimationData { Name = "Play", Duration = e.Time };
        // White with no alpha: the keys tint the part, so only its opacity changes and its own
        // colour stays.
        var fade = new Color(1, 1, 1, 0);
        switch (e.Flash)
        {
            case "slash":
            {
                // A crescent on the right: the battle mirrors the copy for a striker facing left.
                var pts = new List<Vector2>();
                // Outer edge of the crescent: 11 points at radius 0.62, from 80 degrees down to
                // -60.
                for (var i = 0; i <= 10; i++) { var t = (80 - 140 * i / 10f) * Mathf.Deg2Rad; pts.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * 0.62f); }
                // The inner edge returns in reverse order so the outline closes without crossing
                // itself. The sine leaves the tips at radius 0.62 and thins the middle to 0.46,
                // which makes the blade thickest at i = 5.
                for (var i = 10; i >= 0; i--) { var t = (80 - 140 * i / 10f) * Mathf.Deg2Rad; var r = 0.62f - 0.16f * MathF.Sin(MathF.PI * i / 10f); pts.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * r - new Vector2(0.02f, 0)); }
                d.Parts.Add(new PartData { Name = "arc", Sprite = new Sprite("slash", Shapes.Poly(c, null, pts.ToArray())) });
                // The swing turns 90 degrees clockwise and ends at 45 percent of the time, just
                // after the fade has begun at 40 percent.
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.Rotate, Keys = [new(0, 40), new(e.Time * 0.45f, -50)] });
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleX, Keys = [new(0, 0.7f), new(e.Time * 0.45f, 1.1f)] });
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleY, Keys = [new(0, 0.7f), new(e.Time * 0.45f, 1.1f)] });
                a.Parts.Add(new PartTimeline { Part = 0, Keys = [(0, Color.White), (e.Time * 0.4f, Color.White), (e.Time, fade)] });
                break;
            }
            case "spark":
                d.Parts.Add(new PartData { Name = "star", Sprite = new Sprite("spark", Shapes.Poly(c, null, new(0, 0.5f), new(0.1f, 0.1f), new(0.5f, 0), new(0.1f, -0.1f), new(0, -0.5f), new(-0.1f, -0.1f), new(-0.5f, 0), new(-0.1f, 0.1f)), Shapes.Circle(Vector2.Zero, 0.35f, Color.White.WithAlpha(0.8f), null)) });
                Pop(a, e.Time, 0.3f, 1.2f);
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.Rotate, Keys = [new(0, 0), new(e.Time, 45)] });
                // The star is gone at 80 percent of the time, before its turn has finished.
                a.Parts.Add(new PartTimeline { Part = 0, Keys = [(0, Color.White), (e.Time * 0.5f, Color.White), (e.Time * 0.8f, fade)] });
                break;
            case "flare":
                d.Parts.Add(new PartData { Name = "glow", Sprite = new Sprite("flare", Shapes.Circle(Vector2.Zero, 1f, c.WithAlpha(c.a * 0.5f), null), Shapes.Circle(Vector2.Zero, 0.6f, c, null), Shapes.Circle(Vector2.Zero, 0.3f, new Color(1, 0.97f, 0.8f), null), Shapes.Ring(Vector2.Zero, 1f, c, 0.04f)) });
                Pop(a, e.Time, 0.2f, 1f);
                a.Parts.Add(new PartTimeline { Part = 0, Keys = [(0, Color.White), (e.Time * 0.35f, Color.White), (e.Time * 0.9f, fade)] });
                break;
            default: // ring: a wave running out to the effect's size
                d.Parts.Add(new PartData { Name = "wave", Sprite = new Sprite("ring", Shapes.Ring(Vector2.Zero, 1f, c, 0.05f), Shapes.Circle(Vector2.Zero, 0.96f, c.WithAlpha(c.a * 0.18f), null)) });
                // Both axes share their key times, and y stays half of x (0.1 to 0.05, then 1 to
                // 0.5), so the wave remains a flat ellipse, as if lying on the ground.
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleX, Keys = [new(0, 0.1f), new(e.Time * 0.6f, 1f)], Smooth = false });
                a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleY, Keys = [new(0, 0.05f), new(e.Time * 0.6f, 0.5f)], Smooth = false });
                a.Parts.Add(new PartTimeline { Part = 0, Keys = [(0, Color.White), (e.Time * 0.4f, Color.White), (e.Time * 0.85f, fade)] });
                break;
        }
        // The key must match the animation name that players of this skeleton ask for.
        d.Animations["Play"] = a;
        return d;
    }

    /// <summary>
    /// Scales both axes evenly from one value to the other within the first 35 percent of the time;
    /// the spark and the flare use it for their burst and add their own fade.
    /// </summary>
    private static void Pop(SkeletonAnimationData a, float time, float from, float to)
    {
        a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleX, Keys = [new(0, from), new(time * 0.35f, to)] });
        a.Bones.Add(new BoneTimeline { Bone = 0, Property = BoneProperty.ScaleY, Keys = [new(0, from), new(time * 0.35f, to)] });
    }
}

/*
 * Turns a fighter's Look into drawable data: a skeleton with shape parts and animations, a
 * separate sprite for a ranged weapon, and measurements for placing bars, badges and projectiles.
 * PlanOf supplies the proportions that measuring and drawing share. Sizing comes first:
 * DrawnHeight sets a target height, ArtScale searches for the scale that fits it using PoseAt, and
 * Pose returns the feet and arm turn at that scale. Build then adds bones, parts and animations in
 * that order, because the bone constants are list positions and the death animation loops over the
 * finished parts. The class holds no mutable state; results depend only on the arguments.
 */
using System.Numerics;
using MergeBattle.Engine;
using static MergeBattle.Engine.Shapes;

namespace MergeBattle.Game.Content;

/// <summary>Builds a fighter's skeleton from its look: bones of a small figure standing on its feet
/// at the origin, facing left, with the four battle animations.</summary>
public static class RigBuilder
{
    // Bone slots every rig has, so the animations can be shared.
    public const int Root = 0, Hip = 1, Torso = 2, Head = 3, LegBack = 4, LegFront = 5, ArmBack = 6, ArmFront = 7, WeaponBone = 8, CapeBone = 9;

    /// <summary>Proportions of a body plan.</summary>
    private readonly record struct Plan(float TorsoW, float TorsoH, float HeadD, float LegLen, float LegW, float ArmLen, float ArmW, bool Robe);

    /// <summary>
    /// A body name without its own case gets the middle plan. The four plans differ in build but
    /// hardly in height: without tall headwear HeadTop gives 1.097 for the brute, 1.104 for the
    /// scout and 1.124 for the other two at size 1. ArtScale divides by that height, so a plan
    /// changes the proportions of the drawn figure, not how tall it is drawn.
    /// </summary>
    private static Plan PlanOf(string body) => body switch
    {
        "brute" => new Plan(0.58f, 0.46f, 0.33f, 0.3f, 0.17f, 0.37f, 0.16f, false),
        "caster" => new Plan(0.38f, 0.44f, 0.36f, 0.32f, 0.12f, 0.31f, 0.1f, true),
        "scout" => new Plan(0.35f, 0.38f, 0.36f, 0.36f, 0.12f, 0.31f, 0.1f, false),
        _ => new Plan(0.42f, 0.42f, 0.36f, 0.34f, 0.13f, 0.32f, 0.11f, false),
    };

    /// <summary>Height of the top of the head above the feet, in units at size 1.</summary>
    public static float HeadTop(Look look)
    {
        // The middle plan at size 1 gives 0.34 + 0.42 + 0.324 + 0.04 = 1.124, or 1.244 with a hat,
        // plume or horns. DrawnHeight ignores headwear, so the extra 0.12 makes ArtScale shrink
        // the body to leave room for it.
        var p = PlanOf(look.Body);
        return (p.LegLen + p.TorsoH + p.HeadD * 0.9f + 0.04f + (look.Helmet is "hat" or "plume" or "horns" ? 0.12f : 0)) * look.Size;
    }

    /// <summary>Where every figure's feet stand below its cell's middle: the lower part of the cell
    /// stays free for the grade badge, and the head ends under the feet of the piece above.</summary>
    public const float Baseline = -0.24f;

    /// <summary>Height of the drawn figure from feet to the top of its headwear: a recruit stands
    /// a little shorter than the top grades, and none is taller than its cell.</summary>
    public static float DrawnHeight(Look look) => 0.88f + 0.2f * Math.Clamp((look.Size - 0.85f) / 0.47f, 0, 1);

    // No head rises higher than this over its cell's middle: the feet of the piece above stand there.
    private const float HighestTop = 1.1f + Baseline;

    /// <summary>How much the drawn figure is scaled against the body the battle measures (its
    /// collider, hand and fire point), so the piece fits its 1.1 board cell. A ranged figure that
    /// must stand higher to reach its weapon is drawn a little shorter, so its head still ends
    /// under the piece above.</summary>
    public static float ArtScale(Look look)
    {
        // Starts from the wished height and lowers it by 0.01 until feet plus height stay within
        // HighestTop (0.86). Melee figures never enter the loop: at most 1.08 - 0.24 = 0.84. For a
        // ranged figure each step needs a new PoseAt, since a smaller body has a lower shoulder
        // and a shorter arm and may have to stand higher. The search gives up once the height is
        // no longer above 0.75, even if the head still ends too high. It must call PoseAt and not
        // Pose, which would call back here without end.
        var height = DrawnHeight(look);
        while (height > 0.75f && PoseAt(look, height / HeadTop(look)).Feet.Y + height > HighestTop) height -= 0.01f;
        // The divisor is zero for a look of size 0, so sizes have to be positive.
        return height / HeadTop(look);
    }

    /// <summary>The drawn figure's pose on its cell: where its feet stand from the fighter's origin,
    /// and the turn of the front arm. A ranged figure stands so that its raised fist holds the
    /// weapon where the battle fires from; if its arm cannot reach that far, it stands higher
    /// instead of letting go.</summary>
    public static (Vector2 Feet, float ArmTurn) Pose(Look look) => PoseAt(look, ArtScale(look));

    /// <summary>
    /// Solves the stance for a given scale, so that ArtScale can try several. The hand is a fixed
    /// target in battle units, while shoulder and arm shrink with artScale; the feet are moved
    /// until the two meet.
    /// </summary>
    private static (Vector2 Feet, float ArmTurn) PoseAt(Look look, float artScale)
    {
        // Melee figures need no solving: feet centred on the baseline, arm turned slightly by -12
        // degrees. Build's weapon angle of 22 relies on this value.
        if (!look.IsRanged) return (new Vector2(0, Baseline), -12);
        var p = PlanOf(look.Body);
        var s = look.Size * artScale;
        var shoulder = new Vector2(-(p.TorsoW / 2 - 0.05f), p.LegLen + p.TorsoH - 0.07f) * s;
        // HandPoint uses look.Size without artScale on purpose: it is where the battle fires from,
        // and that must not move when the drawing is scaled.
        var hand = HandPoint(look);
        var reach = p.ArmLen * s;
        var feetY = Baseline;
        // Height of the hand above the shoulder while the feet are on the baseline; negative when
        // the hand is lower.
        var dy = hand.Y - (feetY + shoulder.Y);
        if (dy > reach * 0.98f)
        {
            // Lifts the feet by just what the arm lacks. The middle plan at size 1 without tall
            // headwear has a scale of 0.84, dy of 0.276 and a reach of 0.269, so the limit is
            // 0.263 and the feet rise by 0.013 to about -0.227. The limit of 98% keeps the arm a
            // little off vertical.
            feetY += dy - reach * 0.98f;
            dy = reach * 0.98f;
        }
        // Pythagoras gives the sideways part of the arm, and the minus sign puts the hand on the
        // left, where the figure faces. At the 98% limit dx is about -0.2 of the reach. Max keeps
        // the root from becoming NaN if the hand lies more than an arm's length below the
        // shoulder.
        var dx = -MathF.Sqrt(MathF.Max(0, reach * reach - dy * dy));
        // Works back from hand to shoulder to feet. In the example above this is -0.438 + 0.053 +
        // 0.134, so the feet stand about 0.25 left of the origin.
        var feetX = hand.X - dx - shoulder.X;
        // The unturned arm hangs straight down, and a turn by t moves its end to (sin t, -cos t),
        // hence the swapped arguments and the minus on dy. An arm at the 98% limit comes out near
        // -168 degrees, almost straight up.
        return (new Vector2(feetX, feetY), MathF.Atan2(dx, -dy) * Mathf.Rad2Deg);
    }

    /// <summary>
    /// Runs the whole ArtScale search again on each call, as do the drawn measurements below that
    /// use it.
    /// </summary>
    public static Vector2 Stance(Look look) => Pose(look).Feet;

    /// <summary>Height of the drawn figure's head above the fighter's origin (bars and badges sit on it).</summary>
    public static float DrawnHeadTop(Look look) => HeadTop(look) * ArtScale(look) + Stance(look).Y;

    /// <summary>Height of the drawn figure's shoulders (where the head begins) above the fighter's origin.</summary>
    public static float DrawnShoulders(Look look)
    {
        // Leg and torso lengths are in size 1 units, so they take both the look's size and the art
        // scale; the feet offset is already in the fighter's units and is added unscaled.
        var p = PlanOf(look.Body);
        return (p.LegLen + p.TorsoH) * look.Size * ArtScale(look) + Stance(look).Y;
    }

    /// <summary>Width of the drawn head with the brim or hood around it.</summary>
    public static float DrawnHeadWidth(Look look) => 1.3f * PlanOf(look.Body).HeadD * look.Size * ArtScale(look);

    /// <summary>Where a ranged fighter's hand holds its weapon, in the fighter's own units.</summary>
    public static Vector2 HandPoint(Look look)
    {
        // Takes the front shoulder at the same spot as Build's armFront bone, then goes 90% of the
        // arm's length at 75 degrees from straight down, towards the left. The middle plan at size
        // 1 has its shoulder at (-0.16, 0.69) and so its hand at about (-0.438, 0.615). PoseAt
        // aims for this point, so a change here also moves the stance of ranged figures.
        var p = PlanOf(look.Body);
        var shoulder = new Vector2(-(p.TorsoW / 2 - 0.05f), p.LegLen + p.TorsoH - 0.07f);
        var a = -75 * Mathf.Deg2Rad;
        var hand = shoulder + new Vector2(-MathF.Sin(-a) * p.ArmLen * 0.9f, -MathF.Cos(a) * p.ArmLen * 0.9f);
        return hand * look.Size;
    }

    /// <summary>
    /// Assembles the complete rig. Bone, Part and the animation methods append to or read from the
    /// same SkeletonData, so the order of the steps matters.
    /// </summary>
    public static SkeletonData Build(string name, Look look)
    {
        var p = PlanOf(look.Body);
        var ranged = look.IsRanged;
        var d = new SkeletonData { Name = name };
        var hipY = p.LegLen;
        // The same pose that the bar and badge measurements use, so they stay in line with the
        // drawing.
        var (stance, armTurn) = Pose(look);
        // Each Bone call takes the next list position, so these calls must keep the order of the
        // constants Root to CapeBone; otherwise parents, parts and animation tracks would refer to
        // the wrong bone. The full scale sits on the root alone, which lets the bones below use
        // plain size 1 lengths.
        Bone(d, "root", -1, stance.X, stance.Y, 0, look.Size * ArtScale(look));
        Bone(d, "hip", Root, 0, hipY, 0);
        Bone(d, "torso", Hip, 0, 0, 0);
        Bone(d, "head", Torso, 0, p.TorsoH + p.HeadD * 0.38f, 0);
        Bone(d, "legBack", Hip, 0.07f, 0.02f, 0);
        Bone(d, "legFront", Hip, -0.07f, 0.02f, 0);
        Bone(d, "armBack", Torso, p.TorsoW / 2 - 0.05f, p.TorsoH - 0.07f, ranged ? -40 : 8);
        // Mirrors the back shoulder's position. For ranged figures armTurn comes from PoseAt and
        // brings the fist to HandPoint.
        Bone(d, "armFront", Torso, -(p.TorsoW / 2 - 0.05f), p.TorsoH - 0.07f, armTurn);
        // Melee weapons are drawn a size up (the blade is what reaches the target) and held upright,
        // so a long blade stays over its own cell.
        Bone(d, "weapon", ArmFront, 0, -p.ArmLen, 22, ranged ? 1 : 1.15f);
        // Added even for a look without a cape, because the shared Idle and Move animations have
        // tracks for it.
        Bone(d, "cape", Torso, 0.08f, p.TorsoH - 0.03f, 0);

        var ink = Dark(look.Cloth, 0.3f);
        // Back to front.
        if (look.Cape is { } cape)
            Part(d, "cape", CapeBone, Poly(cape, Dark(cape, 0.4f), new(0.02f, 0.02f), new(-0.06f, 0f), new(0.08f, -p.TorsoH - 0.18f), new(0.24f, -p.TorsoH - 0.12f)));
        // The back arm comes before the torso, so the body covers part of it, and its darker
        // colours set it apart from the front arm.
        Part(d, "armBack", ArmBack, Arm(look, p, Dark(look.Cloth, 0.8f), Dark(look.Skin, 0.85f)));
        Part(d, "legBack", LegBack, Leg(look, p, Dark(look.Cloth, 0.7f)));
        Part(d, "legFront", LegFront, Leg(look, p, Dark(look.Cloth, 0.85f)));
        Part(d, "torso", Torso, TorsoShapes(look, p, ink));
        Part(d, "head", Head, HeadShapes(look, p));
        if (look.Helmet != "none") Part(d, "helmet", Head, HelmetShapes(look, p));
        // Hangs on the back arm and moves with it, but is added after torso and head so that it
        // shows in front of the body.
        if (look.Shield != "none") Part(d, "shield", ArmBack, ShieldShapes(look, p));
        Part(d, "armFront", ArmFront, Arm(look, p, look.Cloth, look.Skin));
        // A ranged weapon is left out here, since RangedWeapon makes it as a sprite of its own.
        // Cape, helmet, shield and weapon are all optional, so a part's list position depends on
        // the look, unlike a bone's.
        if (!ranged) Part(d, "weapon", WeaponBone, MeleeWeapon(look));

        d.Animations["Idle"] = IdleAnim(ranged);
        d.Animations["Move"] = MoveAnim(ranged);
        d.Animations["Attack"] = ranged ? RangedAttackAnim(look) : MeleeAttackAnim(look);
        // Has to come after the last Part call: DeadAnim makes one fade per part already in the
        // list, and a part added later would not fade.
        d.Animations["Dead"] = DeadAnim(d);
        return d;
    }

    // ---- animations ------------------------------------------------------------------------

    private static SkeletonAnimationData IdleAnim(bool ranged)
    {
        // Each track ends on its starting value, so the cycle can repeat without a jump.
        var a = new SkeletonAnimationData { Name = "Idle", Duration = 1.2f };
        Track(a, Torso, BoneProperty.Y, (0, 0), (0.6f, 0.018f), (1.2f, 0));
        Track(a, Torso, BoneProperty.ScaleY, (0, 1), (0.6f, 1.025f), (1.2f, 1));
        Track(a, Head, BoneProperty.Rotate, (0, 0), (0.6f, 3), (1.2f, 0));
        // The arm of a ranged figure moves only half as far, and the other way.
        Track(a, ArmFront, BoneProperty.Rotate, (0, 0), (0.6f, ranged ? 3 : -6), (1.2f, 0));
        Track(a, ArmBack, BoneProperty.Rotate, (0, 0), (0.6f, 5), (1.2f, 0));
        Track(a, CapeBone, BoneProperty.Rotate, (0, 0), (0.6f, 4), (1.2f, 0));
        return a;
    }

    private static SkeletonAnimationData MoveAnim(bool ranged)
    {
        // Legs swing in opposite phase, and each arm swings against the leg of its own side, as in
        // a normal walk. The step closes after 0.8.
        var a = new SkeletonAnimationData { Name = "Move", Duration = 0.8f };
        Track(a, LegFront, BoneProperty.Rotate, (0, 28), (0.4f, -28), (0.8f, 28));
        Track(a, LegBack, BoneProperty.Rotate, (0, -28), (0.4f, 28), (0.8f, -28));
        // A ranged figure's front arm gets no track, so walking does not swing it away from the
        // turn PoseAt worked out.
        if (!ranged) Track(a, ArmFront, BoneProperty.Rotate, (0, -22), (0.4f, 22), (0.8f, -22));
        Track(a, ArmBack, BoneProperty.Rotate, (0, 22), (0.4f, -22), (0.8f, 22));
        // Two rises per cycle, one per step: at 0.2 and 0.6 the legs are halfway between their
        // extremes and pass each other, which is when a walking body is highest.
        Track(a, Hip, BoneProperty.Y, (0, 0), (0.2f, 0.04f), (0.4f, 0), (0.6f, 0.04f), (0.8f, 0));
        // Two equal keys hold a steady forward lean for the whole cycle.
        Track(a, Torso, BoneProperty.Rotate, (0, 6), (0.8f, 6));
        Track(a, CapeBone, BoneProperty.Rotate, (0, -14), (0.4f, -8), (0.8f, -14));
        return a;
    }

    // One cycle per blow: the figure is played at 1 / attackSpeed, the blow falls at 0.4 of it.
    private static SkeletonAnimationData MeleeAttackAnim(Look look)
    {
        // Wind-up peaks at 0.28 and the blow lands at 0.4. All the body tracks have a key at 0.4,
        // so moving the moment of the blow means moving those keys together.
        var a = new SkeletonAnimationData { Name = "Attack", Duration = 1f };
        var heavy = look.Weapon is "hammer" or "greatsword" or "axe";
        // Heavy weapons are raised 20 degrees further. From 165 down to -62 the arm covers 227
        // degrees in 0.12 of the cycle, then returns slowly.
        Track(a, ArmFront, BoneProperty.Rotate, (0, 0), (0.28f, heavy ? 165 : 145), (0.4f, -62), (0.55f, -45), (1f, 0));
        // The upright grip of the rest pose turns into a chopping grip for the swing.
        Track(a, WeaponBone, BoneProperty.Rotate, (0, 0), (0.14f, 120), (0.62f, 120), (0.9f, 0));
        Track(a, Torso, BoneProperty.Rotate, (0, 0), (0.28f, -10), (0.4f, 12), (0.6f, 6), (1f, 0));
        // The whole figure steps into the blow, so the weapon meets the target at the striking distance.
        Track(a, Root, BoneProperty.X, (0, 0), (0.28f, 0.06f), (0.4f, -0.3f), (0.55f, -0.26f), (0.8f, -0.06f), (1f, 0));
        // The hips rise a little in the wind-up and drop below rest at the blow, which puts weight
        // behind it.
        Track(a, Hip, BoneProperty.Y, (0, 0), (0.28f, 0.03f), (0.4f, -0.03f), (1f, 0));
        Track(a, ArmBack, BoneProperty.Rotate, (0, 0), (0.28f, -20), (0.4f, 25), (1f, 0));
        Track(a, Head, BoneProperty.Rotate, (0, 0), (0.28f, -6), (0.4f, 8), (1f, 0));
        return a;
    }

    private static SkeletonAnimationData RangedAttackAnim(Look look)
    {
        // The shot is at 0.4 here too: the arms reach their release keys then, and the recoil of
        // the root follows just after.
        var a = new SkeletonAnimationData { Name = "Attack", Duration = 1f };
        if (look.Weapon == "staff")
        {
            // A staff is thrust by the front arm while the back arm swings through. The other
            // ranged weapons keep the front arm still until the shot.
            Track(a, ArmFront, BoneProperty.Rotate, (0, 0), (0.3f, -25), (0.4f, 12), (1f, 0));
            Track(a, ArmBack, BoneProperty.Rotate, (0, 0), (0.3f, 60), (0.4f, -20), (1f, 0));
        }
        else
        {
            // The back hand draws the string and lets go.
            Track(a, ArmBack, BoneProperty.Rotate, (0, -30), (0.32f, 25), (0.4f, -45), (1f, -30));
            // The repeated 0 at 0.4 holds the aim; without it the arm would start drifting from
            // the first moment towards the kick of 6 degrees at 0.48.
            Track(a, ArmFront, BoneProperty.Rotate, (0, 0), (0.4f, 0), (0.48f, 6), (1f, 0));
        }
        Track(a, Torso, BoneProperty.Rotate, (0, 0), (0.3f, -4), (0.4f, 5), (1f, 0));
        Track(a, Root, BoneProperty.X, (0, 0), (0.4f, 0), (0.46f, 0.05f), (1f, 0));
        return a;
    }

    private static SkeletonAnimationData DeadAnim(SkeletonData d)
    {
        var a = new SkeletonAnimationData { Name = "Dead", Duration = 1.4f };
        // Leans 8 degrees the other way first, then falls by 0.4 and bounces once from -88 to -82
        // and back by 0.6.
        Track(a, Root, BoneProperty.Rotate, (0, 0), (0.12f, 8), (0.4f, -88), (0.5f, -82), (0.6f, -88));
        Track(a, Root, BoneProperty.Y, (0, 0), (0.12f, 0.12f), (0.4f, 0.05f));
        // The body slides forward as it falls, so it lies across its own cell, not over the one
        // behind it: a fighter dying on the outer column stays on the field and in the picture.
        Track(a, Root, BoneProperty.X, (0, 0), (0.4f, 0.5f));
        Track(a, ArmFront, BoneProperty.Rotate, (0, 0), (0.4f, 70));
        Track(a, ArmBack, BoneProperty.Rotate, (0, 0), (0.4f, 50));
        Track(a, Head, BoneProperty.Rotate, (0, 0), (0.4f, -15));
        // Every part stays opaque until 0.85, so the fallen body lies still for a moment, and is
        // fully transparent at 1.4, the end of the animation. Colour stays white so that only the
        // alpha changes.
        for (var i = 0; i < d.Parts.Count; i++)
            a.Parts.Add(new PartTimeline { Part = i, Keys = [(0.85f, Color.White), (1.4f, new Color(1, 1, 1, 0))] });
        return a;
    }

    // ---- body pieces -------------------------------------------------------------------------

    private static Shape[] TorsoShapes(Look l, Plan p, Color ink)
    {
        // Shapes are painted in list order, later ones on top. The origin is the hip, so the
        // robe's negative heights hang down over the legs, which Build adds before the torso.
        var s = new List<Shape>();
        if (p.Robe)
            s.Add(Poly(l.Cloth, ink, new(-p.TorsoW / 2, p.TorsoH), new(p.TorsoW / 2, p.TorsoH), new(p.TorsoW / 2 + 0.1f, -p.LegLen * 0.75f), new(-p.TorsoW / 2 - 0.12f, -p.LegLen * 0.75f)));
        s.Add(RoundRect(new(0, p.TorsoH / 2), new(p.TorsoW, p.TorsoH), l.Cloth, ink, 0.35f));
        // Centre and height are worked out from the two ends of the strip: it runs from 0.72 of
        // the leg length below the hip to 0.85 of the torso height above it. For the caster that
        // is -0.230 to 0.374, so centre 0.072 and height 0.604.
        if (p.Robe) s.Add(Rect(new(-0.02f, (p.TorsoH * 0.85f - p.LegLen * 0.72f) / 2), new(0.07f, p.TorsoH * 0.85f + p.LegLen * 0.72f), l.Trim, null));
        // Armour levels add up: 1 brings the breastplate, 2 a ridge down its middle, and 3 a
        // thicker outline in the trim colour.
        if (l.Armour >= 1)
            s.Add(RoundRect(new(-0.02f, p.TorsoH * 0.62f), new(p.TorsoW * 0.86f, p.TorsoH * 0.58f), l.Metal, l.Armour >= 3 ? l.Trim : Dark(l.Metal, 0.45f), 0.4f, l.Armour >= 3 ? 0.04f : 0.025f));
        if (l.Armour >= 2)
            s.Add(Rect(new(-0.02f, p.TorsoH * 0.62f), new(0.03f, p.TorsoH * 0.45f), Dark(l.Metal, 0.7f), null));
        // Belt with buckle.
        s.Add(Rect(new(0, p.TorsoH * 0.14f), new(p.TorsoW * 1.02f, 0.07f), l.Leather, Dark(l.Leather, 0.5f)));
        s.Add(Rect(new(-0.05f, p.TorsoH * 0.14f), new(0.07f, 0.07f), l.Trim, Dark(l.Trim, 0.5f)));
        return s.ToArray();
    }

    private static Shape[] HeadShapes(Look l, Plan p)
    {
        // All positions are fractions of the head's size, measured from its centre, so the face
        // fits every plan. The eyes and mouth sit left of centre because the figure faces left.
        var r = p.HeadD;
        var s = new List<Shape>
        {
            Circle(new(0, 0), r, l.Skin, Dark(l.Skin, 0.45f)),
            Circle(new(-r * 0.26f, r * 0.03f), r * 0.16f, Color.White, null),
            Circle(new(-r * 0.3f, r * 0.03f), r * 0.1f, l.Eyes, null),
            Circle(new(-r * 0.02f, r * 0.02f), r * 0.14f, Color.White, null),
            Circle(new(-r * 0.06f, r * 0.02f), r * 0.09f, l.Eyes, null),
            Line(new(-r * 0.28f, -r * 0.22f), new(-r * 0.12f, -r * 0.24f), Dark(l.Skin, 0.4f), 0.02f),
        };
        // A heavy brow line for the brute only.
        if (l.Body == "brute")
            s.Add(Line(new(-r * 0.42f, r * 0.2f), new(-r * 0.0f, r * 0.13f), Dark(l.Skin, 0.3f), 0.035f));
        // Hair is drawn only for a bare head or under a crown; the other headwear brings its own
        // cover for the top of the head.
        if (l.Helmet is "none" or "crown")
            s.Add(Poly(Dark(l.Leather, 0.9f), null, new(-r * 0.45f, r * 0.2f), new(0, r * 0.52f), new(r * 0.5f, r * 0.2f), new(r * 0.48f, -r * 0.1f), new(r * 0.2f, r * 0.25f)));
        return s.ToArray();
    }

    /// <summary>
    /// Drawn on the head bone in the same fractions as the face. Build does not call this for
    /// "none", and a name without its own case gets the plain helm. A new tall helmet also has to
    /// be listed in HeadTop, or the figure will not be scaled down to make room for it.
    /// </summary>
    private static Shape[] HelmetShapes(Look l, Plan p)
    {
        var r = p.HeadD;
        var metalInk = Dark(l.Metal, 0.4f);
        switch (l.Helmet)
        {
            case "cap":
                return [Poly(l.Leather, Dark(l.Leather, 0.5f), new(-r * 0.55f, r * 0.12f), new(-r * 0.35f, r * 0.45f), new(r * 0.2f, r * 0.55f), new(r * 0.52f, r * 0.2f))];
            case "hood":
                return [Poly(l.Cloth, Dark(l.Cloth, 0.4f), new(-r * 0.42f, r * 0.35f), new(0, r * 0.62f), new(r * 0.5f, r * 0.4f), new(r * 0.62f, -r * 0.45f), new(r * 0.2f, -r * 0.35f), new(r * 0.28f, r * 0.25f), new(-r * 0.3f, r * 0.2f))];
            case "hat":
                return
                [
                    Ellipse(new(0, r * 0.32f), new(r * 1.35f, r * 0.26f), l.Cloth, Dark(l.Cloth, 0.4f)),
                    Poly(l.Cloth, Dark(l.Cloth, 0.4f), new(-r * 0.38f, r * 0.36f), new(r * 0.38f, r * 0.36f), new(r * 0.45f, r * 1.15f), new(r * 0.1f, r * 0.95f)),
                    Rect(new(0, r * 0.42f), new(r * 0.76f, r * 0.1f), l.Trim, null),
                ];
            case "crown":
                return
                [
                    Poly(l.Trim, Dark(l.Trim, 0.45f), new(-r * 0.36f, r * 0.32f), new(r * 0.36f, r * 0.32f), new(r * 0.42f, r * 0.72f), new(r * 0.2f, r * 0.52f), new(0, r * 0.78f), new(-r * 0.2f, r * 0.52f), new(-r * 0.42f, r * 0.72f)),
                    Circle(new(0, r * 0.45f), r * 0.14f, l.Glow, null),
                ];
            case "horns":
                return
                [
                    RoundRect(new(0, r * 0.22f), new(r * 1.06f, r * 0.62f), l.Metal, metalInk, 0.5f),
                    Poly(new Color(0.93f, 0.9f, 0.8f), new Color(0.3f, 0.28f, 0.22f), new(-r * 0.35f, r * 0.4f), new(-r * 0.6f, r * 0.95f), new(-r * 0.15f, r * 0.5f)),
                    Poly(new Color(0.93f, 0.9f, 0.8f), new Color(0.3f, 0.28f, 0.22f), new(r * 0.35f, r * 0.4f), new(r * 0.6f, r * 0.95f), new(r * 0.15f, r * 0.5f)),
                    Rect(new(-r * 0.12f, r * 0.0f), new(r * 0.5f, r * 0.07f), Dark(l.Metal, 0.3f), null),
                ];
            default: // helm, plume
                var s = new List<Shape>
                {
                    RoundRect(new(r * 0.04f, r * 0.2f), new(r * 1.08f, r * 0.66f), l.Metal, metalInk, 0.5f),
                    Rect(new(-r * 0.12f, r * 0.02f), new(r * 0.62f, r * 0.08f), Dark(l.Metal, 0.25f), null),
                    Rect(new(-r * 0.02f, r * 0.46f), new(r * 0.9f, r * 0.06f), l.Armour >= 3 ? l.Trim : Dark(l.Metal, 0.7f), null),
                };
                // The plume takes the cape's colour, or the trim's when there is no cape.
                if (l.Helmet == "plume")
                    s.Add(Poly(l.Cape ?? l.Trim, Dark(l.Cape ?? l.Trim, 0.5f), new(-r * 0.05f, r * 0.5f), new(r * 0.2f, r * 1.0f), new(r * 0.7f, r * 0.85f), new(r * 0.35f, r * 0.45f)));
                return s.ToArray();
        }
    }

    /// <summary>
    /// Hangs down from the shoulder at the origin, with the hand at -ArmLen, exactly where Build
    /// puts the weapon bone. Both arms use it; the caller passes darker colours for the back one.
    /// </summary>
    private static Shape[] Arm(Look l, Plan p, Color sleeve, Color skin)
    {
        var s = new List<Shape>
        {
            RoundRect(new(0, -p.ArmLen * 0.45f), new(p.ArmW, p.ArmLen * 0.9f), sleeve, Dark(sleeve, 0.4f), 0.5f),
            Circle(new(0, -p.ArmLen), p.ArmW * 1.1f, l.Armour >= 3 ? l.Metal : skin, Dark(skin, 0.45f)),
        };
        // Shoulder plate from armour 2, with a trim outline from 3, the level at which the hand
        // above also turns to metal.
        if (l.Armour >= 2) s.Add(Circle(new(0, -0.02f), p.ArmW * 1.75f, l.Metal, l.Armour >= 3 ? l.Trim : Dark(l.Metal, 0.45f)));
        return s.ToArray();
    }

    private static Shape[] Leg(Look l, Plan p, Color trouser)
    {
        // The boot is 0.08 high with its centre at 0.02 - LegLen, and the leg bone sits 0.02 above
        // the hip, so the sole ends exactly at the figure's zero height. Changing one of these
        // numbers alone makes it float or sink. The boot is shifted left to point the way the
        // figure faces.
        var s = new List<Shape>
        {
            RoundRect(new(0, -p.LegLen * 0.45f), new(p.LegW, p.LegLen * 0.9f), trouser, Dark(trouser, 0.4f), 0.4f),
            Ellipse(new(-0.04f, -p.LegLen + 0.02f), new(p.LegW * 1.6f, 0.08f), Dark(l.Leather, 0.7f), Dark(l.Leather, 0.3f)),
        };
        // The greave is slightly wider than the leg, so it covers the trousers on both sides.
        if (l.Armour >= 2) s.Add(RoundRect(new(0, -p.LegLen * 0.62f), new(p.LegW * 1.15f, p.LegLen * 0.4f), l.Metal, Dark(l.Metal, 0.45f), 0.3f));
        return s.ToArray();
    }

    private static Shape[] ShieldShapes(Look l, Plan p)
    {
        // The centre is three quarters down the back arm, near the hand, and the shapes are placed
        // around it. Leather faces become metal from armour 2; a shield name without its own case
        // gets the large rectangular board.
        var c = new Vector2(-0.06f, -p.ArmLen * 0.75f);
        var face = l.Armour >= 2 ? l.Metal : l.Leather;
        var ink = Dark(face, 0.4f);
        return l.Shield switch
        {
            "round" => [Circle(c, 0.34f, face, ink), Circle(c, 0.22f, l.Cloth, null), Circle(c, 0.08f, l.Trim, Dark(l.Trim, 0.5f))],
            "kite" =>
            [
                Poly(face, ink, c + new Vector2(-0.17f, 0.2f), c + new Vector2(0.17f, 0.2f), c + new Vector2(0.15f, -0.08f), c + new Vector2(0, -0.28f), c + new Vector2(-0.15f, -0.08f)),
                Poly(l.Cloth, null, c + new Vector2(-0.1f, 0.14f), c + new Vector2(0.1f, 0.14f), c + new Vector2(0.09f, -0.06f), c + new Vector2(0, -0.18f), c + new Vector2(-0.09f, -0.06f)),
                Rect(c + new Vector2(0, 0), new(0.04f, 0.3f), l.Trim, null),
            ],
            _ => [RoundRect(c, new(0.36f, 0.5f), face, l.Armour >= 3 ? l.Trim : ink, 0.25f, 0.04f), Rect(c, new(0.26f, 0.06f), l.Cloth, null), Rect(c, new(0.06f, 0.38f), l.Cloth, null)],
        };
    }

    /// <summary>Melee weapons lie along the hand's up axis, grip at the origin.</summary>
    private static Shape[] MeleeWeapon(Look l)
    {
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var woodInk = new Color(0.22f, 0.13f, 0.07f);
        var steel = l.Metal;
        var steelInk = Dark(steel, 0.4f);
        // Halfway between the weapon's metal and white, for the highlight along a blade.
        var edge = Color.Lerp(steel, Color.White, 0.5f);
        // A name without its own case is drawn as a hammer. The origin is the hand, so shapes at
        // small negative heights are the grip showing below the fist. A new weapon that needs the
        // wide swing must also be named in MeleeAttackAnim.
        return l.Weapon switch
        {
            "club" => [Poly(wood, woodInk, new(-0.03f, -0.06f), new(0.03f, -0.06f), new(0.06f, 0.4f), new(0, 0.46f), new(-0.06f, 0.4f))],
            "dagger" => [Rect(new(0, -0.02f), new(0.05f, 0.1f), l.Leather, null), Rect(new(0, 0.04f), new(0.14f, 0.03f), l.Trim, null), Poly(steel, steelInk, new(-0.03f, 0.05f), new(0.03f, 0.05f), new(0, 0.3f))],
            "sword" =>
            [
                Rect(new(0, -0.02f), new(0.05f, 0.12f), l.Leather, null),
                Circle(new(0, -0.09f), 0.06f, l.Trim, null),
                Poly(steel, steelInk, new(-0.035f, 0.05f), new(0.035f, 0.05f), new(0.035f, 0.5f), new(0, 0.58f), new(-0.035f, 0.5f)),
                Line(new(0, 0.08f), new(0, 0.5f), edge, 0.015f),
                Rect(new(0, 0.05f), new(0.18f, 0.04f), l.Trim, Dark(l.Trim, 0.5f)),
            ],
            "axe" =>
            [
                Rect(new(0, 0.2f), new(0.05f, 0.6f), wood, woodInk),
                Poly(steel, steelInk, new(0, 0.38f), new(-0.2f, 0.32f), new(-0.24f, 0.48f), new(-0.2f, 0.62f), new(0, 0.52f)),
                Line(new(-0.23f, 0.35f), new(-0.23f, 0.6f), edge, 0.02f),
            ],
            "mace" =>
            [
                Rect(new(0, 0.16f), new(0.05f, 0.44f), wood, woodInk),
                Circle(new(0, 0.44f), 0.2f, steel, steelInk),
                Poly(steel, steelInk, new(-0.03f, 0.52f), new(0, 0.6f), new(0.03f, 0.52f)),
                Poly(steel, steelInk, new(-0.09f, 0.42f), new(-0.15f, 0.45f), new(-0.09f, 0.48f)),
                Poly(steel, steelInk, new(0.09f, 0.42f), new(0.15f, 0.45f), new(0.09f, 0.48f)),
            ],
            "spear" =>
            [
                Rect(new(0, 0.28f), new(0.04f, 0.95f), wood, woodInk),
                Poly(steel, steelInk, new(-0.05f, 0.74f), new(0.05f, 0.74f), new(0, 0.95f)),
                Rect(new(0, 0.72f), new(0.1f, 0.04f), l.Cloth, null),
            ],
            "greatsword" =>
            [
                Rect(new(0, -0.04f), new(0.06f, 0.18f), l.Leather, null),
                Poly(steel, steelInk, new(-0.055f, 0.07f), new(0.055f, 0.07f), new(0.05f, 0.75f), new(0, 0.86f), new(-0.05f, 0.75f)),
                Line(new(0, 0.1f), new(0, 0.74f), edge, 0.02f),
                Poly(l.Trim, Dark(l.Trim, 0.5f), new(-0.16f, 0.04f), new(0.16f, 0.04f), new(0.12f, 0.1f), new(-0.12f, 0.1f)),
                Circle(new(0, 0.07f), 0.05f, l.Glow, null),
            ],
            _ => // hammer
            [
                Rect(new(0, 0.24f), new(0.07f, 0.72f), wood, woodInk),
                RoundRect(new(0, 0.62f), new(0.42f, 0.24f), steel, steelInk, 0.2f),
                Rect(new(0, 0.62f), new(0.44f, 0.06f), l.Trim, null),
                Circle(new(0, 0.62f), 0.09f, l.Glow, null),
            ],
        };
    }

    /// <summary>The held weapon of a ranged fighter, drawn on its own object so it can be aimed.
    /// It points left (the way the fighter faces) at rest; the sling points right, since that kind aims the other way.</summary>
    public static Sprite RangedWeapon(Look l, bool pointsRight)
    {
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var woodInk = new Color(0.22f, 0.13f, 0.07f);
        var str = new Color(0.95f, 0.93f, 0.85f, 0.9f);
        // The origin is the point held by the hand, and the long axis lies along x so that turning
        // the sprite aims it. Bow and longbow share one drawing with different tips and wood.
        Shape[] shapes = l.Weapon switch
        {
            "bow" or "longbow" =>
            [
                Line(new(0.02f, l.Weapon == "longbow" ? 0.42f : 0.32f), new(0.02f, l.Weapon == "longbow" ? -0.42f : -0.32f), str, 0.012f),
                Poly(l.Weapon == "longbow" ? Dark(wood, 0.8f) : wood, woodInk,
                    new(0.02f, l.Weapon == "longbow" ? 0.44f : 0.34f), new(-0.14f, 0.18f), new(-0.16f, 0), new(-0.14f, -0.18f), new(0.02f, l.Weapon == "longbow" ? -0.44f : -0.34f),
                    new(-0.08f, -0.16f), new(-0.1f, 0), new(-0.08f, 0.16f)),
                Rect(new(-0.1f, 0), new(0.05f, 0.09f), l.Trim, null),
                Line(new(0.06f, 0), new(-0.26f, 0), new Color(0.75f, 0.62f, 0.45f), 0.02f),
                Poly(l.Metal, Dark(l.Metal, 0.4f), new(-0.26f, 0.03f), new(-0.33f, 0), new(-0.26f, -0.03f)),
            ],
            "crossbow" =>
            [
                RoundRect(new(-0.05f, 0), new(0.46f, 0.08f), wood, woodInk, 0.4f),
                Poly(l.Metal, Dark(l.Metal, 0.4f), new(-0.22f, 0.03f), new(-0.3f, 0.26f), new(-0.26f, 0.27f), new(-0.19f, 0.03f), new(-0.19f, -0.03f), new(-0.26f, -0.27f), new(-0.3f, -0.26f), new(-0.22f, -0.03f)),
                Line(new(-0.28f, 0.26f), new(-0.06f, 0), str, 0.012f),
                Line(new(-0.28f, -0.26f), new(-0.06f, 0), str, 0.012f),
                Rect(new(0.1f, -0.06f), new(0.06f, 0.12f), l.Leather, null),
                Rect(new(-0.12f, 0.05f), new(0.16f, 0.03f), l.Trim, null),
            ],
            "staff" =>
            [
                Rect(new(-0.04f, 0), new(0.62f, 0.05f), wood, woodInk),
                Poly(l.Trim, Dark(l.Trim, 0.5f), new(-0.33f, 0.05f), new(-0.42f, 0.12f), new(-0.38f, 0), new(-0.42f, -0.12f), new(-0.33f, -0.05f)),
                Circle(new(-0.44f, 0), 0.22f, l.Glow.WithAlpha(0.35f), null),
                Circle(new(-0.44f, 0), 0.12f, l.Glow, Color.Lerp(l.Glow, Color.White, 0.6f)),
            ],
            "blowpipe" =>
            [
                Rect(new(-0.1f, 0), new(0.5f, 0.05f), new Color(0.42f, 0.55f, 0.28f), new Color(0.15f, 0.2f, 0.1f)),
                Rect(new(-0.05f, 0), new(0.05f, 0.07f), l.Trim, null),
                Rect(new(-0.22f, 0), new(0.05f, 0.07f), l.Trim, null),
            ],
            _ => // sling: a forked stick with a pouch
            [
                Line(new(-0.02f, -0.14f), new(0.1f, 0), wood, 0.04f),
                Line(new(0.1f, 0), new(0.2f, 0.1f), wood, 0.035f),
                Line(new(0.1f, 0), new(0.2f, -0.1f), wood, 0.035f),
                Line(new(0.2f, 0.1f), new(0.27f, 0), str, 0.014f),
                Line(new(0.2f, -0.1f), new(0.27f, 0), str, 0.014f),
                Circle(new(0.27f, 0), 0.07f, l.Leather, Dark(l.Leather, 0.4f)),
            ],
        };
        // Flips the shapes only when the wanted direction differs from the drawn one: a bow is
        // flipped for pointsRight, a sling for the opposite. Flipping in place is possible because
        // the shapes are newly made on each call.
        if (pointsRight && l.Weapon != "sling")
            foreach (var s in shapes) Mirror(s);
        if (!pointsRight && l.Weapon == "sling")
            foreach (var s in shapes) Mirror(s);
        return new Sprite("weapon-" + l.Weapon, shapes);
    }

    /// <summary>Where projectiles leave the held weapon, in its own units.</summary>
    public static Vector2 Muzzle(Look l, bool pointsRight)
    {
        // Distances follow the drawings in RangedWeapon: the staff's -0.46 lies at its orb, the
        // sling's 0.28 at its pouch. If a drawing changes its length, its number here has to
        // change too.
        var x = l.Weapon switch { "staff" => -0.46f, "crossbow" => -0.3f, "blowpipe" => -0.36f, "sling" => 0.28f, _ => -0.3f };
        // Brings the sling to the left-pointing sign of the others, so one rule serves all: a
        // sling gives 0.28 for pointsRight and -0.28 otherwise, a bow 0.3 and -0.3.
        if (l.Weapon == "sling") x = -x;
        return new Vector2(pointsRight ? -x : x, 0);
    }

    /// <summary>
    /// Reflects a shape across the vertical axis, changing the object itself. The rotation changes
    /// sign because a mirror image turns the other way, and the points are flipped only for shapes
    /// that have them.
    /// </summary>
    private static void Mirror(Shape s)
    {
        s.Center = new Vector2(-s.Center.X, s.Center.Y);
        s.Rotation = -s.Rotation;
        if (s.Points != null)
            for (var i = 0; i < s.Points.Length; i++) s.Points[i] = new Vector2(-s.Points[i].X, s.Points[i].Y);
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static void Bone(SkeletonData d, string name, int parent, float x, float y, float rot, float scale = 1) =>
        d.Bones.Add(new BoneData { Name = name, Parent = parent, X = x, Y = y, Rotation = rot, ScaleX = scale, ScaleY = scale });

    /// <summary>
    /// The sprite's name is prefixed with the skeleton's, which keeps equal part names of
    /// differently named rigs apart.
    /// </summary>
    private static void Part(SkeletonData d, string name, int bone, params Shape[] shapes) =>
        d.Parts.Add(new PartData { Name = name, Bone = bone, Sprite = new Sprite(d.Name + "/" + name, shapes) });

    /// <summary>
    /// Adds one track for one property of one bone. The keys are stored in the order given, so
    /// callers list them by rising time.
    /// </summary>
    private static void Track(SkeletonAnimationData a, int bone, BoneProperty prop, params (float t, float v)[] keys) =>
        a.Bones.Add(new BoneTimeline { Bone = bone, Property = prop, Keys = keys.Select(k => new Key(k.t, k.v)).ToArray() });
}

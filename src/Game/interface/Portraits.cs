using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Interface;

/// <summary>Interface pictures of fighters, drawn from each fighter's own rig in its standing pose,
/// so the library and the popup show exactly who fights. A locked fighter is the same outline in
/// one dark colour.</summary>
public static class Portraits
{
    public static readonly Color SilhouetteColour = new(0.09f, 0.1f, 0.16f, 1);

    // Drawn once for each fighter's data: every battle builds its library again. The data is kept
    // for the process (new data after an edit draws new pictures), and nobody changes a picture.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FighterData, Sprite> pictures = new(), silhouettes = new();

    public static Sprite Of(FighterData fighter) => pictures.GetValue(fighter, f => Build(f, null));

    public static Sprite Silhouette(FighterData fighter) => silhouettes.GetValue(fighter, f => Build(f, SilhouetteColour));

    /// <summary>A plain rounded plate to stand a picture on.</summary>
    public static Sprite Backing(Color colour) =>
        new("backing", new Shape { Kind = ShapeKind.RoundedRect, Size = Vector2.One, Roundness = 0.2f, Color = colour });

    /// <summary>The picture on its plate, in one sprite (an interface image shows one sprite).</summary>
    public static Sprite Framed(Sprite picture, Color backing) =>
        new(picture.Name, [Backing(backing).Shapes[0], .. picture.Shapes.Select(ShrinkOne)]);

    private static Shape ShrinkOne(Shape s)
    {
        // The figure keeps clear of the plate's rounded edge.
        const float k = 0.88f;
        var c = s.Clone();
        c.Center *= k;
        c.Size *= k;
        c.Thickness *= k;
        if (s.Points != null) c.Points = s.Points.Select(p => p * k).ToArray();
        return c;
    }

    private static Sprite Build(FighterData fighter, Color? flat)
    {
        var look = fighter.Look;
        var rig = RigBuilder.Build(fighter.Name, look);
        var pose = SetupPose(rig);
        var shapes = new List<Shape>();
        foreach (var part in rig.Parts)
        {
            if (part.Bone < 0 || part.Bone >= pose.Length) continue;
            foreach (var s in part.Sprite.Shapes) shapes.Add(Place(s, pose[part.Bone], part.Color, flat));
        }
        if (look.IsRanged)
        {
            // The held weapon is its own object in battle; here it is painted at the hand.
            var hand = RigBuilder.HandPoint(look);
            var m = Matrix3x2.CreateScale(look.Size) * Matrix3x2.CreateTranslation(hand);
            foreach (var s in RigBuilder.RangedWeapon(look, fighter.Id == 11).Shapes) shapes.Add(Place(s, m, Color.White, flat));
        }
        FitToUnit(shapes);
        return new Sprite((flat == null ? "portrait_" : "locked_") + fighter.Id, shapes.ToArray());
    }

    private static Matrix3x2[] SetupPose(SkeletonData rig)
    {
        var world = new Matrix3x2[rig.Bones.Count];
        for (var i = 0; i < rig.Bones.Count; i++)
        {
            var b = rig.Bones[i];
            var local = Matrix3x2.CreateScale(b.ScaleX, b.ScaleY) * Matrix3x2.CreateRotation(b.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(b.X, b.Y);
            world[i] = b.Parent >= 0 && b.Parent < i ? local * world[b.Parent] : local;
        }
        return world;
    }

    private static Shape Place(Shape source, Matrix3x2 m, Color tint, Color? flat)
    {
        var s = source.Clone();
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        s.Thickness = source.Thickness * (sx + sy) / 2;
        if (source.Points != null)
        {
            // Points live in the shape's own frame: bake that frame and the bone's into them.
            var own = Matrix3x2.CreateRotation(source.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(source.Center) * m;
            s.Points = source.Points.Select(p => Vector2.Transform(p, own)).ToArray();
            s.Center = Vector2.Zero;
            s.Rotation = 0;
        }
        else
        {
            s.Center = Vector2.Transform(source.Center, m);
            s.Size = source.Size * new Vector2(sx, sy);
            s.Rotation = source.Rotation + MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        }
        s.Color = flat ?? source.Color * tint;
        s.Outline = flat == null ? source.Outline : source.Outline == null ? null : flat;
        return s;
    }

    /// <summary>Centres the figure and scales it, keeping its proportions, into the unit box the
    /// interface draws pictures in.</summary>
    private static void FitToUnit(List<Shape> shapes)
    {
        if (shapes.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in shapes)
        {
            if (s.Points is { Length: > 0 } pts)
            {
                foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                continue;
            }
            var half = s.Kind == ShapeKind.Circle ? new Vector2(s.Size.X / 2) : s.Size / 2;
            min = Vector2.Min(min, s.Center - half);
            max = Vector2.Max(max, s.Center + half);
        }
        var span = max - min;
        var k = 0.9f / MathF.Max(0.001f, MathF.Max(span.X, span.Y));
        var centre = (min + max) / 2;
        foreach (var s in shapes)
        {
            s.Size *= k;
            s.Thickness *= k;
            if (s.Points != null)
                for (var i = 0; i < s.Points.Length; i++) s.Points[i] = (s.Points[i] - centre) * k;
            else
                s.Center = (s.Center - centre) * k;
        }
    }
}

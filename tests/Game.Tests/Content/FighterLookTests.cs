using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Tests.Content;

/// <summary>How the fighters read on the board: the pieces fill their cells, melee blows reach the
/// target from the striking position, and the two lines of each grade look different.</summary>
public class FighterLookTests
{
    private static readonly FighterContent Shipped = FighterContent.Load(ContentPaths.BuiltIn);
    private const float Cell = 1.1f, StrikingDistance = 0.75f;

    public static TheoryData<bool, int> Melee()
    {
        var d = new TheoryData<bool, int>();
        foreach (var a in Shipped.Allies.Where(f => !f.IsRanged)) d.Add(true, a.Id);
        for (var i = 0; i < Shipped.Enemies.Count; i++) if (!Shipped.Enemies[i].IsRanged) d.Add(false, i);
        return d;
    }

    private static FighterData Of(bool ally, int id) => ally ? Shipped.Ally(id) : Shipped.Enemies[id];

    /// <summary>The bone matrices of the fighter's rig at <paramref name="seconds"/> into an animation.</summary>
    private static (SkeletonData rig, Matrix3x2[] pose) Posed(FighterData f, string animation, float seconds)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var rig = RigBuilder.Build("test", f.Look);
        var o = host.World.CreateObject("fighter");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonData = rig;
        o.AddComponent<MeshRenderer>();
        anim.AnimationState.SetAnimation(0, animation, false);
        host.StepSeconds(seconds);
        return (rig, anim.Skeleton!.Pose().ToArray());
    }

    [Theory]
    [MemberData(nameof(Melee))]
    public void A_melee_blow_lands_on_the_target_at_the_striking_distance(bool ally, int id)
    {
        var f = Of(ally, id);
        // The blow falls at 0.4 of the swing; the figure faces left, so the target stands at −0.75.
        var (rig, pose) = Posed(f, "Attack", 0.4f);
        var part = rig.Parts.Single(p => p.Name == "weapon");
        var (min, max) = Shapes.Bounds(part.Sprite);
        var tip = Vector2.Transform(new Vector2((min.X + max.X) / 2, max.Y), pose[part.Bone]);
        var targetFront = -StrikingDistance + 0.25f;
        Assert.True(tip.X <= targetFront, $"{f.Name}: the blade's tip stops at x {tip.X:0.00}, short of the target's front at {targetFront:0.00}");
        Assert.InRange(tip.Y, 0f, RigBuilder.DrawnHeadTop(f.Look) + 0.2f);
    }

    [Fact]
    public void Pieces_stand_in_their_cell_under_the_piece_above()
    {
        var lowestFeet = Shipped.Allies.Min(f => RigBuilder.Stance(f.Look).Y);
        foreach (var f in Shipped.Allies)
        {
            var feet = RigBuilder.Stance(f.Look).Y;
            var top = RigBuilder.DrawnHeadTop(f.Look);
            Assert.InRange(top - feet, 0.7f * Cell, Cell);
            // Feet in the lower half of the cell (a caster holding its staff high stands near the
            // middle); the head ends below the feet of any piece above.
            Assert.InRange(feet, -Cell / 2, 0.1f);
            Assert.True(top < Cell + lowestFeet + 0.01f, $"{f.Name}: head at {top:0.00} reaches the piece above, whose feet may stand at {Cell + lowestFeet:0.00}");
            // A bow or staff is held within the column.
            if (f.IsRanged) Assert.InRange(RigBuilder.HandPoint(f.Look).X, -Cell / 2, Cell / 2);
        }
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(3, 13)]
    public void Melee_and_ranged_pieces_of_one_grade_differ_in_outline(int melee, int ranged)
    {
        Look a = Shipped.Ally(melee).Look, b = Shipped.Ally(ranged).Look;
        // A different head, a shield on one arm or a different build each change the outline.
        var differences = (a.Helmet != b.Helmet ? 1 : 0) + (a.Shield != b.Shield ? 1 : 0) + (a.Body != b.Body ? 1 : 0) + (a.Cloth != b.Cloth ? 1 : 0);
        Assert.True(differences >= 2, $"kinds {melee} and {ranged} differ only by their weapon");
    }
}

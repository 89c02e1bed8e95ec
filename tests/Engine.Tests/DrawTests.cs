/*
 * Tests what the engine draws and how skeletons animate. Rig builds a small skeleton in memory,
 * and Fighter puts it on an object with a SkeletonAnimation and a MeshRenderer. Some tests build a
 * draw list from the world and compare its order and colours; others step a headless host frame by
 * frame and read bone angles or track time. Each test makes its own host, so no world state passes
 * between them. Expected numbers follow from frames of 1/60 s and a one-second swing of the arm
 * from 0 to 90 degrees.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class DrawTests
{
    /// <summary>
    /// Parts alternate between the two bones, so a draw list grouped by bone would not come out as
    /// p0, p1, p2 and would fail the order test.
    /// </summary>
    private static SkeletonData Rig(int parts = 1)
    {
        var data = new SkeletonData { Name = "rig" };
        data.Bones.Add(new BoneData { Name = "root" });
        data.Bones.Add(new BoneData { Name = "arm", Parent = 0, X = 1 });
        for (var i = 0; i < parts; i++)
            data.Parts.Add(new PartData { Name = "part" + i, Bone = i % 2, Sprite = new Sprite("p" + i, new Shape()) });
        var swing = new SkeletonAnimationData { Name = "swing", Duration = 1 };
        // With smoothing off the angle runs straight between the two keys, so 0.5 s gives 45
        // degrees.
        swing.Bones.Add(new BoneTimeline { Bone = 1, Property = BoneProperty.Rotate, Smooth = false, Keys = [new Key(0, 0), new Key(1, 90)] });
        data.Animations["swing"] = swing;
        data.Animations["idle"] = new SkeletonAnimationData { Name = "idle", Duration = 2 };
        return data;
    }

    private static (SkeletonAnimation anim, MeshRenderer mesh) Fighter(World w, SkeletonData data, int order = 0)
    {
        var o = w.CreateObject("fighter");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonData = data;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.SortingOrder = order;
        return (anim, mesh);
    }

    [Fact]
    public void The_draw_list_is_sorted_by_layer_then_order_then_creation_and_keeps_skeleton_parts_in_order()
    {
        using var host = Host();
        var w = host.World;
        Camera(w);
        var names = new Dictionary<Sprite, string>();
        void Sprite(string name, int layer, int order)
        {
            var r = w.CreateObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, new Shape());
            r.SortingLayer = layer;
            r.SortingOrder = order;
            names[r.Sprite] = name;
        }
        // The lowest order in the scene, yet expected last: layer 1 is compared before order is
        // looked at.
        Sprite("front", 1, -5);
        Sprite("mid-b", 0, 3);
        // The same order as mid-b and mid-c and created between them, so creation alone must place
        // all forty parts between those two sprites.
        var (_, mesh) = Fighter(w, Rig(40), order: 3);
        Sprite("back", 0, -2);
        Sprite("mid-c", 0, 3);
        // Even fillers get order -3 and go before back at -2; odd ones get 4 and go after mid-c at
        // 3. Ten ties in each group help to show up a sort that loses creation order.
        for (var i = 0; i < 20; i++) Sprite("filler" + i, 0, i % 2 == 0 ? -3 : 4);
        var hidden = w.CreateObject("hidden").AddComponent<SpriteRenderer>();
        hidden.Sprite = new Sprite("hidden", new Shape());
        // A disabled renderer must add no entry, which is why "hidden" is absent from the expected
        // list.
        hidden.Enabled = false;
        var list = new DrawList();
        w.Rendering.Build(list);
        // Sprites of skeleton parts are not in the dictionary, so they fall back to their own
        // names, p0 to p39.
        var drawn = list.World.Select(d => names.TryGetValue(d.Sprite!, out var n) ? n : d.Sprite!.Name).ToList();
        var parts = Enumerable.Range(0, 40).Select(i => "p" + i);
        string[] expected = [.. Enumerable.Range(0, 10).Select(i => "filler" + i * 2), "back", "mid-b", .. parts, "mid-c",
            .. Enumerable.Range(0, 10).Select(i => "filler" + (i * 2 + 1)), "front"];
        Assert.Equal(expected, drawn);
        Assert.NotNull(mesh);
    }

    [Fact]
    public void Skeleton_renderers_take_colour_properties_per_renderer_over_the_shared_material()
    {
        using var host = Host();
        var w = host.World;
        var data = Rig();
        var (_, a) = Fighter(w, data);
        var (_, b) = Fighter(w, data);
        var shared = Material.Skeleton();
        a.Material = shared;
        b.Material = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Black", Color.White);
        block.SetColor("_Color", Color.Red);
        a.SetPropertyBlock(block);
        // Emptying the caller's block before reading it back shows that the renderer kept its own
        // copy: the white checked next can only have come from there.
        block.Clear();
        a.GetPropertyBlock(block);
        Assert.Equal(Color.White, block.GetColor(PropertyIds.Black));
        Assert.Equal(Color.White, a.EffectiveColor(PropertyIds.Black));
        // Renderer b has no block, so it shows the shared material's colours, black and white,
        // untouched by what was set on a.
        Assert.Equal(Color.Black, b.EffectiveColor(PropertyIds.Black));
        Assert.Equal(Color.White, b.EffectiveColor(PropertyIds.Color));
        var list = new DrawList();
        w.Rendering.Build(list);
        // One part a rig gives one entry a fighter, a before b by creation. The "_Color" value
        // arrives as Tint and "_Black" as Dark.
        Assert.Equal([Color.Red, Color.White], list.World.Select(d => d.Tint));
        Assert.Equal([Color.White, Color.Black], list.World.Select(d => d.Dark));
    }

    [Fact]
    public void A_property_block_keeps_one_colour_a_property_and_copies_replace_what_was_there()
    {
        using var host = Host();
        var renderer = host.World.CreateObject("r").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        foreach (var name in new[] { "_Color", "_Black", "_Glow" }) block.SetColor(name, Color.Red);
        // Setting a name again must replace its value and leave the entries set before and after
        // it alone, so all three are checked.
        block.SetColor("_Black", Color.Blue);
        Assert.Equal((Color.Red, Color.Blue, Color.Red), (block.GetColor("_Color"), block.GetColor("_Black"), block.GetColor("_Glow")));
        Assert.Equal(default, block.GetColor("_Never"));
        var other = new MaterialPropertyBlock();
        // This colour is here to be lost: reading into a filled block must replace its contents,
        // not merge with them.
        other.SetColor("_Never", Color.White);
        renderer.SetPropertyBlock(block);
        renderer.GetPropertyBlock(other);
        Assert.False(other.Has(PropertyIds.Of("_Never")));
        Assert.Equal(Color.Blue, other.GetColor(PropertyIds.Black));
        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.False(block.Has(PropertyIds.Color));
        // The block other was filled before the clear, so its red shows that the two blocks share
        // no storage.
        Assert.Equal(Color.Red, other.GetColor(PropertyIds.Color));
    }

    [Fact]
    public void Track_0_plays_named_animations_with_loop_flag_and_time_scale()
    {
        using var host = Host();
        var w = host.World;
        var (anim, _) = Fighter(w, Rig());
        var skeleton = anim.Skeleton!;
        var entry = anim.AnimationState.SetAnimation(0, "swing", true);
        Assert.Same(entry, anim.AnimationState.GetCurrent(0));
        // 30 frames of 1/60 s make 0.5 s, half of the swing, so 45 degrees.
        host.Step(30);
        Near(45, Angle(skeleton.Pose()[1]), 0.5f);
        host.Step(60); // wrapped round to 0.5 s again
        Near(45, Angle(skeleton.Pose()[1]), 0.5f);
        Assert.False(entry.IsComplete);

        var once = anim.AnimationState.SetAnimation(0, "swing", false);
        // At double speed 15 frames cover 15/60 × 2 = 0.5 s, the same pose in half the frames.
        once.TimeScale = 2;
        host.Step(15);
        Near(45, Angle(skeleton.Pose()[1]), 0.5f);
        // Track time reaches 2.5 s, past the one-second duration; without looping the pose holds
        // at the last key.
        host.Step(60);
        Assert.True(once.IsComplete);
        Near(90, Angle(skeleton.Pose()[1]), 0.01f);
        // M31 is the X translation. Turning the arm rotates it about its own origin, which stays
        // one unit from the root.
        Near(1, skeleton.Pose()[1].M31, 1e-4f);
        Assert.Throws<ArgumentException>(() => anim.AnimationState.SetAnimation(0, "dance", true));
    }

    [Fact]
    public void An_animation_runs_only_while_its_skeleton_is_switched_on_and_keeps_its_time_exactly()
    {
        using var host = Host();
        var w = host.World;
        var (anim, _) = Fighter(w, Rig());
        var entry = anim.AnimationState.SetAnimation(0, "swing", true);
        anim.AnimationState.TimeScale = 0.7f;
        entry.TimeScale = 1.3f;
        // Each frame adds (frame time × state scale) × track scale, to the bit.
        var expected = 0f;
        // The product is formed and added one frame at a time, as floats, because multiplying out
        // n frames at once could round differently and break the exact comparison.
        void Frames(int n, bool playing)
        {
            for (var i = 0; i < n; i++)
            {
                host.Step();
                if (playing) expected += w.Clock.DeltaTime * 0.7f * 1.3f;
            }
        }
        Frames(10, true);
        Assert.Equal(expected, entry.TrackTime);
        anim.GameObject.SetActive(false);
        Frames(10, false);
        Assert.Equal(expected, entry.TrackTime);
        // Switched off before its object comes back, so the next five frames test the component's
        // own switch on an active object.
        anim.Enabled = false;
        anim.GameObject.SetActive(true);
        Frames(5, false);
        anim.Enabled = true;
        Frames(10, true);
        Assert.Equal(expected, entry.TrackTime);
        // A new animation starts from nothing; a removed skeleton's stops where it was.
        var next = anim.AnimationState.SetAnimation(0, "idle", true);
        Assert.Equal(0, next.TrackTime);
        expected = 0;
        // The scale of 1.3 belonged to the old entry, while the state's 0.7 carries over; setting
        // it again keeps the sum in Frames valid.
        next.TimeScale = 1.3f;
        Frames(3, true);
        Assert.Equal(expected, next.TrackTime);
        w.Destroy(anim.GameObject);
        // Removal waits for the end of the frame, so one frame passes before the time that must
        // then hold is read.
        Frames(1, true);
        var left = next.TrackTime;
        Frames(5, false);
        Assert.Equal(left, next.TrackTime);
    }

    [Fact]
    public void Copies_of_a_fighter_animate_on_their_own()
    {
        using var host = Host();
        var w = host.World;
        var t = w.CreateTemplate("t");
        t.AddComponent<SkeletonAnimation>().SkeletonData = Rig();
        t.AddComponent<MeshRenderer>();
        var a = w.Instantiate(t, Vector3.Zero, Vector3.Zero).GetComponent<SkeletonAnimation>()!;
        var b = w.Instantiate(t, Vector3.Zero, Vector3.Zero).GetComponent<SkeletonAnimation>()!;
        // If the copies shared one animation state, the second call would replace "swing" on a as
        // well.
        a.AnimationState.SetAnimation(0, "swing", true);
        b.AnimationState.SetAnimation(0, "idle", true);
        Assert.Equal("swing", a.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal("idle", b.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// A rotation puts its cosine in M11 and its sine in M12; the result lies between -180 and 180
    /// degrees.
    /// </summary>
    private static float Angle(Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
}

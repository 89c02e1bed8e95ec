/*
 * Measures the time and bytes of a frame in a made-up world of moving boxes, tweens, timed
 * sequences, skeletons and followers. Populate shares out the objects and builds the scene; Run
 * then presses the pointer on a walker, warms up and steps the world in two timed loops, the first
 * without the draw list and the second with it. The small private components supply the load
 * through engine callbacks, not through calls from Run. Only the bytes of the first loop decide
 * between exit codes 0 and 1; a bad option gives 2.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Bench;

/// <summary>A headless world of a few hundred busy objects, stepped at a fixed frame time:
/// per-frame steps, colliders meeting and parting, endless tweens, timed sequences and skeletons.
/// Reports time and bytes allocated per frame; steady frames must allocate nothing.</summary>
public static class FrameLoopBench
{
    /// <summary>Walks back and forth along x, so its box keeps meeting and leaving its neighbours.</summary>
    private sealed class Walker : Component
    {
        public float Speed = 1;
        public float Span = 2;
        public float Origin;
        /// <summary>
        /// Rises on each enter and falls on each exit, so it is the number of boxes touched at the
        /// moment, not a running total.
        /// </summary>
        public int Contacts;
        protected override void Update()
        {
            var p = Transform.Position;
            p.X += Speed * Time.DeltaTime;
            // The sign flips after the step that crosses the limit, so the walker overshoots by up
            // to one step and the next one brings it back. This relies on steps of equal length,
            // which the fixed frame time gives: at speed 1.7 a step is about 0.028.
            if (MathF.Abs(p.X - Origin) > Span) Speed = -Speed;
            Transform.Position = p;
        }
        protected override void OnTriggerEnter2D(Collider2D other) => Contacts++;
        protected override void OnTriggerExit2D(Collider2D other) => Contacts--;
    }

    /// <summary>Waits a frame, then a cached number of seconds, forever.</summary>
    private sealed class Pulser : Component
    {
        /// <summary>
        /// One wait object is shared by every Pulser. Making a new one inside the loop would show
        /// up in the measured bytes.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        public int Beats;
        protected override void Start() => StartCoroutine(Beat());
        private IEnumerator Beat()
        {
            // The loop has no end, so each pulser needs a single enumerator, made when it starts
            // and thus during the warm-up.
            while (true)
            {
                yield return null;
                Beats++;
                yield return Pause;
            }
        }
    }

    /// <summary>Looks for boxes around itself every frame, as fighters look for targets.</summary>
    private sealed class Seeker : Component
    {
        /// <summary>
        /// Kept between frames and handed to the query, so that looking for neighbours needs no new
        /// list each time.
        /// </summary>
        private readonly List<Collider2D> found = new(32);
        public int Seen;
        protected override void Update() => Seen = World.Physics.OverlapCircle(Transform.Position.XY(), 2, found);
    }

    private sealed class Follower : Component
    {
        public Transform? Target;
        protected override void LateUpdate()
        {
            // With no living target the follower stays where it is. Populate leaves Target null
            // when there are no walkers, which happens with one or two objects in all.
            if (Target.Alive()) Transform.Position = Target!.Position + new Vector3(0, 0.5f, 0);
        }
    }

    public static int Run(string[] args)
    {
        var objects = 300;
        var frames = 20000;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--objects" && int.TryParse(args[i + 1], out var o) && o > 0) objects = o;
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
            else { Console.Error.WriteLine("frame-loop: unknown option " + args[i] + " (use --objects N, --frames N)"); return 2; }
        }

        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, 1f / 60f);
        var counts = Populate(host.World, objects);
        var draw = new DrawList();

        // A finger held on the board: the pressed walker is dragged every frame.
        var cam = host.World.Rendering.MainCamera!;
        // Walker 0 is placed at (-8, -8) and nothing has been stepped yet, so this world point,
        // turned into a screen point, lies on it.
        host.Press(cam.WorldToScreenPoint(new Vector3(-8, -8, 0)).XY());
        // Warm up for a while: first-frame work, list growth, and the JIT's optimised tier.
        var watch = Stopwatch.StartNew();
        // The draw list is built here too, though the first measured loop leaves it out, so that
        // its growth does not count against the second loop.
        while (watch.ElapsedMilliseconds < 1500) { host.Step(); host.World.Rendering.Build(draw); }

        // Only the steps are counted: each frame's allocation is measured on its own.
        var steadyFramesWithAllocation = 0;
        long stepBytes = 0;
        var gcBefore = GC.CollectionCount(0);
        watch.Restart();
        for (var i = 0; i < frames; i++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var d = GC.GetAllocatedBytesForCurrentThread() - a;
            // The sum is taken frame by frame, on this thread only, so that the report can also
            // say how many frames allocated.
            if (d != 0) { steadyFramesWithAllocation++; stepBytes += d; }
        }
        watch.Stop();
        // Read before the drawing loop starts, so only collections during the plain steps are
        // counted.
        var gcs = GC.CollectionCount(0) - gcBefore;

        // A tenth of the frames, 2000 by default. The lower bound of 1 keeps the divisions below
        // from dividing by zero when fewer than ten frames are asked for.
        var drawFrames = Math.Max(1, frames / 10);
        var drawWatch = new Stopwatch();
        var drawBefore = GC.GetAllocatedBytesForCurrentThread();
        drawWatch.Start();
        for (var i = 0; i < drawFrames; i++) { host.Step(); host.World.Rendering.Build(draw); }
        drawWatch.Stop();
        // Taken over the whole loop and only reported: bytes spent on the draw list do not fail
        // the bench.
        var drawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBefore;

        var perFrameUs = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine($"frame-loop: {objects} objects ({counts.walkers} walking with boxes, {counts.tweens} tweened, "
                          + $"{counts.pulsers} with timed sequences, {counts.skeletons} skeletons, {counts.followers} followers), {frames} frames");
        Console.WriteLine($"  contacts now: {host.World.Physics.ContactCount}, pointer on: {host.World.Input.Captured?.Name ?? "nothing"}, tweens running: {host.World.Tweens.ActiveCount}, "
                          + $"sequences running: {host.World.Coroutines.RunningCount}");
        Console.WriteLine($"  time per frame: {perFrameUs:0.00} µs ({1e6 / perFrameUs:0} frames a second)");
        Console.WriteLine($"  bytes allocated per frame: {(double)stepBytes / frames:0.##} ({stepBytes} in all, {steadyFramesWithAllocation} frames allocated, {gcs} collections)");
        Console.WriteLine($"  with the draw list built each frame: {drawWatch.Elapsed.TotalMilliseconds * 1000 / drawFrames:0.00} µs, "
                          + $"{(double)drawBytes / drawFrames:0.##} bytes per frame ({draw.World.Count} items)");
        Console.WriteLine(stepBytes == 0
            ? "allocations per steady frame: 0 bytes"
            : $"allocations per steady frame: {(double)stepBytes / frames:0.##} bytes (should be 0)");
        return stepBytes == 0 ? 0 : 1;
    }

    private static (int walkers, int tweens, int pulsers, int skeletons, int followers) Populate(World w, int total)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 10;
        var sprite = new Sprite("block", new Shape { Kind = ShapeKind.RoundedRect, Color = Color.White });
        var rig = Rig(sprite);
        var walkers = total * 2 / 5;
        var tweens = total / 5;
        var pulsers = total / 10;
        var skeletons = total / 10;
        // Followers take what the integer divisions leave over, so the five counts add up to the
        // total: 300 gives 120, 60, 30, 30 and 60, while 7 gives 2, 1, 0, 0 and 4.
        var followers = total - walkers - tweens - pulsers - skeletons;
        var walkerList = new List<Transform>();
        w.BeginBuild();
        for (var i = 0; i < walkers; i++)
        {
            // Rows of walkers close enough that neighbours overlap part of the time.
            var o = w.CreateObject("walker" + i);
            // Twenty to a row, with i / 20 an integer division: walker 43 is in column 3 of row 2,
            // at (-5.6, -6.2). Boxes are 0.7 wide and 0.8 apart, so they start just clear of each
            // other and meet once they move.
            o.Transform.Position = new Vector3(-8 + i % 20 * 0.8f, -8 + i / 20 * 0.9f, 0);
            var walk = o.AddComponent<Walker>();
            walk.Origin = o.Transform.Position.X;
            // Speeds repeat every seven walkers and spans every three, so neighbours in a row
            // differ in both and do not move in step.
            walk.Speed = 0.5f + i % 7 * 0.2f;
            walk.Span = 0.3f + i % 3 * 0.2f;
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 0.7f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 10;
            walkerList.Add(o.Transform);
        }
        for (var i = 0; i < tweens; i++)
        {
            var o = w.CreateObject("tweened" + i);
            o.Transform.Position = new Vector3(i % 10, 5 + i / 10 * 0.5f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Each tween loops forever, as one that ended would leave the later frames with less
            // work. The rotation needs no yoyo because a full turn ends where it began; the others
            // go back the way they came.
            switch (i % 4)
            {
                case 0: o.Transform.DoMove(o.Transform.Position + new Vector3(0, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: o.Transform.DoRotate(new Vector3(0, 0, 360), 1.3f, RotateMode.FastBeyond360).SetLoops(-1); break;
                case 2: o.Transform.DoScale(1.4f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                default: r.DoFade(0.2f, 0.9f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        for (var i = 0; i < pulsers; i++)
            w.CreateObject("pulser" + i).AddComponent<Pulser>();
        for (var i = 0; i < skeletons; i++)
        {
            var o = w.CreateObject("figure" + i);
            o.Transform.Position = new Vector3(-5 + i % 10, -2, 0);
            var anim = o.AddComponent<SkeletonAnimation>();
            anim.SkeletonData = rig;
            // The names must match those Rig puts in Animations. All skeletons share the one rig.
            anim.StartingAnimation = i % 2 == 0 ? "walk" : "attack";
            o.AddComponent<MeshRenderer>().SortingOrder = i;
        }
        for (var i = 0; i < followers; i++)
        {
            var o = w.CreateObject("follower" + i);
            // The remainder lets followers share walkers when there are more of them: with 7
            // objects, four followers go round two walkers.
            o.AddComponent<Follower>().Target = walkerList.Count > 0 ? walkerList[i % walkerList.Count] : null;
            if (i % 6 == 0) o.AddComponent<Seeker>();
            o.AddComponent<TextRenderer>().Text = "HP";
        }
        // A small interface on top, drawn like the heads-up display.
        var canvas = w.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 8; i++)
        {
            var panel = w.CreateObject("panel" + i, canvas.Transform);
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -60 - i * 120), new Vector2(600, 100));
            var image = panel.AddComponent<Image>();
            image.Roundness = 0.3f;
            image.Outline = Color.Black;
            var text = w.CreateObject("label", panel.Transform);
            text.AddComponent<RectTransform>().Stretch();
            text.AddComponent<Label>().Text = "Gold " + i;
            if (i % 2 == 0) panel.AddComponent<Button>();
        }
        // And a panel laid out by the interface kit: a fitted, stacked dialog with a badge.
        var style = new ButtonStyle(Color.White, Color.Black, 40, new Vector2(400, 100), 50);
        var dialog = Widgets.Panel(canvas.Transform, "dialog", new PanelStyle(Color.Black, 40, Color.White, 4, new Color(0, 0, 0, 0.3f), Padding: 30, Spacing: 20));
        Widgets.Label(dialog.Transform, "title", "Settings", new LabelStyle(60, Color.White));
        for (var i = 0; i < 3; i++) Widgets.TextButton(dialog.Transform, "choice" + i, "Choice " + i, style);
        Widgets.Badge(canvas.Transform, "badge", "12", new BadgeStyle(Color.White, Color.Black, 36, 60)).GetComponent<RectTransform>()!.Pin(Anchor.TopLeft);
        w.EndBuild();
        return (walkers, tweens, pulsers, skeletons, followers);
    }

    private static SkeletonData Rig(Sprite sprite)
    {
        var data = new SkeletonData { Name = "bench rig" };
        // Parent and Bone are indexes into this list: root is 0, body 1 and arm 2. Changing the
        // order means renumbering the parts and timelines below.
        data.Bones.Add(new BoneData { Name = "root" });
        data.Bones.Add(new BoneData { Name = "body", Parent = 0, Y = 0.5f });
        data.Bones.Add(new BoneData { Name = "arm", Parent = 1, X = 0.3f });
        data.Parts.Add(new PartData { Name = "body", Bone = 1, Sprite = sprite });
        data.Parts.Add(new PartData { Name = "arm", Bone = 2, Sprite = sprite });
        foreach (var (name, d) in new[] { ("walk", 0.8f), ("attack", 0.5f) })
        {
            var a = new SkeletonAnimationData { Name = name, Duration = d };
            // First and last keys are equal, so a repeat joins without a jump. For the 0.8 s walk
            // the arm is at -30, reaches 40 at 0.4 s and is back at -30 at the end.
            a.Bones.Add(new BoneTimeline { Bone = 2, Property = BoneProperty.Rotate, Keys = [new Key(0, -30), new Key(d / 2, 40), new Key(d, -30)] });
            a.Bones.Add(new BoneTimeline { Bone = 1, Property = BoneProperty.Y, Keys = [new Key(0, 0), new Key(d / 2, 0.1f), new Key(d, 0)] });
            data.Animations[name] = a;
        }
        return data;
    }
}

using System.Numerics;

namespace MergeBattle.Engine;

public sealed class BoneData
{
    public string Name = "";
    /// <summary>Index of the parent bone, -1 for the root.</summary>
    public int Parent = -1;
    public float X, Y;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public float ScaleX = 1, ScaleY = 1;
}

/// <summary>A drawn piece attached to a bone; parts draw in list order.</summary>
public sealed class PartData
{
    public string Name = "";
    public int Bone;
    public Sprite Sprite = new();
    public Color Color = Color.White;
}

public enum BoneProperty { Rotate, X, Y, ScaleX, ScaleY }

public struct Key
{
    public float Time;
    public float Value;
    public Key(float time, float value) { Time = time; Value = value; }
}

/// <summary>Keyframes of one bone property, offsets from the setup pose (scale: factors).</summary>
public sealed class BoneTimeline
{
    public int Bone;
    public BoneProperty Property;
    public Key[] Keys = [];
    /// <summary>Smooth (sine in-out) between keys instead of linear.</summary>
    public bool Smooth = true;

    public float Sample(float t)
    {
        var k = Keys;
        if (k.Length == 0) return Property is BoneProperty.ScaleX or BoneProperty.ScaleY ? 1 : 0;
        if (t <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            var p = span <= 0 ? 1 : (t - k[i - 1].Time) / span;
            if (Smooth) p = Easing.Evaluate(Ease.InOutSine, p);
            return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * p;
        }
        return k[^1].Value;
    }
}

/// <summary>Keyframes of a part's colour multiplier (alpha fades, flashes of the art).</summary>
public sealed class PartTimeline
{
    public int Part;
    public (float time, Color color)[] Keys = [];

    public Color Sample(float t)
    {
        var k = Keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            return Color.Lerp(k[i - 1].color, k[i].color, span <= 0 ? 1 : (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }
}

public sealed class SkeletonAnimationData
{
    public string Name = "";
    public float Duration = 1;
    public List<BoneTimeline> Bones = new();
    public List<PartTimeline> Parts = new();
}

/// <summary>A skeleton definition: bones, parts and named animations. Shared by every fighter of a look.</summary>
public sealed class SkeletonData
{
    public string Name = "";
    public List<BoneData> Bones = new();
    public List<PartData> Parts = new();
    public Dictionary<string, SkeletonAnimationData> Animations = new();

    public int BoneIndex(string name) => Bones.FindIndex(b => b.Name == name);
    public SkeletonAnimationData? FindAnimation(string name) => Animations.GetValueOrDefault(name);
}

/// <summary>A reference to a named animation, as templates hold them.</summary>
public sealed class AnimationRef(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>One playing animation on a track.</summary>
public sealed class TrackEntry
{
    private float timeScale = 1;
    private float trackTime;
    // While its skeleton plays (active and enabled) its time and scales live in the world's track clock.
    internal TrackClock? clock;
    internal int slot = -1;

    public SkeletonAnimationData Animation { get; internal set; } = null!;
    public bool Loop { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            if (clock != null) clock.entryScale[slot] = value;
        }
    }

    /// <summary>Seconds since the entry started, scaled by its time scale.</summary>
    public float TrackTime
    {
        get => clock != null ? clock.time[slot] : trackTime;
        internal set
        {
            if (clock != null) clock.time[slot] = value;
            else trackTime = value;
        }
    }
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>The time sampled from the animation: wraps when looping, holds the last pose otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : Math.Min(TrackTime, d);
        }
    }
}

/// <summary>The times of the playing tracks of every active skeleton in a world, side by side: a
/// frame advances them in one pass over three arrays instead of visiting each skeleton's objects.
/// Each time goes on exactly as the track's own would, by (frame time × state scale) × track scale.</summary>
internal sealed class TrackClock
{
    internal float[] time = new float[64];
    internal float[] stateScale = new float[64];
    internal float[] entryScale = new float[64];
    private TrackEntry?[] entries = new TrackEntry?[64];
    private int count;

    public void Join(TrackEntry e, float scaleOfState)
    {
        if (e.clock != null) return;
        if (count == entries.Length)
        {
            var n = count * 2;
            Array.Resize(ref time, n);
            Array.Resize(ref stateScale, n);
            Array.Resize(ref entryScale, n);
            Array.Resize(ref entries, n);
        }
        var s = count++;
        time[s] = e.TrackTime;
        entryScale[s] = e.TimeScale;
        stateScale[s] = scaleOfState;
        entries[s] = e;
        e.slot = s;
        e.clock = this;
    }

    public void Leave(TrackEntry e)
    {
        if (e.clock != this) return;
        var s = e.slot;
        var t = time[s];
        e.clock = null;
        e.slot = -1;
        e.TrackTime = t;
        // The last one takes the gap: the order of the entries means nothing.
        var last = --count;
        if (s != last)
        {
            var moved = entries[last]!;
            time[s] = time[last];
            stateScale[s] = stateScale[last];
            entryScale[s] = entryScale[last];
            entries[s] = moved;
            moved.slot = s;
        }
        entries[last] = null;
    }

    public void Advance(float dt)
    {
        // Several tracks a step: the same multiplications and addition for each one, so every time
        // comes out exactly as one at a time.
        var times = time.AsSpan(0, count);
        var states = stateScale.AsSpan(0, count);
        var scales = entryScale.AsSpan(0, count);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = new Vector<float>(dt);
            for (; i <= count - Vector<float>.Count; i += Vector<float>.Count)
            {
                var t = new Vector<float>(times[i..]);
                (t + step * new Vector<float>(states[i..]) * new Vector<float>(scales[i..])).CopyTo(times[i..]);
            }
        }
        for (; i < count; i++) times[i] += dt * states[i] * scales[i];
    }
}

/// <summary>Tracks of named animations; the game uses track 0.</summary>
public sealed class AnimationState
{
    private readonly TrackEntry?[] tracks = new TrackEntry?[4];
    private readonly SkeletonData data;
    private float timeScale = 1;
    // The clock its tracks run on while its skeleton plays; none while switched off.
    private TrackClock? playingOn;

    internal AnimationState(SkeletonData data) => this.data = data;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            if (playingOn == null) return;
            foreach (var t in tracks)
                if (t != null) playingOn.stateScale[t.slot] = value;
        }
    }

    /// <summary>Its skeleton plays from now on (switched on): its tracks join the clock.</summary>
    internal void Play(TrackClock clock)
    {
        if (playingOn != null) return;
        playingOn = clock;
        foreach (var t in tracks)
            if (t != null) clock.Join(t, timeScale);
    }

    /// <summary>Its skeleton stops (switched off or removed): its tracks keep their times to themselves.</summary>
    internal void Halt()
    {
        if (playingOn == null) return;
        foreach (var t in tracks)
            if (t != null) playingOn.Leave(t);
        playingOn = null;
    }

    public TrackEntry? GetCurrent(int track) => tracks[track];

    public TrackEntry SetAnimation(int track, string name, bool loop) =>
        SetAnimation(track, data.FindAnimation(name) ?? throw new ArgumentException($"Skeleton {data.Name} has no animation {name}"), loop);

    /// <summary>As <see cref="SetAnimation(int, string, bool)"/> with an animation of this skeleton's
    /// data already looked up, for a caller that switches between a few of them often.</summary>
    public TrackEntry SetAnimation(int track, SkeletonAnimationData anim, bool loop)
    {
        // The track's entry is reused, so switching animations costs no allocation in a battle;
        // a handle taken earlier now describes the new animation.
        var entry = tracks[track] ??= spare?[track] ?? new TrackEntry();
        entry.Animation = anim;
        entry.Loop = loop;
        entry.TimeScale = 1;
        entry.TrackTime = 0;
        playingOn?.Join(entry, timeScale);
        return entry;
    }

    public TrackEntry SetAnimation(int track, AnimationRef animation, bool loop) => SetAnimation(track, animation.Name, loop);

    public void ClearTracks()
    {
        foreach (var t in tracks)
            if (t != null) playingOn?.Leave(t);
        Array.Clear(tracks);
    }

    // Entries of a state reset for a pooled copy, handed out again instead of new ones.
    private TrackEntry?[]? spare;

    /// <summary>As a new state of the same skeleton: no tracks, time scale 1.</summary>
    internal AnimationState ResetForReuse()
    {
        Halt();
        spare ??= new TrackEntry?[tracks.Length];
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] != null) spare[i] = tracks[i];
            tracks[i] = null;
        }
        TimeScale = 1;
        return this;
    }

    internal SkeletonData Data => data;


    internal IEnumerable<TrackEntry> Active
    {
        get { foreach (var t in tracks) if (t != null) yield return t; }
    }

    internal TrackEntry? this[int i] => tracks[i];
    internal int TrackCount => tracks.Length;
}

/// <summary>A posed skeleton instance. The pose is worked out only when something draws it.</summary>
public sealed class Skeleton
{
    private Matrix3x2[] world = [];
    private Color[] partColors = [];

    public Skeleton(SkeletonData data, AnimationState state)
    {
        Data = data;
        State = state;
    }

    public SkeletonData Data { get; }
    internal AnimationState State { get; set; }

    /// <summary>Bone world matrices (relative to the object) for the current animation time.</summary>
    public ReadOnlySpan<Matrix3x2> Pose()
    {
        var bones = Data.Bones;
        if (world.Length != bones.Count) world = new Matrix3x2[bones.Count];
        if (partColors.Length != Data.Parts.Count) partColors = new Color[Data.Parts.Count];
        for (var i = 0; i < partColors.Length; i++) partColors[i] = Color.White;
        Span<float> rot = stackalloc float[bones.Count];
        Span<float> x = stackalloc float[bones.Count];
        Span<float> y = stackalloc float[bones.Count];
        Span<float> sx = stackalloc float[bones.Count];
        Span<float> sy = stackalloc float[bones.Count];
        for (var i = 0; i < bones.Count; i++)
        {
            rot[i] = bones[i].Rotation; x[i] = bones[i].X; y[i] = bones[i].Y; sx[i] = bones[i].ScaleX; sy[i] = bones[i].ScaleY;
        }
        for (var ti = 0; ti < State.TrackCount; ti++)
        {
            var entry = State[ti];
            if (entry == null) continue;
            var t = entry.AnimationTime;
            foreach (var tl in entry.Animation.Bones)
            {
                if (tl.Bone < 0 || tl.Bone >= bones.Count) continue;
                var v = tl.Sample(t);
                switch (tl.Property)
                {
                    case BoneProperty.Rotate: rot[tl.Bone] += v; break;
                    case BoneProperty.X: x[tl.Bone] += v; break;
                    case BoneProperty.Y: y[tl.Bone] += v; break;
                    case BoneProperty.ScaleX: sx[tl.Bone] *= v; break;
                    case BoneProperty.ScaleY: sy[tl.Bone] *= v; break;
                }
            }
            foreach (var pt in entry.Animation.Parts)
                if (pt.Part >= 0 && pt.Part < partColors.Length) partColors[pt.Part] = partColors[pt.Part] * pt.Sample(t);
        }
        for (var i = 0; i < bones.Count; i++)
        {
            var local = Matrix3x2.CreateScale(sx[i], sy[i]) * Matrix3x2.CreateRotation(rot[i] * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(x[i], y[i]);
            var p = bones[i].Parent;
            world[i] = p >= 0 && p < i ? local * world[p] : local;
        }
        return world;
    }

    internal void Emit(DrawList list, Matrix3x2 objectMatrix, Color tint, Color dark, int layer, int order, long seq)
    {
        var pose = Pose();
        var parts = Data.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Bone < 0 || part.Bone >= pose.Length) continue;
            var color = part.Color * partColors[i] * tint;
            if (color.a <= 0.001f) continue;
            list.AddSprite(part.Sprite, pose[part.Bone] * objectMatrix, color, dark, layer, order, seq);
        }
    }
}

/// <summary>The animated skeleton of a fighter. Drawn by the mesh renderer on the same object.</summary>
public class SkeletonAnimation : Component
{
    public SkeletonData? SkeletonData;
    private AnimationState? state;
    private Skeleton? skeleton;
    /// <summary>Played when the component wakes, if set.</summary>
    public string? StartingAnimation;
    public bool StartingLoop = true;

    public AnimationState AnimationState => state ??= CreateState();
    public Skeleton? Skeleton
    {
        get
        {
            if (SkeletonData == null) return null;
            return skeleton ??= new Skeleton(SkeletonData, AnimationState);
        }
    }

    private AnimationState CreateState()
    {
        var s = new AnimationState(SkeletonData ?? throw new InvalidOperationException("SkeletonAnimation without SkeletonData on " + GameObject.Name));
        if (onEnableCalled) s.Play(World.Rendering.trackClock);
        return s;
    }

    internal int skeletonSlot = -1;

    // Its animation runs while it is switched on.
    protected internal override void OnEnable() => state?.Play(World.Rendering.trackClock);
    protected internal override void OnDisable() => state?.Halt();

    internal override void OnRegistered() => World.Rendering.skeletons.Add(this);
    internal override void OnUnregistered() => World.Rendering.skeletons.Remove(this);

    protected internal override void Awake()
    {
        // Looked up once: every pooled shot and effect reset wakes its skeleton.
        var starting = StartingAnimation == null ? null : SkeletonData?.FindAnimation(StartingAnimation);
        if (starting == null) return;
        var s = AnimationState;
        if (ReferenceEquals(s.Data, SkeletonData)) s.SetAnimation(0, starting, StartingLoop);
        else s.SetAnimation(0, StartingAnimation!, StartingLoop);
    }

    protected internal override void OnCopied(Component source, CopyMap map)
    {
        // Every copy animates on its own.
        state = null;
        skeleton = null;
    }

    // A pooled copy of the same skeleton keeps its state and pose buffers, reset as if new.
    internal override void CopyFieldsForReuse(Component source)
    {
        var oldState = state;
        var oldSkeleton = skeleton;
        base.CopyFieldsForReuse(source);
        state = oldState != null && oldState.Data == SkeletonData ? oldState.ResetForReuse() : null;
        skeleton = state != null && oldSkeleton != null && oldSkeleton.Data == SkeletonData ? oldSkeleton : null;
        if (skeleton != null) skeleton.State = state!;
    }

    internal override void OnReusedCopy(Component source, CopyMap map) { }
}

using System.Numerics;

namespace MergeBattle.Engine;

public enum Ease
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack, OutBounce, OutElastic,
}

/// <summary>
/// Three loops from 0 to 10 end at 10 with Restart, at 10 with Yoyo (there, back, there) and at 30
/// with Incremental.
/// </summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>How a rotation tween turns: the short way, or exactly by the difference (full turns).</summary>
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>A running tween. Fluent setters return the tween itself.</summary>
public abstract class Tween
{
    internal TweenRunner? runner;
    /// <summary>
    /// Seconds into the current loop, not since the start: Advance carries only the excess into the
    /// next loop, and the delay is not counted.
    /// </summary>
    internal float elapsed;
    /// <summary>
    /// Its parity gives a yoyo's direction: after an even number of finished loops the current one
    /// runs forward, after an odd number backward.
    /// </summary>
    internal int completedLoops;
    /// <summary>
    /// Set just before Begin runs, so the start values are read once, after the delay and not at
    /// creation.
    /// </summary>
    internal bool startedValues;

    /// <summary>
    /// Seconds of one loop, without the delay. At zero or less a loop ends as soon as it is
    /// advanced.
    /// </summary>
    public float Duration { get; internal set; }
    /// <summary>
    /// Counts down while the tween waits, so it reads as the time still left.
    /// </summary>
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.Linear;
    /// <summary>-1 loops forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; } = LoopType.Restart;
    public bool Unscaled { get; private set; }
    /// <summary>Its target's object; the tween stops by itself when that object is removed.</summary>
    public GameObject? Owner { get; internal set; }
    public bool IsActive { get; internal set; } = true;
    /// <summary>
    /// Set only when the end was reached or forced by Kill(true); a plain Kill or a removed owner
    /// leaves it false.
    /// </summary>
    public bool IsComplete { get; private set; }
    internal Action? onComplete;
    internal Action? onUpdate;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    /// <summary>Runs on real time, unaffected by the game's time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    /// <summary>Motion for its look alone (turning light rays): it stands still while the runner's
    /// <see cref="TweenRunner.StillDecorations"/> is set.</summary>
    public Tween SetDecorative(bool decorative = true) { Decorative = decorative; return this; }
    public bool Decorative { get; private set; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    /// <summary>Ties the tween to an object; it stops when that object is removed.</summary>
    public Tween SetLink(GameObject owner) { Owner = owner; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // Completed before its first frame: read where it starts, or the end would be made up.
            if (!startedValues) { startedValues = true; Begin(); }
            // An even number of yoyo loops ends back at the start (2 loops: 0), an odd number at
            // the target (3 loops: 1). An incremental tween jumps to the end of its current loop
            // only.
            Apply(LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
            IsComplete = true;
            // Cleared before the callback, so a Kill from inside it returns at once and the
            // callback cannot run again.
            IsActive = false;
            onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    /// <summary>Reads the start values at the first update.</summary>
    protected abstract void Begin();
    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 to 1, may overshoot).</summary>
    protected abstract void Apply(float t);

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        // A removed owner ends the tween without a last write and without its completion callback.
        if (Owner != null && Owner.removed) { IsActive = false; return; }
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            // The part of the frame beyond the delay already counts for the animation: with 0.1 s
            // left and a frame of 0.25 s, Delay becomes -0.15 and 0.15 s are played.
            dt = -Delay;
            Delay = 0;
        }
        if (!startedValues) { startedValues = true; Begin(); }
        elapsed += dt;
        // One long frame may finish several loops. With a duration of 0.5 and 1.2 s elapsed, an
        // endless tween goes 1.2, 0.7, 0.2 and then writes progress 0.4.
        while (true)
        {
            if (Duration <= 0 || elapsed >= Duration)
            {
                var over = Duration <= 0 ? 0 : elapsed - Duration;
                completedLoops++;
                // The loop just finished is already counted, so an even count means it ran
                // backward. The test for the current loop below therefore looks for an odd count.
                var backward = LoopKind == LoopType.Yoyo && completedLoops % 2 == 0;
                if (Loops > 0 && completedLoops >= Loops)
                {
                    Apply(backward ? 0 : 1);
                    onUpdate?.Invoke();
                    IsComplete = true;
                    IsActive = false;
                    onComplete?.Invoke();
                    return;
                }
                if (LoopKind == LoopType.Incremental) Rebase();
                elapsed = over;
                // A loop without length would never use up the time and this while would not end,
                // so at most one such loop is counted per call.
                if (Duration <= 0) { Apply(1); return; }
                continue;
            }
            var p = elapsed / Duration;
            var forward = !(LoopKind == LoopType.Yoyo && completedLoops % 2 == 1);
            // A backward loop mirrors the progress before easing, so it retraces the same curve:
            // InQuad at a quarter of the way back gets 0.75 and gives 0.5625.
            Apply(Easing.Evaluate(EaseType, forward ? p : 1 - p));
            onUpdate?.Invoke();
            return;
        }
    }

    /// <summary>For incremental loops: the next loop starts where this one ended.</summary>
    protected virtual void Rebase() => Begin();
}

/// <summary>Easing curves; linear is the default.</summary>
public static class Easing
{
    /// <summary>
    /// Each curve leads from 0 to 1, apart from rounding. The back and elastic curves leave that
    /// range on the way, and t is not clamped here.
    /// </summary>
    public static float Evaluate(Ease e, float t)
    {
        // c3 is c1 + 1 so that InBack ends at c3 - c1 = 1. Halfway it is still below the start, at
        // about -0.088.
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                // The formula alone would end near 1.0005, so the end is returned exactly.
                if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    /// <summary>
    /// Four pieces of one parabola, each shifted so that its lowest point lies at t = 0. The first
    /// climbs from 0 to 1; the others dip to 0.75, 0.9375 and 0.984375 and return to 1, so
    /// neighbouring pieces meet there.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>A tween of a float or colour through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T from;
    private T to;

    /// <summary>
    /// Sets no owner. Without SetLink the tween is not stopped by an object's removal or found by
    /// KillOf with an object, but a scene switch does stop it.
    /// </summary>
    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter; this.setter = setter; this.to = to; this.lerp = lerp; Duration = duration;
    }

    protected override void Begin() => from = getter();
    protected override void Apply(float t) => setter(lerp(from, to, t));

    /// <summary>An incremental loop goes on by the same step from where the last one ended.</summary>
    protected override void Rebase()
    {
        // Factor 2 goes one whole step past the target: from 10 to 15 gives 20, and the next loop
        // runs from 15 to 20. It must be worked out before from is overwritten.
        var next = lerp(from, to, 2);
        from = to;
        to = next;
    }
}

/// <summary>Tweens of transforms: world or local position, rotation about z, scale.</summary>
public sealed class TransformTween : Tween
{
    public enum Channel { Position, LocalPosition, Rotation, LocalRotation, Scale }

    private readonly Transform target;
    private readonly Channel channel;
    private readonly Vector3 to;
    private readonly RotateMode mode;
    private Vector3 from;
    /// <summary>
    /// The whole change of one loop. Rebase adds it to the start and leaves it as it is, so each
    /// incremental loop makes the same step.
    /// </summary>
    private Vector3 delta;

    internal TransformTween(Transform target, Channel channel, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        this.target = target; this.channel = channel; this.to = to; this.mode = mode;
        Duration = duration;
        // The object owns the tween from the start, so KillOf and the object's removal reach it
        // without SetLink.
        Owner = target.GameObject;
    }

    protected override void Begin()
    {
        from = channel switch
        {
            Channel.Position => target.Position,
            Channel.LocalPosition => target.LocalPosition,
            Channel.Rotation => target.EulerAngles,
            Channel.LocalRotation => target.LocalEulerAngles,
            _ => target.LocalScale,
        };
        // The plain difference keeps full turns: from 0 to 720 degrees turns twice.
        delta = to - from;
        // The short way for each axis: from 350 to 10 degrees is +20, not -340.
        if ((channel is Channel.Rotation or Channel.LocalRotation) && mode == RotateMode.Fast)
            delta = new Vector3(Mathf.DeltaAngle(from.X, to.X), Mathf.DeltaAngle(from.Y, to.Y), Mathf.DeltaAngle(from.Z, to.Z));
    }

    protected override void Rebase()
    {
        from += delta;
    }

    protected override void Apply(float t)
    {
        // All three components are written, so of two active tweens on the same channel of a
        // transform the later one in the list decides the frame. Progress above 1 goes past the
        // target.
        var v = from + delta * t;
        switch (channel)
        {
            case Channel.Position: target.Position = v; break;
            case Channel.LocalPosition: target.LocalPosition = v; break;
            case Channel.Rotation: target.EulerAngles = v; break;
            case Channel.LocalRotation: target.LocalEulerAngles = v; break;
            default: target.LocalScale = v; break;
        }
    }
}

/// <summary>Advances every tween once per frame, after the timed sequences.</summary>
public sealed class TweenRunner
{
    private readonly World world;
    /// <summary>
    /// In the order of joining. Add appends and only Step removes, so walks by index up to a count
    /// taken beforehand stay valid while callbacks start new tweens.
    /// </summary>
    private readonly List<Tween> tweens = new(64);

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Tweens in the list, finished ones not yet dropped included.</summary>
    internal int Count => tweens.Count;

    /// <summary>The share of its time a one-shot tween takes (reduced motion asks for less); a
    /// looping one keeps its pace, so nothing moves faster for it. 1 in every world unless set.</summary>
    public float DurationScale
    {
        get => durationScale;
        set => durationScale = Math.Clamp(value, 0.05f, 1);
    }
    private float durationScale = 1;

    /// <summary>Reduced motion: decorative tweens hold where they are.</summary>
    public bool StillDecorations { get; set; }

    public int ActiveCount
    {
        get { var n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        tweens.Add(tween);
        return tween;
    }

    internal void Step()
    {
        var dt = world.Clock.DeltaTime;
        var udt = world.Clock.UnscaledDeltaTime;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || (t.Decorative && StillDecorations)) continue;
            var step = t.Unscaled ? udt : dt;
            t.Advance(t.Loops == 1 && durationScale < 1 ? step / durationScale : step);
        }
        // Most frames finish none: nothing is moved (each move is a checked store) until the first gap.
        var w = 0;
        while (w < tweens.Count && tweens[w].IsActive) w++;
        for (var r = w + 1; r < tweens.Count; r++)
            if (tweens[r].IsActive) tweens[w++] = tweens[r];
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>Stops every tween on the object's transform or linked to it.</summary>
    public int KillOf(GameObject owner, bool complete = false)
    {
        // Tweens a completion callback starts join the end of the list: they are not this call's.
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            // A tween already stopped, perhaps by the callback of one killed just before, is not
            // counted.
            if (t.IsActive && t.Owner == owner) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>
    /// SceneManager calls this after unloading the old scene, when removed owners can be told from
    /// survivors. Tweens without an owner stop as well. The flag is cleared directly, so no
    /// completion callback runs; one that added a tween would break this foreach.
    /// </summary>
    internal void KillAllExceptSurvivors()
    {
        foreach (var t in tweens)
            if (t.IsActive && (t.Owner == null || t.Owner.removed)) t.IsActive = false;
    }

    // ---- creation helpers -------------------------------------------------------------------

    public Tween Move(Transform t, Vector3 to, float duration) => Add(new TransformTween(t, TransformTween.Channel.Position, to, duration));
    public Tween LocalMove(Transform t, Vector3 to, float duration) => Add(new TransformTween(t, TransformTween.Channel.LocalPosition, to, duration));
    public Tween Rotate(Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) => Add(new TransformTween(t, TransformTween.Channel.Rotation, to, duration, mode));
    public Tween LocalRotate(Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) => Add(new TransformTween(t, TransformTween.Channel.LocalRotation, to, duration, mode));
    public Tween Scale(Transform t, Vector3 to, float duration) => Add(new TransformTween(t, TransformTween.Channel.Scale, to, duration));
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>
    /// The interpolation is not clamped, which overshooting curves and the factor 2 of Rebase need:
    /// from 2 to 4 at 1.1 gives 4.2.
    /// </summary>
    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(getter, setter, to, duration, static (a, b, k) => a + (b - a) * k));

    public Tween Colour(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(new ValueTween<Color>(getter, setter, to, duration, static (a, b, k) => Color.Lerp(a, b, k)));
}

/// <summary>Shorthand tween starters on transforms and renderers.</summary>
public static class TweenExtensions
{
    public static Tween DoMove(this Transform t, Vector3 to, float duration) => t.GameObject.World.Tweens.Move(t, to, duration);
    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) => t.GameObject.World.Tweens.LocalMove(t, to, duration);
    public static Tween DoRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) => t.GameObject.World.Tweens.Rotate(t, to, duration, mode);
    public static Tween DoLocalRotate(this Transform t, Vector3 to, float duration, RotateMode mode = RotateMode.Fast) => t.GameObject.World.Tweens.LocalRotate(t, to, duration, mode);
    public static Tween DoScale(this Transform t, Vector3 to, float duration) => t.GameObject.World.Tweens.Scale(t, to, duration);
    public static Tween DoScale(this Transform t, float to, float duration) => t.GameObject.World.Tweens.Scale(t, to, duration);
    /// <summary>
    /// Goes by owner, so it also stops the object's linked colour and fade tweens, not just those
    /// of the transform.
    /// </summary>
    public static int DoKill(this Transform t, bool complete = false) => t.GameObject.World.Tweens.KillOf(t.GameObject, complete);

    /// <summary>
    /// The link gives the value tween its owner, so it ends when the renderer's object is removed.
    /// </summary>
    public static Tween DoColor(this SpriteRenderer r, Color to, float duration) =>
        r.World.Tweens.Colour(() => r.Color, c => r.Color = c, to, duration).SetLink(r.GameObject);

    /// <summary>
    /// Each write takes the renderer's present colour and replaces only the alpha, so other changes
    /// to its colour during the fade are kept.
    /// </summary>
    public static Tween DoFade(this SpriteRenderer r, float alpha, float duration) =>
        r.World.Tweens.Float(() => r.Color.a, a => r.Color = r.Color.WithAlpha(a), alpha, duration).SetLink(r.GameObject);
}

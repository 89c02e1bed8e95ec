/*
 * Draws short bursts of sprites without storing any particle. Play records a start time, a seed
 * and an origin; Emit later rebuilds every particle from those and the burst's age. Because the
 * public settings are read at each draw, changing one mid-burst also alters particles already in
 * flight.
 */
using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>A burst of particles. Each particle's path is a pure function of its index and the
/// burst's seed, so nothing is simulated per frame: positions are worked out only when drawn.</summary>
public class ParticleSystem : Renderer
{
    public int Count = 12;
    public float LifetimeMin = 0.3f, LifetimeMax = 0.6f;
    public float SpeedMin = 1f, SpeedMax = 3f;
    /// <summary>Centre direction of the burst in degrees (90 is up) and its spread either way.</summary>
    public float Direction = 90, Spread = 180;
    public float Gravity = -6f;
    public float StartSize = 0.15f, EndSize = 0.02f;
    public Color StartColor = Color.White, EndColor = new(1, 1, 1, 0);
    public Sprite? ParticleSprite;
    public bool PlayOnAwake = true;
    /// <summary>Particles stay where they were emitted instead of following the object.</summary>
    public bool WorldSpace = true;

    /// <summary>
    /// NaN means never played, which both IsPlaying and Emit test for.
    /// </summary>
    private double startTime = double.NaN;
    private uint seed;
    private Vector2 origin;

    private static readonly Sprite Dot = new("particle", new Shape { Kind = ShapeKind.Circle, Size = Vector2.One });

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        // Playing again replaces the running burst, since only one start, seed and origin are
        // held.
        startTime = World.Clock.TimeAsDouble;
        seed = World.Random.NextUInt() | 1;
        var p = Transform.Position;
        origin = new Vector2(p.X, p.Y);
    }

    public bool IsPlaying => !double.IsNaN(startTime) && World.Clock.TimeAsDouble - startTime < LifetimeMax;

    /// <summary>
    /// Mixes seed, index and salt into a repeatable value from 0 up to but not including 1: the top
    /// 24 bits divided by 2^24. Each property needs its own salt, or lifetime, angle and speed
    /// would rise and fall together.
    /// </summary>
    private static float Hash(uint seed, int i, int salt)
    {
        var h = seed ^ (uint)(i * 0x9E3779B1) ^ (uint)(salt * 0x85EBCA77);
        h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12; h *= 0x297A2D39; h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }

    internal override void Emit(DrawList list)
    {
        if (double.IsNaN(startTime)) return;
        // Subtracted as doubles before narrowing, so a long-running clock does not coarsen the
        // age.
        var age = (float)(World.Clock.TimeAsDouble - startTime);
        if (age < 0 || age > LifetimeMax) return;
        var sprite = ParticleSprite ?? Dot;
        var basePos = WorldSpace ? origin : Transform.Position.XY();
        var scale = Transform.LossyScale;
        for (var i = 0; i < Count; i++)
        {
            var life = LifetimeMin + (LifetimeMax - LifetimeMin) * Hash(seed, i, 1);
            if (age > life) continue;
            var k = age / life;
            // The hash is stretched to -1..1: with Direction 90 and Spread 180, a hash of 0.25
            // gives 90 - 90 = 0 degrees.
            var ang = (Direction + (Hash(seed, i, 2) * 2 - 1) * Spread) * Mathf.Deg2Rad;
            var speed = SpeedMin + (SpeedMax - SpeedMin) * Hash(seed, i, 3);
            var v = new Vector2(MathF.Cos(ang) * speed * MathF.Abs(scale.X), MathF.Sin(ang) * speed * MathF.Abs(scale.Y));
            // Closed-form fall: gravity -6 at age 0.5 adds -0.75. Object scale stretches the
            // velocity but not this term.
            var pos = basePos + v * age + new Vector2(0, 0.5f * Gravity * age * age);
            var size = (StartSize + (EndSize - StartSize) * k) * MathF.Abs(scale.X);
            // Order matters: size and turn apply about the sprite's own centre before it is moved
            // into place.
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(ang) * Matrix3x2.CreateTranslation(pos);
            list.AddSprite(sprite, m, Color.Lerp(StartColor, EndColor, k), Color.Black, SortingLayer, SortingOrder, Sequence);
        }
    }
}

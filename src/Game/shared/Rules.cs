using System.Globalization;
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Shared;

/// <summary>Small rules every part of the game agrees on.</summary>
public static class Rules
{
    /// <summary>Uniform integer in [a, b) from the shared random source; a itself when b equals a.
    /// A battle being kept or replayed takes its draws down on, or back from, its tape.</summary>
    public static int RandomInt(int a, int b)
    {
        var w = World.Current;
        return w.Single<DrawTape>() is { } tape ? tape.Range(w.Random, a, b) : w.Random.Range(a, b);
    }

    /// <summary>Fighters, cells and rosters match positions this way.</summary>
    public static bool SamePosition(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Gold as the counters show it: up to 999 as it is, then whole thousands "K",
    /// millions "M" and billions "B", remainders dropped.</summary>
    public static string FormatGold(long v)
    {
        if (v <= 999) return v.ToString(CultureInfo.InvariantCulture);
        if (v <= 999_999) return (v / 1_000).ToString(CultureInfo.InvariantCulture) + "K";
        if (v <= 999_999_999) return (v / 1_000_000).ToString(CultureInfo.InvariantCulture) + "M";
        return (v / 1_000_000_000).ToString(CultureInfo.InvariantCulture) + "B";
    }

    /// <summary>Lower objects draw in front: y × −10, truncated toward zero.</summary>
    /// <summary>The kind of the summoned hero.</summary>
    public const int HeroKind = 20;

    /// <summary>The levels where the hero fights as a guest: the saved board leaves it out, so it
    /// leaves after that level's battle.</summary>
    public static bool IsHeroLevel(int level) => level == 10 || level == 40;

    public static int DrawOrder(float y) => (int)(y * -10f);
}

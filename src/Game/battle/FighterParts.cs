using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game;

/// <summary>Steps the four fighter kinds share.</summary>
internal static class FighterRoster
{
    /// <summary>A dying fighter leaves its roster. Only its own entries go: a comrade that happens to
    /// stand on the very same spot (two blades sharing a striking position) fights on.</summary>
    public static void Leave(List<Unit> roster, Unit unit)
    {
        for (var i = 0; i < roster.Count; i++)
        {
            if (roster[i] != unit) continue;
            roster.RemoveAt(i);
            i--;
        }
    }

    /// <summary>A random height offset in tenths between 0 and <paramref name="h"/>: f, f + 0.1, …, h − 0.1
    /// where f is what h has beyond its last whole tenth; h itself when it is under a tenth.</summary>
    public static float FindHighY(float h)
    {
        var n = (int)(10 * h);
        // Below the fighter the draw runs the other way: n + 1, …, 0.
        var r = n >= 0 ? Shared.RandomInt(0, n) : -Shared.RandomInt(0, -n);
        return (10 * h - n) / 10 + r / 10f;
    }

    /// <summary>A mirrored fighter keeps its health bar reading the right way.</summary>
    public static void UnmirrorBar(GameObject? bar)
    {
        if (!bar.Alive()) return;
        var s = bar!.Transform.LocalScale;
        if (s.X < 0) bar.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public static void SetBar(GameObject? bar, float x)
    {
        if (!bar.Alive()) return;
        var s = bar!.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void Show(GameObject? o, bool on)
    {
        if (o.Alive()) o!.SetActive(on);
    }

    /// <summary>A copy of an effect template; mirrored copies face the other way.</summary>
    public static void Effect(Component from, GameObject? template, string name, Vector3 at, bool mirror)
    {
        if (!template.Alive()) return;
        var copy = from.Instantiate(template!, at, Vector3.Zero);
        if (mirror)
        {
            var s = copy.Transform.LocalScale;
            copy.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        BattleTrace.Effect(name, at);
    }
}

internal static class FighterAnimation
{
    /// <summary>The animation table every fighter shares: "Idle" loops at 1, "Move" loops at the
    /// fighter's walking pace, "Attack" loops at its attack scale, "Dead" plays once. False for any other name.</summary>
    public static bool Pick(string state, AnimationRef? idle, AnimationRef? move, AnimationRef? attack, AnimationRef? dead,
        float moveScale, float attackScale, float deadScale, out AnimationRef? animation, out bool loop, out float timeScale)
    {
        (animation, loop, timeScale) = state switch
        {
            "Idle" => (idle, true, 1f),
            "Move" => (move, true, moveScale),
            "Attack" => (attack, true, attackScale),
            "Dead" => (dead, false, deadScale),
            _ => ((AnimationRef?)null, false, 0f),
        };
        return state is "Idle" or "Move" or "Attack" or "Dead";
    }

    /// <summary>Starts the animation unless it is the one already playing (never restarted);
    /// returns the name of the animation playing now.</summary>
    public static string Switch(SkeletonAnimation? anim, AnimationRef? animation, bool loop, float timeScale, string current)
    {
        if (animation == null || animation.Name == current) return current;
        return Play(anim, animation, loop, timeScale) ? animation.Name : current;
    }

    /// <summary>Starts an animation on track 0; false when the look has no such animation.</summary>
    public static bool Play(SkeletonAnimation? anim, AnimationRef animation, bool loop, float timeScale)
    {
        if (!anim.Alive() || anim!.SkeletonData?.FindAnimation(animation.Name) == null) return false;
        anim.AnimationState.SetAnimation(0, animation, loop).TimeScale = timeScale;
        return true;
    }
}

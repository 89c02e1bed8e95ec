using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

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

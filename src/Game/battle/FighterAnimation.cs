using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>The four states a fighter shows.</summary>
public enum FighterState { Idle, Move, Attack, Dead }

internal static class FighterAnimation
{
    /// <summary>A state name as the fighters' data and tools write it; false for any other name.</summary>
    public static bool TryParse(string name, out FighterState state)
    {
        switch (name)
        {
            case "Idle": state = FighterState.Idle; return true;
            case "Move": state = FighterState.Move; return true;
            case "Attack": state = FighterState.Attack; return true;
            case "Dead": state = FighterState.Dead; return true;
            default: state = FighterState.Idle; return false;
        }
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
        if (!anim.Alive() || anim.SkeletonData?.FindAnimation(animation.Name) == null) return false;
        anim.AnimationState.SetAnimation(0, animation, loop).TimeScale = timeScale;
        return true;
    }
}

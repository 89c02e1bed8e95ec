using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Copies of the battle's effects (slashes, blood, sparks, quakes, fire balls). A battle
/// nobody watches (the simulator's: see <see cref="GameController.ShowsEffects"/>) makes none of
/// them, as they were most of the cost of its blows and shots: it takes only the random draws their
/// particle bursts take as they start, at the moment they would start, so the rest of the battle
/// draws the same numbers and plays out exactly as a watched one.</summary>
internal static class EffectCopies
{
    /// <summary>A copy of <paramref name="template"/> at <paramref name="at"/>, or null when the battle
    /// is not watched and the template holds only what is there to be seen.</summary>
    public static GameObject? Make(Component from, GameObject template, Vector3 at, Vector3 angles)
    {
        var world = from.World;
        if (GameController.Of(world) is { ShowsEffects: false } && Unseen(template, out var draws))
        {
            for (var i = 0; i < draws; i++) world.Random.NextUInt();
            return null;
        }
        return from.Instantiate(template, at, angles);
    }

    /// <summary>True when every part of the template's tree only shows something (renderers,
    /// animations, its timed removal, a fire ball's trail); <paramref name="draws"/> is how many particle
    /// bursts of it would start playing as a copy wakes (each takes one draw from the world's source).
    /// A template with anything else on it (a part the battle might hear from) is always made.</summary>
    private static bool Unseen(GameObject template, out int draws)
    {
        draws = 0;
        return Unseen(template, template.ActiveSelf, ref draws);
    }

    private static bool Unseen(GameObject o, bool wakes, ref int draws)
    {
        var parts = o.Components;
        for (var i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                // Woken copies run Awake whether or not the part is enabled: that is where a burst plays.
                case ParticleSystem p:
                    if (wakes && p.PlayOnAwake) draws++;
                    break;
                case Renderer or SkeletonAnimation or Destroy or FireTrail:
                    break;
                default:
                    return false;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!Unseen(child, wakes && child.ActiveSelf, ref draws)) return false;
        }
        return true;
    }
}

using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;

namespace MergeBattle.Game.Battle;

/// <summary>Steps the four fighter kinds share.</summary>
internal static class FighterRoster
{
    /// <summary>An allied fighter's kind id, from its board piece (0 without one).</summary>
    public static int PieceKind(Component fighter, ref Draggable? piece) =>
        (piece ??= fighter.GetComponent<Draggable>()) is { } p ? p.Idendify : 0;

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
        var r = n >= 0 ? Rules.RandomInt(0, n) : -Rules.RandomInt(0, -n);
        return (10 * h - n) / 10 + r / 10f;
    }

    /// <summary>A mirrored fighter keeps its health bar reading the right way.</summary>
    public static void UnmirrorBar(GameObject? bar)
    {
        if (!bar.Alive()) return;
        var s = bar.Transform.LocalScale;
        if (s.X < 0) bar.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public static void SetBar(GameObject? bar, float x)
    {
        if (!bar.Alive()) return;
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void Show(GameObject? o, bool on)
    {
        if (o.Alive()) o.SetActive(on);
    }

    /// <summary>An area blow on one collider's object: the opposing melee fighter there, then the
    /// opposing ranged one, each take the amount.</summary>
    public static void StrikeOpponentsOn(GameObject o, bool strikerIsAlly, Unit striker, float amount)
    {
        if (strikerIsAlly)
        {
            if (!o.CompareTag(Const.ENEMY_TAG)) return;
            var melee = o.GetComponent<EnemyMlee>();
            if (melee != null) BattleTrace.Strike(melee, striker, true, amount);
            var ranged = o.GetComponent<EnemyRange>();
            if (ranged != null) BattleTrace.Strike(ranged, striker, true, amount);
        }
        else
        {
            if (!Const.IsAllyTag(o.Tag)) return;
            var melee = o.GetComponent<AlliesMlee>();
            if (melee != null) BattleTrace.Strike(melee, striker, true, amount);
            var ranged = o.GetComponent<AlliesRange>();
            if (ranged != null) BattleTrace.Strike(ranged, striker, true, amount);
        }
    }

    /// <summary>A copy of an effect template; mirrored copies face the other way.</summary>
    public static void Effect(Component from, GameObject? template, string name, Vector3 at, bool mirror)
    {
        if (!template.Alive()) return;
        var copy = EffectCopies.Make(from, template!, at, Vector3.Zero);
        if (copy != null && mirror)
        {
            var s = copy.Transform.LocalScale;
            copy.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        BattleTrace.Effect(from.World, name, at);
    }
}

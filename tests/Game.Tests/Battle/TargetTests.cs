using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;

namespace MergeBattle.Game.Tests.Battle;

/// <summary>Large armies look up their opponents through a grid; the answer must be the one the
/// plain walk gives: the nearest, ties to the earlier fighter, nobody within 100 gives the first.</summary>
public class TargetTests
{
    private static int Walk(Unit from, List<Unit> others)
    {
        var p = from.Transform.Position;
        var best = 100f;
        var index = 0;
        for (var i = 0; i < others.Count; i++)
        {
            var q = others[i].Transform.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
            if (d < best) { best = d; index = i; }
        }
        return index;
    }

    // Both sides, each fighter against the plain walk over the other roster.
    private static void AssertEveryoneHasTheNearest(BattleFixture f)
    {
        foreach (var u in f.Gc.Allies)
            Assert.Same(f.Gc.Enemies[Walk(u, f.Gc.Enemies)], ((Fighter)u).CurrentTarget);
        foreach (var u in f.Gc.Enemies)
            Assert.Same(f.Gc.Allies[Walk(u, f.Gc.Allies)], ((Fighter)u).CurrentTarget);
    }

    [Theory]
    [InlineData(60, 60, 1, false)]
    [InlineData(200, 150, 2, false)]
    [InlineData(80, 80, 3, true)]  // on a lattice: many equal distances
    [InlineData(50, 5, 4, false)]  // a few against many
    public void Every_fighter_gets_the_opponent_the_plain_walk_gives(int allies, int enemies, int seed, bool lattice)
    {
        using var f = new BattleFixture();
        var rng = new Random(seed);
        float Coord(float spread) => lattice ? rng.Next(-6, 7) * 0.5f : (float)(rng.NextDouble() * 2 - 1) * spread;
        for (var i = 0; i < allies; i++) f.AllyMelee(Coord(12), Coord(8) - 4);
        for (var i = 0; i < enemies; i++) f.EnemyMelee(Coord(12), Coord(8) + 4);
        // One far away: nobody within 100 of it, so it gets the first opponent.
        f.AllyMelee(500, 500);
        f.Host.Step();
        f.Gc.FindTarget();
        AssertEveryoneHasTheNearest(f);
    }

    [Theory]
    [InlineData(3, 1)]   // a few moved: the kept answers are checked against the movers only
    [InlineData(40, 2)]  // dozens moved: still checked against the movers
    [InlineData(300, 4)] // most moved: everyone asks the grid
    [InlineData(0, 3)]   // nobody moved, one fell
    public void After_a_death_and_some_moves_every_fighter_still_gets_the_nearest(int movers, int seed)
    {
        using var f = new BattleFixture();
        var rng = new Random(seed);
        for (var i = 0; i < 70; i++) f.AllyMelee(rng.Next(-8, 9) * 0.75f, rng.Next(-6, 1) * 0.75f);
        for (var i = 0; i < 60; i++) f.EnemyMelee(rng.Next(-8, 9) * 0.75f, rng.Next(2, 9) * 0.75f);
        f.Host.Step();
        f.Gc.FindTarget();
        // Some walk a little (some onto a spot another stands on), then one of each side leaves its roster.
        var everyone = f.Gc.Allies.Concat(f.Gc.Enemies).ToList();
        for (var i = 0; i < movers; i++)
        {
            var u = everyone[rng.Next(everyone.Count)];
            var other = everyone[rng.Next(everyone.Count)];
            u.Transform.Position = i % 3 == 0 ? other.Transform.Position : u.Transform.Position + new Vector3(rng.Next(-3, 4) * 0.75f, rng.Next(-3, 4) * 0.75f, 0);
        }
        f.Gc.Allies.RemoveAt(rng.Next(f.Gc.Allies.Count));
        f.Gc.Enemies.Remove(((Fighter)f.Gc.Allies[0]).CurrentTarget!);
        f.Gc.FindTarget();
        AssertEveryoneHasTheNearest(f);
    }
    // Deaths follow each other while most of both armies creep a little: a fighter keeps its last
    // found opponent only while nobody can have come nearer, so small steps, a big jump onto
    // someone's spot, newcomers and equal distances must all still give the plain walk's answer.
    [Theory]
    [InlineData(1, 0.02f, false)]  // tiny steps: most answers carry over from round to round
    [InlineData(2, 0.2f, false)]   // steps about a fifth of the spacing
    [InlineData(3, 0.05f, true)]   // on a lattice, where many are equally near
    public void Through_a_run_of_deaths_among_creeping_armies_every_fighter_gets_the_nearest(int seed, float step, bool lattice)
    {
        using var f = new BattleFixture();
        var rng = new Random(seed);
        float Coord(float spread) => lattice ? rng.Next(-8, 9) * 0.75f : (float)(rng.NextDouble() * 2 - 1) * spread;
        for (var i = 0; i < 90; i++) f.AllyMelee(Coord(7), Coord(3) - 3);
        for (var i = 0; i < 90; i++) f.EnemyMelee(Coord(7), Coord(3) + 3);
        f.Host.Step();
        f.Gc.FindTarget();
        for (var round = 0; round < 25; round++)
        {
            var everyone = f.Gc.Allies.Concat(f.Gc.Enemies).ToList();
            foreach (var u in everyone)
            {
                if (rng.Next(3) == 0) continue;
                var d = lattice ? new Vector3(rng.Next(-1, 2), rng.Next(-1, 2), 0) * step : new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 0) * 2 * step;
                u.Transform.Position += d;
            }
            if (round % 5 == 2) everyone[rng.Next(everyone.Count)].Transform.Position = everyone[rng.Next(everyone.Count)].Transform.Position;
            if (round % 7 == 3)
            {
                f.AllyMelee(Coord(7), Coord(3) - 3);
                f.EnemyMelee(Coord(7), Coord(3) + 3);
                f.Host.Step();
            }
            // Sometimes the nearest of someone falls, sometimes anybody.
            var side = round % 2 == 0 ? f.Gc.Allies : f.Gc.Enemies;
            var other = round % 2 == 0 ? f.Gc.Enemies : f.Gc.Allies;
            if (round % 3 == 0) side.Remove(((Fighter)other[rng.Next(other.Count)]).CurrentTarget!);
            else side.RemoveAt(rng.Next(side.Count));
            f.Gc.FindTarget();
            AssertEveryoneHasTheNearest(f);
        }
    }
}

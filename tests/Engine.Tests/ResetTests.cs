/*
 * Plays one short scene in a fresh world and in a world reset partway through an earlier run, then
 * compares the two journals. Run makes three movers and a wall and steps the host, while the
 * movers' callbacks write down times, frames and random draws, so a difference in order or state
 * shows up as a differing entry.
 */
using System.Numerics;

namespace MergeBattle.Engine.Tests;

/// <summary>A world reset for its next run behaves as a new one: same clock, draws, creation
/// order and contacts, and nothing of the last run (a delayed call, a delayed removal) reaches the
/// copies reset from it.</summary>
public class ResetTests
{
    public sealed class Mover : Component
    {
        public Journal? Journal;
        public string Label = "";

        protected override void Start()
        {
            Invoke(() => Journal!.Add($"{Label} called at {Time.Now:0.000}, draws {World.Random.Range(0, 1000)}"), 0.2f);
            World.Destroy(GameObject, 0.3f);
        }

        protected override void Update() => Transform.LocalPosition += new Vector3(0.05f, 0, 0);
        protected override void OnTriggerEnter2D(Collider2D other) => Journal!.Add($"{Label} meets {other.Name} in frame {Time.FrameCount}");
        protected override void OnDestroy() => Journal!.Add($"{Label} gone at {Time.Now:0.000}");
    }

    private static List<Mover> Run(HeadlessHost host, GameObject template, Journal journal, int frames)
    {
        // Set on the template before copying, so this run's copies write here and not to the
        // previous run's journal.
        template.GetComponent<Mover>()!.Journal = journal;
        var w = host.World;
        var made = new List<Mover>();
        for (var i = 0; i < 3; i++)
        {
            var m = w.Instantiate(template, new Vector3(i * 0.4f, 0, 0), Vector3.Zero).GetComponent<Mover>()!;
            // Start only runs once the host steps, so a label given after Instantiate is still in
            // time.
            m.Label = "m" + i;
            made.Add(m);
            journal.Add($"{m.Label} is number {m.GameObject.Sequence}");
        }
        w.CreateObject("wall").AddComponent<BoxCollider2D>().Offset = new Vector2(1.5f, 0);
        host.Step(frames);
        // One last draw exposes any extra or missing draw earlier in the run.
        journal.Add($"{w.Clock.Now:0.000} s, frame {w.Clock.FrameCount}, draws {w.Random.Range(0, 1000)}");
        return made;
    }

    [Fact]
    public void A_world_made_over_runs_as_a_new_one()
    {
        var templates = new World();
        var template = templates.CreateTemplate("mover");
        template.PoolCopies = true;
        template.AddComponent<BoxCollider2D>();
        template.AddComponent<Mover>();

        var expected = new Journal();
        using (var fresh = new HeadlessHost(new WorldOptions { Seed = 7 })) Run(fresh, template, expected, 40);

        // Seed 3 differs from the 7 given to the reset, so matching draws show that the reset
        // reseeds.
        using var reused = new HeadlessHost(new WorldOptions { Seed = 3 });
        // Cut off with the delayed calls and removals still to come.
        var before = Run(reused, template, new Journal(), 10);
        reused.World.ResetForReuse(7);
        Assert.Empty(reused.World.Objects);
        Assert.Equal(0, reused.World.Clock.FrameCount);
        var got = new Journal();
        var after = Run(reused, template, got, 40);

        Assert.Equal(expected, got);
        // Fixed entries keep two equally empty journals from passing.
        Assert.Contains("m0 meets wall in frame 11", got);
        Assert.Contains("m0 called at 0.217, draws 233", got);
        // Proves a mover from the cut-off run was reused, so the comparison covers recycled
        // copies.
        Assert.Contains(after[0], before);
    }
}

using System.Numerics;

namespace MergeBattle.Engine.Tests;

/// <summary>Copies of a pooling template are reset when removed: each comes back exactly as a
/// fresh copy would (fields, its own lists, callbacks once each), never walked twice a frame.</summary>
public class PoolTests
{
    public sealed class Shot : Component
    {
        public float Speed = 2;
        public Transform? Part;
        public readonly List<Collider2D> Found = new();
        public List<Transform> Marks = new();
        public List<int> Counts = new();
        public int Awakes, Starts, Updates;
        protected override void Awake() => Awakes++;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    private static (HeadlessHost host, GameObject template) Setup()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateTemplate("shot");
        t.PoolCopies = true;
        var tip = host.World.CreateTemplate("tip", t.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var s = t.AddComponent<Shot>();
        s.Part = tip.Transform;
        s.Marks.Add(tip.Transform);
        s.Counts.Add(7);
        t.AddComponent<BoxCollider2D>();
        t.AddComponent<SpriteRenderer>();
        return (host, t);
    }

    /// <summary>Enough copies made and removed for the frame lists to close their gaps, so removed copies can come back.</summary>
    private static List<Shot> Churn(HeadlessHost host, GameObject template, int n = 200)
    {
        var made = new List<Shot>();
        for (var i = 0; i < n; i++) made.Add(host.World.Instantiate(template, new Vector3(i, 0, 0), Vector3.Zero).GetComponent<Shot>()!);
        host.Step();
        foreach (var s in made)
        {
            s.Speed = 99;
            s.Found.Add(null!);
            s.Marks.Add(null!);
            s.Counts.Add(8);
            s.GameObject.Transform.LocalScale = new Vector3(3, 3, 3);
            host.World.Destroy(s.GameObject);
        }
        host.Step(2);
        return made;
    }

    /// <summary>Enough live copies that, once removed, the frame lists close their gaps and the copies can come back.</summary>
    private static List<GameObject> Spawn(HeadlessHost host, GameObject template, int n = 200)
    {
        var made = new List<GameObject>();
        for (var i = 0; i < n; i++) made.Add(host.World.Instantiate(template));
        host.Step();
        return made;
    }

    [Fact]
    public void A_removed_copy_comes_back_as_a_fresh_one()
    {
        var (host, template) = Setup();
        using var _ = host;
        var old = Churn(host, template);
        var lists = old.ToDictionary(s => s, s => (s.Marks, s.Counts));
        var again = host.World.Instantiate(template, new Vector3(5, 5, 0), Vector3.Zero);
        var shot = again.GetComponent<Shot>()!;
        Assert.Contains(shot, old);
        // It keeps its own lists, refilled from the template's and pointing into itself.
        Assert.Same(lists[shot].Marks, shot.Marks);
        Assert.Same(lists[shot].Counts, shot.Counts);
        Assert.Equal([again.Transform.GetChild(0)], shot.Marks);
        Assert.Equal([7], shot.Counts);
        Assert.True(again.Alive());
        Assert.Equal((2f, 0), (shot.Speed, shot.Found.Count));
        Assert.Equal(new Vector3(1, 1, 1), again.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 6, 0), shot.Part!.Position);
        Assert.Same(again.Transform.GetChild(0), shot.Part);
        // Its counters start from the template's: one wake now, then one start and one step a frame.
        Assert.Equal((1, 0, 0), (shot.Awakes, shot.Starts, shot.Updates));
        host.Step(3);
        Assert.Equal((1, 1, 3), (shot.Awakes, shot.Starts, shot.Updates));
        Assert.Equal(1, host.World.Rendering.Renderers.Count(r => r.GameObject == again));
    }

    [Fact]
    public void A_copy_whose_parts_changed_is_not_made_over()
    {
        var (host, template) = Setup();
        using var _ = host;
        var made = Spawn(host, template);
        foreach (var o in made)
        {
            o.AddComponent<CircleMarker>();
            host.World.Destroy(o);
        }
        host.Step(2);
        var next = host.World.Instantiate(template);
        Assert.DoesNotContain(next, made);
        Assert.Null(next.GetComponent<CircleMarker>());
    }

    private sealed class CircleMarker : Component { }

    [Fact]
    public void A_delayed_removal_asked_in_a_copys_old_life_does_not_reach_it_when_it_comes_back()
    {
        var (host, template) = Setup();
        using var _ = host;
        var made = Spawn(host, template);
        // Each asks to go in a second, then goes at once (a shot that hit).
        foreach (var o in made)
        {
            host.World.Destroy(o, 1);
            host.World.Destroy(o);
        }
        host.Step(2);
        var again = host.World.Instantiate(template);
        Assert.Contains(again, made);
        host.StepSeconds(1.5f);
        Assert.True(again.Alive());
        // Its own delayed removal still comes.
        host.World.Destroy(again, 0.5f);
        host.StepSeconds(0.6f);
        Assert.False(again.Alive());
    }

    public sealed class Ticker : Component
    {
        public readonly List<string> Heard = new();
        public System.Collections.IEnumerator Count(string name, int n)
        {
            for (var i = 0; i < n; i++)
            {
                Heard.Add(name + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Handle_free_sequences_run_side_by_side_and_stop_with_their_object_when_made_over()
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("t").AddComponent<Ticker>();
        t.RunCoroutine(t.Count("a", 3));
        host.Step();
        t.RunCoroutine(t.Count("b", 2));
        host.Step(4);
        Assert.Equal(["a0", "a1", "b0", "a2", "b1"], t.Heard);

        // Their bookkeeping is pooled: later ones still run in full, and stop with the object.
        t.Heard.Clear();
        t.RunCoroutine(t.Count("c", 3));
        host.Step();
        t.GameObject.SetActive(false);
        host.Step(3);
        t.GameObject.SetActive(true);
        t.RunCoroutine(t.Count("d", 2));
        host.Step(3);
        Assert.Equal(["c0", "c1", "d0", "d1"], t.Heard);
    }
}

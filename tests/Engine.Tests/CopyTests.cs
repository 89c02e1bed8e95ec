/*
 * Checks what Instantiate makes of a template or a live object. Build assembles a template
 * hierarchy whose Holder refers both to its own parts and to an object outside it, and the tests
 * compare the copy's references, collections, placement and wake-up calls with those of the
 * source. Two small components count their updates to show which stepping and contact settings a
 * copy takes over. The journal shared by the template's probes and their copies records the order
 * of wake-up calls.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// Carries one member for each shape of reference a copy has to handle: single objects, parts
    /// and components, a list and an array of parts, and collections of plain values.
    /// </summary>
    public class Holder : Component
    {
        public GameObject? Self;
        public Transform? Part;
        public Probe? Deep;
        public GameObject? Outside;
        public Component? Hidden;
        public List<Transform> Parts = new();
        public Transform?[] Array = [];
        public float[] Numbers = [];
        public List<int> Counts = new();
        /// <summary>
        /// Kept private so that the copy has to repoint non-public state too; the property only
        /// lets the tests set and read it.
        /// </summary>
        private Transform? secret;
        public Transform? Secret { get => secret; set => secret = value; }
    }

    private sealed record Setup(GameObject Template, GameObject Outside, Holder Holder, Journal Journal);

    /// <param name="filler">Extra parts before the rest, so a big hierarchy is mapped as well as a small one.</param>
    private static Setup Build(World w, int filler = 0)
    {
        var j = new Journal();
        var outside = w.CreateObject("outside");
        var t = w.CreateTemplate("fighter");
        t.Tag = "Hero";
        for (var i = 0; i < filler; i++) w.CreateTemplate("filler", t.Transform).AddComponent<Probe>();
        var arm = w.CreateTemplate("arm", t.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var hand = w.CreateTemplate("hand", arm.Transform);
        var deep = hand.AddComponent<Probe>();
        deep.Journal = j; deep.Label = "hand";
        var shield = w.CreateTemplate("shield", t.Transform);
        // Switched off so that its probe stays silent in a copy until someone activates the part.
        shield.SetActive(false);
        var hiddenProbe = shield.AddComponent<Probe>();
        hiddenProbe.Journal = j; hiddenProbe.Label = "shield";
        t.AddComponent<BoxCollider2D>();
        // With the collider above, this gives the root something to draw and something to hit, so
        // a template that leaked into the world would show up in both counts.
        t.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", new Shape());
        var h = t.AddComponent<Holder>();
        h.Self = t; h.Part = arm.Transform; h.Deep = deep; h.Outside = outside; h.Hidden = hiddenProbe;
        // Inside and outside references are mixed in one collection, so each element has to be
        // decided on its own and the order has to survive.
        h.Parts = [arm.Transform, outside.Transform, hand.Transform];
        // The null checks that an empty slot stays empty and does not upset the mapping.
        h.Array = [hand.Transform, outside.Transform, null];
        h.Numbers = [1, 2, 3];
        h.Counts = [7];
        h.Secret = shield.Transform;
        return new Setup(t, outside, h, j);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_copy_repoints_inside_references_and_keeps_outside_ones(int filler)
    {
        using var host = Host();
        var w = host.World;
        var s = Build(w, filler);
        var copy = w.Instantiate(s.Template, new Vector3(3, 4, 0), new Vector3(0, 0, 90));
        var h = copy.GetComponent<Holder>()!;
        var arm = copy.Find("arm")!;
        var hand = copy.Find("arm/hand")!;
        var shield = copy.Find("shield")!;

        Assert.Same(copy, h.Self);
        Assert.Same(arm.Transform, h.Part);
        Assert.Same(hand.GetComponent<Probe>(), h.Deep);
        Assert.Same(s.Outside, h.Outside);
        Assert.Same(shield.GetComponent<Probe>(), h.Hidden);
        Assert.Same(shield.Transform, h.Secret);
        Assert.Equal([arm.Transform, s.Outside.Transform, hand.Transform], h.Parts);
        Assert.Equal([hand.Transform, s.Outside.Transform, null], h.Array);

        // Collections belong to the copy: changing them leaves the template alone.
        Assert.NotSame(s.Holder.Parts, h.Parts);
        // If the copy shared these collections, the template would now read 99 in its numbers and
        // hold an extra 8 in its counts.
        h.Numbers[0] = 99;
        h.Counts.Add(8);
        Assert.Equal([1f, 2, 3], s.Holder.Numbers);
        Assert.Equal([7], s.Holder.Counts);

        Assert.Equal("Hero", copy.Tag);
        Assert.False(shield.ActiveSelf);
        Near(new Vector3(3, 4, 0), copy.Transform.Position);
        // The arm sits at (1, 0, 0) in its parent. The copy's quarter turn about Z makes that (0,
        // 1, 0), and adding the position (3, 4, 0) gives (3, 5, 0).
        Near(new Vector3(3, 5, 0), arm.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void Templates_are_never_stepped_drawn_or_touched_and_copies_wake_fully()
    {
        using var host = Host();
        var w = host.World;
        var s = Build(w);
        Camera(w);
        host.Step();
        Assert.Empty(s.Journal);
        var list = new DrawList();
        w.Rendering.Build(list);
        Assert.Empty(list.World);
        // The template's box would lie within this circle if physics knew of it; after the copy is
        // made, the same query finds exactly one.
        Assert.Equal(0, w.Physics.OverlapCircle(Vector2.Zero, 10, new List<Collider2D>()));

        var copy = w.Instantiate(s.Template, Vector3.Zero, Vector3.Zero);
        // Creation waits until the whole copy exists; the inactive part does not wake.
        Assert.Equal(["hand:Awake", "hand:OnEnable"], s.Journal);
        host.Step();
        w.Rendering.Build(list);
        Assert.Single(list.World);
        Assert.Equal(1, w.Physics.OverlapCircle(Vector2.Zero, 10, new List<Collider2D>()));
        // No step follows before the journal is checked, so activating a part must wake it at
        // once.
        copy.Find("shield")!.SetActive(true);
        Assert.Contains("shield:Awake", s.Journal);
        Assert.DoesNotContain(w.Objects, o => o.IsTemplate);
    }

    [Fact]
    public void A_copied_button_has_its_own_click_listeners()
    {
        using var host = Host();
        var w = host.World;
        var t = w.CreateTemplate("button");
        var clicks = new List<string>();
        // This listener is added before copying and goes along to both copies, while one added to
        // a copy later stays with that copy.
        t.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("template listener"));
        var a = w.Instantiate(t, Vector3.Zero, Vector3.Zero).GetComponent<Button>()!;
        var b = w.Instantiate(t, Vector3.Zero, Vector3.Zero).GetComponent<Button>()!;
        a.OnClick.AddListener(() => clicks.Add("a"));
        // b is clicked after a gained its own listener, so a list shared between the copies would
        // add "a" here.
        b.Click();
        Assert.Equal(["template listener"], clicks);
        clicks.Clear();
        a.Click();
        Assert.Equal(["template listener", "a"], clicks);
    }

    public sealed class Quiet : Component
    {
        public int Updates, Contacts;
        protected override void Update() => Updates++;
        protected override void OnTriggerEnter2D(Collider2D other) => Contacts++;
        /// <summary>
        /// Opts this instance out of updates and contact callbacks while it is live, so a test can
        /// see whether a copy inherits that.
        /// </summary>
        public void Quieten()
        {
            SkipUpdate = true;
            StopListeningToContacts();
        }
    }

    public sealed class QuietCopies : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
        /// <summary>
        /// Runs on the new component, not on the source: the copy's count goes back to 0 and only
        /// the copy is passed over.
        /// </summary>
        protected override void OnCopied(Component source, CopyMap map)
        {
            Updates = 0;
            SkipUpdate = true;
        }
    }

    [Fact]
    public void A_copy_passed_over_from_its_copy_callback_leaves_its_live_source_stepping()
    {
        using var host = Host();
        var w = host.World;
        var live = w.CreateObject("live").AddComponent<QuietCopies>();
        host.Step();
        var copy = w.Instantiate(live.GameObject).GetComponent<QuietCopies>()!;
        host.Step(2);
        // The source has one update from before the copy and two after it, making 3; the copy was
        // reset to 0 and gets none.
        Assert.Equal((3, 0), (live.Updates, copy.Updates));
    }

    [Fact]
    public void A_copy_of_a_live_object_that_stopped_stepping_and_listening_steps_and_listens()
    {
        using var host = Host();
        var w = host.World;
        var live = w.CreateObject("live");
        live.AddComponent<BoxCollider2D>();
        live.AddComponent<Rigidbody2D>();
        var quiet = live.AddComponent<Quiet>();
        host.Step();
        quiet.Quieten();
        // The copy stands 50 units from its source, so the box placed there next meets the copy
        // alone.
        var copy = w.Instantiate(live, new Vector3(50, 0, 0), Vector3.Zero).GetComponent<Quiet>()!;
        w.CreateObject("other").AddComponent<BoxCollider2D>().Transform.Position = new Vector3(50, 0, 0);
        host.Step(2);
        // The source keeps the single update it made before being quietened.
        Assert.Equal((1, 0), (quiet.Updates, quiet.Contacts));
        // The copy counts on from the source's one step.
        Assert.Equal((3, 1), (copy.Updates, copy.Contacts));
    }
}

/*
 * Checks who receives a pointer press, drag and release, and how the camera converts between
 * screen and world points. Most tests put labelled boxes under a camera, set the pointer through
 * the host, then step: the callbacks only run inside host.Step and land in a shared Journal.
 * Pointer filters that journal down to the pointer events, so lifecycle entries of the same probes
 * do not disturb the comparisons.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// The box gives the area to hit, the renderer's layer and order decide what lies in front, and
    /// the probe writes the callbacks down under the given name.
    /// </summary>
    private static Probe Pickable(HeadlessHost host, Journal j, string name, Vector3 at, int layer = 0, int order = 0)
    {
        var box = Box(host.World, name, at);
        var r = box.GameObject.AddComponent<SpriteRenderer>();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        var p = box.GameObject.AddComponent<Probe>();
        p.Journal = j; p.Label = name;
        return p;
    }

    private static string[] Pointer(Journal j) => j.Where(e => e.EndsWith("Down") || e.EndsWith("Drag") || e.EndsWith("Up")).ToArray();

    [Theory]
    [InlineData(0, 5, 0, 1, "low")]      // higher order wins
    [InlineData(1, 0, 0, 9, "low")]      // higher layer beats order
    [InlineData(0, 3, 0, 3, "high")]     // a tie goes to the newer
    public void A_press_goes_to_the_front_most_collider(int lowLayer, int lowOrder, int highLayer, int highOrder, string winner)
    {
        using var host = Host();
        Camera(host.World);
        var j = new Journal();
        Pickable(host, j, "low", Vector3.Zero, lowLayer, lowOrder);
        // The boxes are 1 wide, so low covers x from -0.5 to 0.5 and high from -0.2 to 0.8. The
        // press at 0.1 falls inside both, and only the drawing order can decide.
        Pickable(host, j, "high", new Vector3(0.3f, 0, 0), highLayer, highOrder);
        host.Step();
        host.PressAt(new Vector3(0.1f, 0, 0));
        host.Step();
        Assert.Equal([winner + ":Down"], Pointer(j));
    }

    [Fact]
    public void The_pressed_object_gets_a_drag_every_held_frame_and_the_release_wherever_the_pointer_is()
    {
        using var host = Host();
        Camera(host.World);
        var j = new Journal();
        var p = Pickable(host, j, "piece", Vector3.Zero);
        Pickable(host, j, "other", new Vector3(2, 0, 0));
        host.PressAt(Vector3.Zero);
        host.Step();
        host.Step(2); // held still: still dragged
        // The pointer now lies over "other", yet the drag and the release still go to "piece": the
        // press ties the pointer to one object until it is let go.
        host.MoveToWorld(new Vector3(2, 0, 0));
        host.Step();
        host.ReleaseAt(new Vector3(2, 0, 0));
        host.Step();
        host.Step();
        Assert.Equal(["piece:Down", "piece:Drag", "piece:Drag", "piece:Drag", "piece:Up"], Pointer(j));
        Near(new Vector3(2, 0, 0), host.World.Input.PointerWorld(), 0.02f);

        // A pressed object switched off mid-drag gets nothing until it is back on.
        j.Clear();
        host.PressAt(Vector3.Zero);
        host.Step();
        // The press outlives the two inactive frames: once the object is back on, the next step
        // gives a Drag and the release gives an Up, without a second Down.
        p.GameObject.SetActive(false);
        host.Step(2);
        p.GameObject.SetActive(true);
        host.Step();
        host.ReleaseAt(Vector3.Zero);
        host.Step();
        Assert.Equal(["piece:Down", "piece:Drag", "piece:Up"], Pointer(j));

        // A pressed object removed mid-drag just stops getting calls.
        j.Clear();
        host.PressAt(Vector3.Zero);
        host.Step();
        // Removal takes effect at the end of the frame, so the first of the two steps still
        // delivers one Drag. The second step and the release deliver nothing.
        host.World.Destroy(p.GameObject);
        host.Step(2);
        host.ReleaseAt(Vector3.Zero);
        host.Step();
        Assert.Equal(["piece:Down", "piece:Drag"], Pointer(j));
    }

    [Fact]
    public void An_object_with_press_areas_is_pressed_through_them_alone_and_the_front_most_still_wins()
    {
        using var host = Host();
        Camera(host.World);
        var j = new Journal();
        // A tall figure on a small footing, standing in front of a plain box above it.
        var tall = Pickable(host, j, "tall", Vector3.Zero, order: 5);
        var head = tall.GameObject.AddComponent<PressArea>();
        head.Size = new Vector2(0.5f, 1);
        head.Offset = new Vector2(0, 1);
        var feet = tall.GameObject.AddComponent<PressArea>();
        feet.Size = new Vector2(1, 0.5f);
        Pickable(host, j, "above", new Vector3(0, 1.2f, 0));
        host.Step();
        // Presses and lets go at one point and returns the label of the object that took it, or
        // null if none did. The release matters: without it the next call would begin with the
        // pointer still held.
        string? Taken(Vector3 at)
        {
            j.Clear();
            host.PressAt(at);
            host.Step();
            host.ReleaseAt(at);
            host.Step();
            return Pointer(j).FirstOrDefault()?.Split(':')[0];
        }
        Assert.Equal("tall", Taken(new Vector3(0, 1.1f, 0)));   // its head, in front of the box behind
        Assert.Equal("above", Taken(new Vector3(0.4f, 1.1f, 0))); // beside the head: the box
        Assert.Equal("tall", Taken(new Vector3(0.45f, 0, 0)));   // its feet
        // The point is inside tall's own box, which reaches up to y 0.5, but above the feet
        // (0.25), beside the head (x up to 0.25) and below the other box (from 0.7).
        Assert.Null(Taken(new Vector3(0.48f, 0.4f, 0)));          // its own collider only, no area there
        head.Enabled = false;
        Assert.Equal("above", Taken(new Vector3(0, 1.1f, 0)));
    }

    [Fact]
    public void Interface_controls_take_the_pointer_before_the_world()
    {
        using var host = Host();
        var w = host.World;
        Camera(w);
        var j = new Journal();
        Pickable(host, j, "piece", Vector3.Zero);
        var canvas = w.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var panel = w.CreateObject("panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        panel.AddComponent<Image>();
        var clicks = 0;
        panel.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();
        host.Click(panel);
        Assert.Equal(1, clicks);
        Assert.Empty(Pointer(j));
        // With the panel inactive the press must reach the piece, which shows that the panel, and
        // not a missed position, kept it away before.
        panel.SetActive(false);
        host.PressAt(Vector3.Zero);
        host.Step();
        Assert.Equal(["piece:Down"], Pointer(j));
    }

    [Fact]
    public void Camera_conversions_put_screen_y_upward()
    {
        using var host = Host();
        var cam = Camera(host.World, 5);
        cam.Transform.Position = new Vector3(1, 2, -10);
        // Size 5 is half the view's height; the width follows the 540 by 960 screen, so half of it
        // is 2.8125. Around a camera at (1, 2) the view spans y from -3 to 7.
        var halfW = 5 * 540f / 960f;
        Near(new Vector3(1 - halfW, -3, 0), cam.ScreenToWorldPoint(Vector3.Zero));
        Near(new Vector3(1 + halfW, 7, 0), cam.ScreenToWorldPoint(new Vector3(540, 960, 0)));
        Near(new Vector3(270, 480, 0), cam.WorldToScreenPoint(new Vector3(1, 2, -10)));
        Near(new Vector3(0.5f, 1, 10), cam.WorldToViewportPoint(new Vector3(1, 7, 0)));
        Near(new Vector3(1, -3, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 0, 0)));
        var p = new Vector3(-0.7f, 4.2f, 0);
        // The way out puts the distance from the camera into Z, so Z is cleared before the point
        // goes back in.
        Near(p with { Z = 0 }, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p) with { Z = 0 }));
        Assert.Same(cam, Camera.Main);
    }
}

using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The rating prompt: opened at certain levels, closed by its own buttons with a small
/// grow and a shrink away. Its opening animation is the window's own.</summary>
public class RateUsControl : Component
{
    public GameObject? RateUsPanel;
    /// <summary>Heard each time the prompt is opened (its view puts the question back).</summary>
    public readonly UiEvent OnOpened = new();

    /// <summary>The prompt of the running scene, or null.</summary>
    public static RateUsControl? Instance => World.CurrentOrNull?.Single<RateUsControl>() is { } r && r.Alive() ? r : null;

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDestroy() => World.ClearSingle(this);

    private Transform? Window => RateUsPanel.Alive() && RateUsPanel.Transform.ChildCount > 0 ? RateUsPanel.Transform.GetChild(0) : null;

    public void OpenCycle() => OpenPanel();

    public void OpenPanel()
    {
        if (!RateUsPanel.Alive()) return;
        RateUsPanel.SetActive(true);
        OnOpened.Invoke();
    }

    public void Close()
    {
        var window = Window;
        if (window == null) return;
        window.DoScale(new Vector3(1.1f, 1.1f, 0), 0.1f).OnComplete(CLosePanel);
    }

    public void CLosePanel()
    {
        var window = Window;
        if (window == null) return;
        window.DoScale(Vector3.Zero, 0.2f).OnComplete(() =>
        {
            if (RateUsPanel.Alive()) RateUsPanel.SetActive(false);
        });
    }
}

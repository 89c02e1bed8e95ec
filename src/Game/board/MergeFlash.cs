using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>The ring of a merge: it swells and fades in a moment.</summary>
public class MergeFlash : Component
{
    public SpriteRenderer? Renderer;
    public float Duration = 0.45f;
    private double born;

    protected override void Start() => born = Time.TimeAsDouble;

    protected override void Update()
    {
        var t = Math.Clamp((float)((Time.TimeAsDouble - born) / Duration), 0, 1);
        var s = 0.4f + 1.1f * t;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (Renderer != null) Renderer.Color = new Color(1, 1, 1, 1 - t);
    }
}

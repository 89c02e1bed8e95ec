using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>The drag hand of the tutorial: it appears small at the lower point, grows, strokes
/// straight up, shrinks and starts again, for as long as the scene lasts.</summary>
public class HandMove : Component
{
    public static readonly Vector2 LowPoint = new(2, -350);
    public static readonly Vector2 HighPoint = new(2, -130);

    public float EndSize = 0.75f;
    public float FirstDuration = 0.3f;
    public float MidDuration = 0.9f;

    /// <summary>Passes begun so far.</summary>
    public int Passes { get; private set; }

    protected override void Start() => Transform.LocalScale = new Vector3(EndSize, EndSize, 0);

    public void MoveHand()
    {
        Passes++;
        Transform.LocalScale = new Vector3(EndSize, EndSize, 0);
        Position = LowPoint;
        Transform.DoScale(new Vector3(1, 1, 0), FirstDuration).OnComplete(StartMove);
    }

    public void StartMove()
    {
        var from = Position;
        World.Tweens.Float(() => 0, k => Position = Vector2.Lerp(from, HighPoint, k), 1, MidDuration)
            .SetLink(GameObject).OnComplete(Resize);
    }

    public void Resize() => Transform.DoScale(new Vector3(EndSize, EndSize, 0), FirstDuration + 0.1f).OnComplete(MoveHand);

    /// <summary>The hand's place in its parent: the element's own position on an interface.</summary>
    public Vector2 Position
    {
        get => GetComponent<RectTransform>() is { } rt ? rt.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = value;
            else Transform.LocalPosition = new Vector3(value, 0);
        }
    }
}

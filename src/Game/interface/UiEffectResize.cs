using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Pulses an element between two sizes for as long as it lives.</summary>
public class UiEffectResize : Component
{
    public float FirstSize = 1;
    public float EndSize = 1.08f;
    public float Duration = 0.6f;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(FirstSize, FirstSize, 0);
        Open();
    }

    public void Open() =>
        Transform.DoScale(new Vector3(EndSize, EndSize, 0), Duration).SetLoops(-1, LoopType.Yoyo);
}

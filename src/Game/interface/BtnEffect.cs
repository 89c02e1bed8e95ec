using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>A pressed button sinks a little. It does not come back: put it only on buttons whose
/// screen closes after the press.</summary>
public class BtnEffect : Component
{
    public Button? UIBtn;
    public float Resize = 0.95f;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(1, 1, 0);
        if (UIBtn.Alive()) UIBtn.OnClick.AddListener(Open);
    }

    public void Open() => Transform.DoScale(new Vector3(Resize, Resize, 0), 0.2f);
}

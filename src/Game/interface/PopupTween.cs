using System.Collections;
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>A panel pops open from nothing when shown and pops closed (a little bigger first, then
/// away) when this component is switched off; both take <see cref="Duration"/>.</summary>
public class PopupTween : Component
{
    public float Duration = 0.3f;
    public float LittleDuration = 0.1f;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void OnEnable() => Transform.DoScale(new Vector3(1, 1, 0), Duration);

    protected override void OnDisable()
    {
        Transform.DoScale(new Vector3(1.1f, 1.1f, 0), LittleDuration);
        if (GameObject.ActiveInHierarchy) StartCoroutine(Shrink());
    }

    private IEnumerator Shrink()
    {
        yield return new WaitForSeconds(LittleDuration);
        Transform.DoScale(Vector3.Zero, Duration - LittleDuration);
    }
}

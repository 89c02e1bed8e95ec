using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Flashes a fighter white once when it is hit, through the renderer's own property
/// block so the kind's shared material never changes.</summary>
public class FlashColor : Component
{
    public const int FlashTime = 1;
    public MeshRenderer? meshRenderer;
    private Material? UnitMaterial;
    private float interval = 0.06f;
    private MaterialPropertyBlock mpb = new();
    public Color ChangeColor = new(1, 1, 1, 1);
    private Color InitColor;
    private int ColorChangeId;
    private string blackPoint = "_Black";
    private bool Inited;

    private WaitForSeconds? wait;

    /// <summary>Set up (it does not stop a second set-up).</summary>
    public bool IsInited => Inited;

    protected override void Awake()
    {
        Inited = true;
        mpb = new MaterialPropertyBlock();
        meshRenderer = GetComponent<MeshRenderer>();
        UnitMaterial = meshRenderer?.Material;
        ColorChangeId = PropertyIds.Of(blackPoint);
        InitColor = UnitMaterial != null ? UnitMaterial.GetColor(ColorChangeId) : Color.Black;
        wait = new WaitForSeconds(interval);
    }

    public void Flash() => StartCoroutine(FlickerColor());

    public IEnumerator FlickerColor()
    {
        var w = wait ?? new WaitForSeconds(interval);
        for (var i = 0; i < FlashTime; i++)
        {
            SetChangeColor(ChangeColor);
            yield return w;
            ResetChangeColor();
            yield return w;
        }
        yield return null;
    }

    public void SetChangeColor(Color color)
    {
        mpb.SetColor(ColorChangeId, color);
        if (meshRenderer.Alive()) meshRenderer!.SetPropertyBlock(mpb);
    }

    public void ResetChangeColor()
    {
        mpb.SetColor(ColorChangeId, InitColor);
        if (meshRenderer.Alive()) meshRenderer!.SetPropertyBlock(mpb);
    }
}

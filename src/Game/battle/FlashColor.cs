using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Flashes a fighter white once when it is hit, through the renderer's own property
/// block so the kind's shared material never changes.</summary>
public sealed class FlashColor : Component, IBlinking
{
    public const int FlashTime = 1;
    public MeshRenderer? meshRenderer;
    private Material? UnitMaterial;
    private const float DefaultInterval = 0.06f;
    private static readonly WaitForSeconds DefaultWait = new(DefaultInterval);
    private float interval = DefaultInterval;
    private MaterialPropertyBlock mpb = new();
    public Color ChangeColor = new(1, 1, 1, 1);
    private Color InitColor;
    private int ColorChangeId;
    private string blackPoint = "_Black";
    private bool Inited;

    private WaitForSeconds? wait;
    // The block was rented from the pool at set-up and goes back when the flasher goes.
    private bool ownsBlock;

    /// <summary>Set up (it does not stop a second set-up).</summary>
    public bool IsInited => Inited;

    protected override void Awake()
    {
        Inited = true;
        // Its own block, empty; a pooled copy reset for the next battle would otherwise make a new one each time.
        mpb = Pool<MaterialPropertyBlock>.Rent();
        mpb.Clear();
        ownsBlock = true;
        meshRenderer = GetComponent<MeshRenderer>();
        UnitMaterial = meshRenderer?.Material;
        ColorChangeId = PropertyIds.Of(blackPoint);
        InitColor = UnitMaterial != null ? UnitMaterial.GetColor(ColorChangeId) : Color.Black;
        // Every flasher of a battle waits the same: one shared wait (it never changes) instead of one a fighter.
        wait = interval == DefaultInterval ? DefaultWait : new WaitForSeconds(interval);
    }

    protected override void OnDestroy()
    {
        if (!ownsBlock) return;
        ownsBlock = false;
        Pool<MaterialPropertyBlock>.Return(mpb);
    }

    public void Flash() => RunCoroutine(FlickerColor());

    /// <summary>Set the flash colour, wait, set the colour back, wait, once a frame more; as many
    /// flickers run at once as hits came in. The flickers are pooled once done: a hit allocates nothing.</summary>
    public IEnumerator FlickerColor() => Blinks.Of(this);

    WaitForSeconds IBlinking.BlinkWait() => wait ?? new WaitForSeconds(interval);
    int IBlinking.BlinkCount => FlashTime;
    void IBlinking.BlinkOn() => SetChangeColor(ChangeColor);
    void IBlinking.BlinkOff() => ResetChangeColor();

    public void SetChangeColor(Color color)
    {
        mpb.SetColor(ColorChangeId, color);
        if (meshRenderer.Alive()) meshRenderer.SetPropertyBlock(mpb);
    }

    public void ResetChangeColor()
    {
        mpb.SetColor(ColorChangeId, InitColor);
        if (meshRenderer.Alive()) meshRenderer.SetPropertyBlock(mpb);
    }
}

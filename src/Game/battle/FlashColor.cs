using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Flashes a fighter white once when it is hit, through the renderer's own property
/// block so the kind's shared material never changes.</summary>
public sealed class FlashColor : Component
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
    // The block was taken from the spares at set-up and goes back when the flasher goes.
    private bool ownsBlock;

    /// <summary>Set up (it does not stop a second set-up).</summary>
    public bool IsInited => Inited;

    protected override void Awake()
    {
        Inited = true;
        // Its own block, empty; a copy made over for the next battle would otherwise make a new one each time.
        mpb = Spares<MaterialPropertyBlock>.Take();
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
        Spares<MaterialPropertyBlock>.Give(mpb);
    }

    public void Flash() => RunCoroutine(FlickerColor());

    /// <summary>Set the flash colour, wait, set the colour back, wait, once a frame more; as many
    /// flickers run at once as hits came in. The flickers are made over once done: a hit allocates nothing.</summary>
    public IEnumerator FlickerColor() => Flicker.For(this);

    private sealed class Flicker : IReusableRoutine
    {
        private FlashColor? owner;
        private int step = -1, i;
        private WaitForSeconds? w;

        public static Flicker For(FlashColor owner)
        {
            var f = Spares<Flicker>.Take();
            f.owner = owner;
            f.Begin();
            return f;
        }

        public object? Current { get; private set; }

        private void Begin()
        {
            step = 0;
            i = 0;
            w = null;
            Current = null;
        }

        public bool MoveNext()
        {
            var o = owner!;
            switch (step)
            {
                case 0:
                    w ??= o.wait ?? new WaitForSeconds(o.interval);
                    if (i < FlashTime)
                    {
                        o.SetChangeColor(o.ChangeColor);
                        Current = w;
                        step = 1;
                        return true;
                    }
                    Current = null;
                    step = 3;
                    return true;
                case 1:
                    o.ResetChangeColor();
                    Current = w;
                    step = 2;
                    return true;
                case 2:
                    i++;
                    step = 0;
                    return MoveNext();
                default:
                    step = -1;
                    Current = null;
                    return false;
            }
        }

        public void Reset() => Begin();

        public void Released()
        {
            // Handed back once however its sequence ended.
            if (owner == null) return;
            owner = null;
            w = null;
            Current = null;
            step = -1;
            Spares<Flicker>.Give(this);
        }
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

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

    public void Flash() => RunCoroutine(FlickerColor());

    /// <summary>Set the flash colour, wait, set the colour back, wait, once a frame more; as many
    /// flickers run at once as hits came in. The sequences are made over once done: a hit allocates nothing.</summary>
    public IEnumerator FlickerColor()
    {
        // A copy of a live fighter starts with the original's list: only its own flickers are taken.
        foreach (var f in flickers)
            if (f.Idle && f.Owner == this) return f.Begin();
        var made = new Flicker(this);
        flickers.Add(made);
        return made.Begin();
    }

    private readonly List<Flicker> flickers = new();

    private sealed class Flicker(FlashColor owner) : IEnumerator
    {
        private int step = -1, i;
        private WaitForSeconds? w;

        public bool Idle => step < 0;
        public FlashColor Owner => owner;
        public object? Current { get; private set; }

        public Flicker Begin()
        {
            step = 0;
            i = 0;
            w = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    w ??= owner.wait ?? new WaitForSeconds(owner.interval);
                    if (i < FlashTime)
                    {
                        owner.SetChangeColor(owner.ChangeColor);
                        Current = w;
                        step = 1;
                        return true;
                    }
                    Current = null;
                    step = 3;
                    return true;
                case 1:
                    owner.ResetChangeColor();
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

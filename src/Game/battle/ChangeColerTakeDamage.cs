using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A richer hit flasher: several white flashes, and colour tweens of the dark tint and
/// the ordinary tint, all through the renderer's own property block.</summary>
public class ChangeColerTakeDamage : Component
{
    public const int DefaultFlashCount = 3;
    public int flashCount = 3;
    public Color color2 = new(1, 1, 1, 1);
    public float interval = 0.016666668f;
    private string tintColorProperty = "_Color";
    private const string BlackPointProperty = "_Black";
    // Written on every flash: made once, not joined again each time.
    private const string FlashLine = "blackPointPropertyId = " + BlackPointProperty;
    private MaterialPropertyBlock? mpb;
    public MeshRenderer? meshRenderer;
    private int blackPointPropertyId;
    private int tintColorPropertyId;
    private Tween? tweenChangeColor;
    private Tween? tweenChangeTintColor;
    private Color initBlackColor;
    private Material? initMaterial;
    private bool isInited;

    /// <summary>The dark tint a flash returns to.</summary>
    public Color RestBlackColor => initBlackColor;

    protected override void Awake() => InitInfo();

    private void InitInfo()
    {
        if (isInited) return;
        isInited = true;
        mpb ??= new MaterialPropertyBlock();
        if (meshRenderer == null) meshRenderer = GetComponent<MeshRenderer>();
        blackPointPropertyId = PropertyIds.Of(BlackPointProperty);
        tintColorPropertyId = PropertyIds.Of(tintColorProperty);
        if (meshRenderer == null) return;
        meshRenderer.GetPropertyBlock(mpb);
        initMaterial = meshRenderer.Material;
        initBlackColor = initMaterial.GetColor(blackPointPropertyId);
    }

    public void Flash()
    {
        if (GameObject.ActiveInHierarchy) RunCoroutine(Flashes.For(this));
    }

    // The wait of the last flash, kept while the interval stays the same.
    private WaitForSeconds? flashWait;

    private WaitForSeconds FlashWait()
    {
        var w = flashWait;
        if (w == null || w.Seconds != interval) flashWait = w = new WaitForSeconds(interval);
        return w;
    }

    /// <summary>One flash sequence: its count settled and its wait taken at the start, then white
    /// and back as many times as the count says (read before each), then a frame more. Made over
    /// for the next flash.</summary>
    private sealed class Flashes : IReusableRoutine
    {
        private ChangeColerTakeDamage? owner;
        private WaitForSeconds? wait;
        private int step, i;

        public static Flashes For(ChangeColerTakeDamage owner)
        {
            var f = Spares<Flashes>.Take();
            f.owner = owner;
            f.wait = null;
            f.step = 0;
            f.i = 0;
            return f;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var o = owner!;
            switch (step)
            {
                case 0:
                    if (o.flashCount < 0) o.flashCount = DefaultFlashCount;
                    wait = o.FlashWait();
                    return White(o);
                case 1:
                    o.ResetBlackColor();
                    Current = wait;
                    step = 2;
                    return true;
                case 2:
                    i++;
                    return White(o);
                default:
                    step = 4;
                    Current = null;
                    return false;
            }
        }

        private bool White(ChangeColerTakeDamage o)
        {
            if (i < o.flashCount)
            {
                o.SetBlackColor(o.color2);
                o.World.Log.Write(FlashLine);
                Current = wait;
                step = 1;
                return true;
            }
            Current = null;
            step = 3;
            return true;
        }

        public void Reset()
        {
            step = 0;
            i = 0;
        }

        public void Released()
        {
            // Handed back once however its sequence ended.
            if (owner == null) return;
            owner = null;
            wait = null;
            Current = null;
            Spares<Flashes>.Give(this);
        }
    }

    public void SetOverrideInitBlackColor(Color color)
    {
        initBlackColor = color;
        ChangeBlackColor(color, 0.5f);
    }

    public void ChangeBlackColor(Color color, float duration)
    {
        tweenChangeColor?.Kill(false);
        tweenChangeColor = World.Tweens.Colour(() => Current(blackPointPropertyId), c => Write(blackPointPropertyId, c), color, duration)
            .SetLink(GameObject);
    }

    public void SetBlackColor(Color color)
    {
        tweenChangeColor?.Kill(false);
        tweenChangeColor = null;
        Write(blackPointPropertyId, color);
    }

    public void ResetBlackColor()
    {
        tweenChangeColor?.Kill(false);
        tweenChangeColor = null;
        Write(blackPointPropertyId, initBlackColor);
    }

    public void SetTintColor(Color32 color)
    {
        tweenChangeTintColor?.Kill(false);
        tweenChangeTintColor = null;
        Write(tintColorPropertyId, new Color(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f));
    }

    public void ChangeTintColor(Color color, float duration)
    {
        tweenChangeTintColor?.Kill(false);
        tweenChangeTintColor = World.Tweens.Colour(() => Current(tintColorPropertyId), c => Write(tintColorPropertyId, c), color, duration)
            .SetLink(GameObject);
    }

    /// <summary>Back to opaque white; a running tint tween goes on.</summary>
    public void ResetTintColor() => Write(tintColorPropertyId, new Color(1, 1, 1, 1));

    public void ResetColor()
    {
        ResetBlackColor();
        ResetTintColor();
    }

    // The override as it stands; before the first write, what the renderer shows.
    private Color Current(int id)
    {
        if (mpb != null && mpb.Has(id)) return mpb.GetColor(id);
        return meshRenderer != null ? meshRenderer.EffectiveColor(id) : new Color(1, 1, 1, 1);
    }

    private void Write(int id, Color c)
    {
        mpb ??= new MaterialPropertyBlock();
        mpb.SetColor(id, c);
        if (meshRenderer.Alive()) meshRenderer!.SetPropertyBlock(mpb);
    }
}

/// <summary>A colour in 8-bit channels.</summary>
public struct Color32(byte r, byte g, byte b, byte a)
{
    public byte r = r, g = g, b = b, a = a;
}

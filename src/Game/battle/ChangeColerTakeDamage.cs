/*
 * Tints a mesh renderer through one property block holding two colours, the dark tint and the
 * ordinary tint. Awake prepares the block, the property ids and the resting dark tint; Flash then
 * starts a blink coroutine that drives the object through IBlinking. Each colour has its own tween
 * slot, and all colour changes end in Write. Setting a colour directly first kills that colour's
 * tween, which would otherwise overwrite it on its next step.
 */
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>A richer hit flasher: several white flashes, and colour tweens of the dark tint and
/// the ordinary tint, all through the renderer's own property block.</summary>
public class ChangeColerTakeDamage : Component, IBlinking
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
        // Set before the renderer is looked for, so a failed search is not repeated by a later
        // call.
        if (isInited) return;
        isInited = true;
        mpb ??= new MaterialPropertyBlock();
        if (meshRenderer == null) meshRenderer = GetComponent<MeshRenderer>();
        blackPointPropertyId = PropertyIds.Of(BlackPointProperty);
        tintColorPropertyId = PropertyIds.Of(tintColorProperty);
        if (meshRenderer == null) return;
        // Loads the overrides the renderer already has, because Write hands the whole block back.
        meshRenderer.GetPropertyBlock(mpb);
        initMaterial = meshRenderer.Material;
        // Read from the material, not the block, so an override already in place does not become
        // the resting colour.
        initBlackColor = initMaterial.GetColor(blackPointPropertyId);
    }

    public void Flash()
    {
        if (GameObject.ActiveInHierarchy) RunCoroutine(Blinks.Of(this));
    }

    // The wait of the last flash, kept while the interval stays the same.
    private WaitForSeconds? flashWait;

    private WaitForSeconds FlashWait()
    {
        var w = flashWait;
        // A changed interval takes effect at the next wait asked for; otherwise the same object is
        // reused without allocating.
        if (w == null || w.Seconds != interval) flashWait = w = new WaitForSeconds(interval);
        return w;
    }

    WaitForSeconds IBlinking.BlinkWait()
    {
        // Only a negative count falls back to 3; zero stays zero.
        if (flashCount < 0) flashCount = DefaultFlashCount;
        return FlashWait();
    }

    int IBlinking.BlinkCount => flashCount;

    void IBlinking.BlinkOn()
    {
        SetBlackColor(color2);
        World.Log.Write(FlashLine);
    }

    void IBlinking.BlinkOff() => ResetBlackColor();

    public void SetOverrideInitBlackColor(Color color)
    {
        // Stored before the fade starts, so a flash that cuts the fade short still ends on the new
        // colour.
        initBlackColor = color;
        ChangeBlackColor(color, 0.5f);
    }

    public void ChangeBlackColor(Color color, float duration)
    {
        tweenChangeColor?.Kill(false);
        // Starts from the colour showing now, so replacing a half-finished tween causes no jump;
        // the link ties the tween to this object's life.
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
        // Channels go from 0–255 to 0–1: 255 gives 1, 51 gives 0.2.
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
        // Stops a running dark tween, whereas the tint reset below leaves its tween running.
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
        // The block keeps the colour even without a live renderer, so Current still returns it.
        if (meshRenderer.Alive()) meshRenderer.SetPropertyBlock(mpb);
    }
}

/// <summary>A colour in 8-bit channels.</summary>
public struct Color32(byte r, byte g, byte b, byte a)
{
    public byte r = r, g = g, b = b, a = a;
}

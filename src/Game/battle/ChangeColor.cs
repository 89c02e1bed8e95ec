/*
 * On waking, finds the sprite renderer of the first child, which StartChangeColor later tweens to
 * white over interval; without one the call does nothing.
 */
using MergeBattle.Engine;

namespace MergeBattle.Game.Battle;

/// <summary>Fades a highlight sprite (the object's first child) to full white.</summary>
public class ChangeColor : Component
{
    public float interval;
    public GameObject? Hightlight;
    private SpriteRenderer? ColorChange;

    protected override void Awake()
    {
        // Replaces any Hightlight assigned earlier, with null if there is no child.
        Hightlight = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        ColorChange = Hightlight?.GetComponent<SpriteRenderer>();
    }

    public void StartChangeColor()
    {
        if (ColorChange.Alive()) ColorChange.DoColor(new Color(1, 1, 1, 1), interval);
    }
}

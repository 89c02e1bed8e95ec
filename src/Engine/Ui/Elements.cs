namespace MergeBattle.Engine;

/// <summary>The rectangle every part of the interface sits in.</summary>
public static class Elements
{
    /// <summary>The element's rectangle; a part the kit did not build gets one on first asking.</summary>
    public static RectTransform Rect(this Component part) =>
        part as RectTransform ?? part.GameObject.Rect();

    public static RectTransform Rect(this GameObject element) =>
        element.GetComponent<RectTransform>() ?? element.AddComponent<RectTransform>();
}

using System.Numerics;

namespace MergeBattle.Engine;

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Takes the pointer (and so keeps it from the world).</summary>
    public bool RaycastTarget = true;

    internal abstract void Emit(DrawList list, Matrix3x2 local, Vector2 size, Vector4 clip);
}

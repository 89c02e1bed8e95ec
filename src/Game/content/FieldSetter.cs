using System.Reflection;
using System.Text.Json;

namespace MergeBattle.Game.Content;

/// <summary>Sets a fighter component's designer fields by name from JSON values, with type checks.
/// Data files and battle files both go through here, so they accept exactly the same names.</summary>
public static class FieldSetter
{
    // Fields the fighter works out itself: setting them from outside would be overwritten or lie.
    private static readonly HashSet<string> CodeFields = ["HpAlly", "HpEnemy", "currentState", "currentAnimation", "moveSpeed"];

    public static FieldInfo? Find(Type component, string name)
    {
        var f = component.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly || CodeFields.Contains(name)) return null;
        return f.FieldType == typeof(float) || f.FieldType == typeof(int) || f.FieldType == typeof(bool) ? f : null;
    }

    /// <summary>Why <paramref name="value"/> cannot go into field <paramref name="name"/>, or null when it can.</summary>
    public static string? Check(Type component, string name, JsonElement value, bool forTemplate = false)
    {
        var f = Find(component, name);
        if (f == null) return $"{component.Name} has no designer field named \"{name}\"";
        // The kind id comes with the template's own entry, not from its stats.
        if (forTemplate && name == "idendify") return "the kind id goes in the entry's own \"idendify\"";
        if (f.FieldType == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
        if (value.ValueKind != JsonValueKind.Number) return "must be a number";
        if (f.FieldType == typeof(int)) return value.TryGetInt32(out _) ? null : "must be a whole number";
        return value.TryGetSingle(out var x) && float.IsFinite(x) ? null : "must be a number";
    }

    /// <summary>Sets a value <see cref="Check"/> accepted.</summary>
    public static void Apply(object component, string name, JsonElement value)
    {
        var f = Find(component.GetType(), name) ?? throw new ArgumentException($"{component.GetType().Name} has no designer field named \"{name}\"");
        object v;
        if (f.FieldType == typeof(bool)) v = value.GetBoolean();
        else if (f.FieldType == typeof(int)) v = value.GetInt32();
        else v = value.GetSingle();
        f.SetValue(component, v);
    }
}

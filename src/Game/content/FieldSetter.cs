using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace MergeBattle.Game.Content;

/// <summary>Sets a fighter component's designer fields by name from JSON values, with type and range
/// checks. Data files and battle files both go through here, so they accept exactly the same names
/// and the same values.</summary>
public static class FieldSetter
{
    /// <summary>Every designer field and the one range it may take, wherever it is set. The bounds keep
    /// a battle meaningful and its numbers finite: health of 3.4e38 would sum to infinity, an attack
    /// interval of 0 would strike every frame, a time scale of 0 would freeze the fighter.</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> Ranges = new Dictionary<string, (double, double)>
    {
        ["MAXHPAlly"] = (1, 1e9),
        ["MaxHPEnemy"] = (1, 1e9),
        ["DamageAlly"] = (0, 1e9),
        ["DamageEnemy"] = (0, 1e9),
        ["Power"] = (0, 1e9),
        // Seconds between blows.
        ["attackSpeed"] = (0.05, 60),
        // Seconds within one blow's animation, and before the first.
        ["PreTimeAtk"] = (0, 10),
        ["EndTimeAtk"] = (0, 10),
        ["FirstTimeAttack"] = (0, 10),
        ["FirstDelayAttack"] = (0, 10),
        // Animation speed factors.
        ["TimeScale"] = (0.05, 10),
        ["DeadTimeScale"] = (0.05, 10),
        // The enemy kind id: melee below 3, ranged from 3, special shots above 3.85.
        ["idendify"] = (0, 10),
    };

    public static FieldInfo? Find(Type component, string name)
    {
        if (!Ranges.ContainsKey(name)) return null;
        var f = component.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (f == null || f.IsInitOnly) return null;
        return f.FieldType == typeof(float) || f.FieldType == typeof(int) ? f : null;
    }

    /// <summary>Why <paramref name="value"/> cannot go into field <paramref name="name"/>, or null when it can.</summary>
    public static string? Check(Type component, string name, JsonElement value, bool forTemplate = false)
    {
        var f = Find(component, name);
        if (f == null) return $"{component.Name} has no designer field named \"{name}\"";
        // The kind id comes with the template's own entry, not from its stats.
        if (forTemplate && name == "idendify") return "the kind id goes in the entry's own \"idendify\"";
        if (value.ValueKind != JsonValueKind.Number) return "must be a number";
        double x;
        if (f.FieldType == typeof(int))
        {
            if (!value.TryGetInt32(out var i)) return "must be a whole number";
            x = i;
        }
        else
        {
            if (!value.TryGetSingle(out var s) || !float.IsFinite(s)) return "must be a number";
            x = s;
        }
        var (min, max) = Ranges[name];
        return x < min || x > max ? $"must be between {Text(min)} and {Text(max)}" : null;
    }

    /// <summary>Sets a value <see cref="Check"/> accepted.</summary>
    public static void Apply(object component, string name, JsonElement value)
    {
        var f = Find(component.GetType(), name) ?? throw new ArgumentException($"{component.GetType().Name} has no designer field named \"{name}\"");
        object v = f.FieldType == typeof(int) ? (object)value.GetInt32() : value.GetSingle();
        f.SetValue(component, v);
    }

    private static string Text(double d) => d.ToString(d >= 1e6 ? "0e0" : "0.##", CultureInfo.InvariantCulture);
}

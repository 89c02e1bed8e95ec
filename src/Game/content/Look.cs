/*
 * Holds the appearance of one fighter as plain fields and fills them from a content entry. Read is
 * the way in: it names the accepted fields, checks each name against the lists at the top and
 * passes the numeric limits on to the entry. The names stay strings, and the rig builder switches
 * on them. A name added to a list therefore needs its own case there, or it is drawn as that
 * switch's default piece.
 */
using MergeBattle.Engine;
using MergeBattle.Engine.Content;

namespace MergeBattle.Game.Content;

/// <summary>How a fighter looks: body plan, size, colours and gear. The rig builder turns it into a skeleton.</summary>
public sealed class Look
{
    public static readonly string[] Bodies = ["soldier", "brute", "caster", "scout"];
    public static readonly string[] Helmets = ["none", "cap", "hood", "helm", "plume", "crown", "horns", "hat"];
    public static readonly string[] MeleeWeapons = ["club", "dagger", "sword", "axe", "mace", "spear", "greatsword", "hammer"];
    public static readonly string[] RangedWeapons = ["sling", "bow", "longbow", "crossbow", "staff", "blowpipe"];
    public static readonly string[] Shields = ["none", "round", "kite", "tower"];

    public string Body = "soldier";
    /// <summary>Height factor; about 1 is a grown fighter of 1.25 units.</summary>
    public float Size = 1;
    public Color Skin = new(0.95f, 0.78f, 0.62f);
    public Color Cloth = new(0.3f, 0.45f, 0.8f);
    public Color Trim = new(0.95f, 0.8f, 0.35f);
    public Color Metal = new(0.72f, 0.76f, 0.82f);
    public Color Leather = new(0.45f, 0.3f, 0.2f);
    public Color Eyes = new(0.1f, 0.1f, 0.15f);
    /// <summary>0 cloth only, 1 breastplate, 2 shoulders and greaves, 3 gilded edges and gauntlets.</summary>
    public int Armour;
    public string Helmet = "none";
    public string Weapon = "club";
    public string Shield = "none";
    public Color? Cape;
    /// <summary>Magic glow of staffs and crowns.</summary>
    public Color Glow = new(0.5f, 0.9f, 1f);

    /// <summary>
    /// Derived from the weapon name, with no flag of its own: "bow" is found at index 1 and gives
    /// true, "club" gives -1 and so false.
    /// </summary>
    public bool IsRanged => Array.IndexOf(RangedWeapons, Weapon) >= 0;

    public static Look Read(ContentEntry e, bool ranged)
    {
        // A new field has to be listed here as well as read below.
        e.OnlyFields("body", "size", "skin", "cloth", "trim", "metal", "leather", "eyes", "armour", "helmet", "weapon", "shield", "cape", "glow");
        var l = new Look
        {
            Body = OneOf(e, "body", Bodies, "soldier"),
            Size = e.Float("size", 1f, 0.5f, 2f),
            Armour = e.Int("armour", 0, 0, 3),
            Helmet = OneOf(e, "helmet", Helmets, "none"),
            Weapon = OneOf(e, "weapon", ranged ? RangedWeapons : MeleeWeapons, null),
            Shield = OneOf(e, "shield", Shields, "none"),
        };
        // Colours are read after construction so that the field initialisers of l can serve as the
        // defaults.
        l.Skin = e.Color("skin", l.Skin);
        l.Cloth = e.Color("cloth", l.Cloth);
        l.Trim = e.Color("trim", l.Trim);
        l.Metal = e.Color("metal", l.Metal);
        l.Leather = e.Color("leather", l.Leather);
        l.Eyes = e.Color("eyes", l.Eyes);
        l.Glow = e.Color("glow", l.Glow);
        // Without the field Cape stays null, and the rig then gets no cape part.
        if (e.Has("cape")) l.Cape = e.Color("cape");
        return l;
    }

    private static string OneOf(ContentEntry e, string field, string[] allowed, string? fallback)
    {
        if (!e.Has(field))
        {
            // A null fallback marks the field as required; only "weapon" is read that way.
            if (fallback == null) throw e.Error(field, "missing");
            return fallback;
        }
        var v = e.String(field);
        if (Array.IndexOf(allowed, v) < 0) throw e.Error(field, $"\"{v}\" is not one of {string.Join(", ", allowed)}");
        return v;
    }
}

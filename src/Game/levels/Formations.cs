/*
 * Holds the table of fixed enemy formations as short text, one string per formation type, and
 * turns it into lists of placements. The strings are parsed once, when the static fields are set
 * up, and Layout then looks a type up in the parsed result. The random, stepwise and kept types
 * have no fixed list, so Layout gives them an empty one, and Describe names their category
 * instead. Nothing here knows the level's band or the real cells: offsets stay relative, and
 * whoever places the enemies must resolve them.
 */
namespace MergeBattle.Game.Levels;

/// <summary>The fixed formations, in the designers' notation: M+k:c is the melee template k above
/// the entry's band on cell c, R+k:c the ranged one (counted from the first ranged template), and
/// #t:c the template t whatever the band. Placements spawn in the order written.</summary>
public static class Formations
{
    /// <summary>
    /// Offset means different things by Kind: with '#' it is a template index as it stands, with
    /// 'M' or 'R' a signed step from the band. With ranged templates starting at 10, band 3 makes
    /// M+1 template 4 and R+1 template 14. Cell is an index into the enemy-side cells, 0 to 14,
    /// where 2, 5, 8, 11 and 14 are the back ones.
    /// </summary>
    public readonly record struct Placement(char Kind, int Offset, int Cell)
    {
        /// <summary>
        /// Writes the same notation that Parse reads, so the text can be pasted back into the
        /// table. The sign is written apart from the digits, hence Math.Abs: offset -2 on cell 3
        /// gives M-2:3, and zero gives +0.
        /// </summary>
        public override string ToString() =>
            Kind == '#' ? $"#{Offset}:{Cell}" : $"{Kind}{(Offset < 0 ? "-" : "+")}{Math.Abs(Offset)}:{Cell}";
    }

    /// <summary>
    /// Order within a string matters beyond spawning: LevelCheck rebuilds a fixed type and compares
    /// it with the stored level placement by placement, so editing or reordering a string makes
    /// levels already stored with that type report a fault until they are generated again. A
    /// negative offset needs a band high enough to carry it; M-6 in t96 needs band 6 or more. Two
    /// placements may name one cell, as t17 does with cell 6.
    /// </summary>
    private static readonly Dictionary<Type, string> Notation = new()
    {
        // The opening and the ad-watch formations name their templates outright.
        [Type.type_0] = "#0:8 #5:5",
        [Type.tAd] = "#9:7 #8:6 #3:4 #3:10 #18:8",
        [Type.type_1] = "M+0:3 M+0:6 M+0:9 R+0:5 R+0:11",
        [Type.type_2] = "M+0:0 M+0:6 M+0:12 R+0:5 R+0:8 R+0:11",
        [Type.type_3] = "M+1:4 M+1:10 R+0:2 R+0:8 R+0:14",
        [Type.type_4] = "M+0:0 M+0:3 M+0:9 M+0:12 R+0:5 R+0:11",
        [Type.type_5] = "R+0:2 R+0:5 M+0:4 M+0:6 R+0:11 M+0:10 R+0:14",
        [Type.type_16] = "M+2:4 R+2:5 M+2:7 R+1:8 M+2:10 R+2:11 M+1:6",
        [Type.t2] = "M+0:4 M+0:10 R+1:8",
        [Type.t17] = "R-1:2 R+2:5 R+2:8 R+2:11 R-1:14 M-1:0 M+1:4 M+2:6 M-1:6 M-1:12 M+2:7",
        [Type.t18] = "M+1:4 R+2:5 M+3:7 R+1:8 R+1:1 R+1:13",
        [Type.t19] = "R+0:2 R+2:5 R+0:8 R+2:11 R+0:14 M+1:4 M+3:7 M+1:10 M+0:0 M+0:12",
        [Type.type_10] = "M+4:7",
        [Type.type_20] = "R+1:2 R+3:8 R+1:14 M+2:1 M-1:3 M+3:7 M-1:9 M+2:13",
        [Type.t21] = "M+1:3 M+0:4 R+0:5 M+1:9 M+0:10 R+0:11 M-1:6 M+2:7 R+2:8",
        [Type.t22] = "R+0:2 R+0:5 R+2:8 R+0:11 R+0:14 M+0:3 M+1:4 M+2:6 M+0:7 M+0:9 M+1:10",
        [Type.t23] = "R+2:8 M+3:7 M+0:4 M+0:10 R+0:1 R+0:13",
        [Type.t24] = "M+0:3 M+0:4 R+1:5 M+0:9 M+0:10 R+1:11 M+2:6 R+2:8 R+0:1 R+0:13",
        [Type.t25] = "R+3:8 M+3:7 M-2:3 M-2:9",
        [Type.t28] = "R+2:5 R+2:8 R+2:11 M+0:1 M+2:4 M+0:7 M+2:10 M+0:13",
        [Type.t30] = "M-2:3 M-2:6 M-2:9 M+4:7 R+2:8",
        [Type.t31] = "M+1:4 R+0:5 M+1:7 R+2:8 M+1:10 R+0:11 M+0:6",
        [Type.t32] = "R+1:8 M+2:7 M+2:6 R+0:4 R+0:10",
        [Type.t33] = "M+1:4 R+1:5 M+1:7 R+1:8 M+1:10 R+1:11",
        [Type.t34] = "R+2:8 M+1:4 M+1:10 M+2:7",
        [Type.t35] = "M-3:3 M-3:6 M-3:9 M+3:7 R+2:8",
        [Type.t36] = "M+2:4 M+2:10 R+2:8 M+1:7",
        [Type.t37] = "R+1:5 R+1:8 R+1:11 M+3:7 M-3:6",
        [Type.t38] = "M+1:4 M+2:7 M+2:10 R+2:8 R+0:5 R+0:11",
        [Type.t39] = "M+1:4 M+2:7 M+1:10 M+2:6 R+0:5 R+0:11 R+2:8",
        [Type.t40] = "M+4:7 M+0:3 M+0:6 M+0:9",
        [Type.t41] = "M+1:4 M+0:7 M+1:10 R+1:11 R+1:8",
        [Type.t42] = "M+1:4 M+0:7 M+1:10 R+1:8 R+1:11 R-1:5 M-1:6",
        [Type.t43] = "M+1:6 M+1:3 M+0:9 R+1:8 R+1:5 R+0:11",
        [Type.t44] = "M+1:4 M+0:7 M+1:10 R+1:8 R+1:5 R+1:11",
        [Type.t45] = "M+2:7 R+2:8 M+0:3 M+0:9 M+0:6",
        [Type.t46] = "R+0:5 R+1:8 R+1:11 R+0:2 M+2:7 M+0:6",
        [Type.t47] = "R+1:8 M+2:7 M+1:10 M+1:4",
        [Type.t48] = "M+1:4 M+1:7 M+1:10 R+0:5 R+0:11 M+1:8",
        [Type.t49] = "M+1:4 M+1:7 M+1:10 R+2:8",
        [Type.t50] = "R+2:8 M+3:7",
        [Type.t51] = "M-3:0 M-3:6 M-3:12 M+1:7 R+1:8 R-2:2 R-2:14 R-3:1 R-3:13",
        [Type.t52] = "M-3:0 M-3:3 M-2:6 M-3:9 M-3:12 M+1:7 R+1:8 R-2:2 R-2:14",
        [Type.t53] = "M+1:7 R+1:8 M-1:6 M-2:10 R-2:2 R-2:14",
        [Type.t54] = "M+1:7 R+1:8 R-1:2 R-1:14 M-2:1 M-2:13",
        [Type.t55] = "M+1:7 R+2:8 M-4:4 M-4:10",
        [Type.t56] = "M+1:7 R+2:8 M-3:3 M-3:9 R-3:5 R-3:11",
        [Type.t57] = "M-1:4 M+0:7 M-1:10 R+2:8 R-1:11",
        [Type.t58] = "M-2:3 M-1:6 M-2:9 M+0:7 M+1:8 M+0:11 M+0:5 M-3:2",
        [Type.t59] = "M+1:7 R+1:8 M-1:3 M-1:6 M-1:9",
        [Type.t60] = "M+2:7 M+0:6 R-2:8",
        [Type.t61] = "M-1:6 M-2:7 R+1:8 R-4:5 R-4:11 M-3:4 M-3:10",
        [Type.t62] = "M-1:4 M-1:7 M-1:10 M-2:5 M+0:8 M-2:11",
        [Type.t63] = "M-4:3 M-4:6 M-4:9 M-4:2 M-2:5 M-4:11 M-2:14 M+0:8 M-1:4 M-2:7 M-1:10",
        [Type.t64] = "R-1:5 R-1:8 R-1:11 M-4:1 M-1:4 M-4:10 M-1:13 M-2:8 M-4:6",
        [Type.t65] = "M-1:5 M+1:8 M-1:11 M-2:8 M-4:1 M-4:3 M-4:9 M-4:13",
        [Type.t66] = "R+0:8 M+0:7 M-1:6 M-1:4 M-1:10",
        [Type.t67] = "R+0:8 M+1:7 M-2:5 M-2:11",
        [Type.t68] = "R+0:8 M-1:3 M-1:6 M-1:9 M-4:4 M-4:10 R-2:5 R-2:11",
        [Type.t69] = "M-1:3 M-1:6 M-1:9 R-1:5 R-1:8 R-1:11 M-2:4 M-2:10",
        [Type.t70] = "M+1:7 R+1:8 M-1:6",
        [Type.t71] = "M+0:7 R-1:5 R-1:11 M-2:3",
        [Type.t72] = "M-2:1 M-2:7 M-2:13 R-2:5 R-2:11 M-1:3 M-1:9",
        [Type.t73] = "M+0:7 R-1:8 R-2:5 R-2:11 M-2:6 R-3:1",
        [Type.t74] = "M-1:4 M-1:7 M-1:10 R-2:5 R-2:11",
        [Type.t75] = "M-1:7 M-2:4 M-2:10 R-1:5 R+0:8",
        [Type.t76] = "M-1:6 M-2:7 R+0:8 R-1:5 R-1:11 M-3:1 M-3:13",
        [Type.t77] = "R-2:3 R-2:4 R-2:5 R-2:9 R-2:10 R-2:11 R+0:8 M-1:7 M-2:1 M-2:13",
        [Type.t78] = "M-3:0 M-3:1 M-2:3 R-2:4 R-2:5 R-1:7 R-1:8 M-2:9 R-2:10 R-2:11 M-3:12 M-3:13",
        [Type.t79] = "M-1:5 M+0:8 M-1:11 M-2:1 M-2:13 M+0:7 M-1:4 M-1:10 M-4:6",
        [Type.t80] = "R+1:8 M+0:7 M-1:6",
        [Type.t81] = "R-1:5 R-1:11 M-1:7 M-3:6",
        [Type.t82] = "R-1:8 R-2:5 R-2:11 M-1:4 M-2:10 M-3:6",
        [Type.t83] = "R-1:8 R-2:11 R-2:5 M-1:7 M-2:3 M-3:9 M-5:6",
        [Type.t84] = "R-2:2 R-2:5 M-1:8 R-2:11 R-2:14 M-3:4 M-3:6 M-3:10",
        [Type.t85] = "M+0:7 M-3:6 R-1:8",
        [Type.t86] = "R-2:2 R-2:14 M-1:4 M-1:10 M-3:6",
        [Type.t87] = "R-2:8 M-1:6 M+0:7 R-3:5 R-3:11",
        [Type.t88] = "R-2:8 M+0:7 M-1:6 R-4:11 R-3:5",
        [Type.t89] = "R-3:5 R-3:8 R-3:11 R-2:7 M-1:5 M-1:11 M-2:6 M-2:1 M-2:13",
        [Type.t90] = "R+0:8 M+0:7 M-3:6",
        [Type.t91] = "R-1:8 M-2:4 M-2:10 M-4:3 M-4:9",
        [Type.t92] = "R-2:8 M-2:7 M-2:6 R-3:5 R-3:11 M-3:4",
        [Type.t93] = "R-3:5 R-3:8 R-3:11 R-3:7 M-2:4 M-2:10 M-3:3 M-3:9 M-4:6",
        [Type.t94] = "R-3:3 R-3:6 R-3:9 R-3:12 M-2:7 M-2:10 M-2:4 M-4:6",
        [Type.t95] = "R-2:8 R-2:11 M-1:7 M-4:4 M-4:10",
        [Type.t96] = "R-2:8 R-3:11 R-3:5 M-2:7 M-2:13 M-3:1 M-6:6",
        [Type.t97] = "R-3:5 R-2:8 R-3:11 R-3:7 M-2:4 M-2:10 M-3:3 M-3:9 M-3:6",
        [Type.t98] = "R-2:5 R-2:8 R-2:11 M-1:7 M-4:3 M-4:13 M-4:6",
        [Type.t99] = "R-1:8 R-1:11 M-1:7 M-2:6",
        [Type.t100] = "R-1:8 R-1:11 M-1:4 M-1:10 M-3:6 M-3:7",    };

    /// <summary>
    /// Must stay below Notation, because static fields are initialised in the order written and
    /// this one reads it. All strings are parsed together, so one malformed entry makes the class
    /// fail to initialise and takes every formation with it, not just its own type.
    /// </summary>
    private static readonly Dictionary<Type, Placement[]> Layouts = Notation.ToDictionary(kv => kv.Key, kv => Parse(kv.Value));

    /// <summary>The formation types that change the band while they place.</summary>
    public static bool IsStepwise(Type t) => t is Type.t26 or Type.t27 or Type.t29;

    /// <summary>Types 95 to 114 have no formation: generating leaves the stored one as it is.</summary>
    public static bool KeepsPlacements(Type t) => (int)t is >= 95 and <= 114;

    /// <summary>The placements of a fixed formation; empty for the random, stepwise and kept types.</summary>
    public static IReadOnlyList<Placement> Layout(Type t) => Layouts.TryGetValue(t, out var l) ? l : [];

    /// <summary>
    /// The special categories are tested before the table, since Layout would return an empty list
    /// for them and the text would come out blank. Fixed types are joined through
    /// Placement.ToString.
    /// </summary>
    public static string Describe(Type t) =>
        t == Type.type_random ? "random"
        : IsStepwise(t) ? "stepwise"
        : KeepsPlacements(t) ? "kept as stored"
        : string.Join(' ', Layout(t));

    /// <summary>
    /// Placements are separated by exactly one space; a doubled or trailing space yields an empty
    /// piece, and reading its first character throws. The array keeps the written order.
    /// </summary>
    private static Placement[] Parse(string notation) =>
        notation.Split(' ').Select(p =>
        {
            // Searched for rather than assumed, because the number before it varies in length: the
            // colon is at 2 in #0:8 but at 3 in #18:8.
            var colon = p.IndexOf(':');
            var kind = p[0];
            // A plus sign is dropped and a minus is left for int.Parse, so M+1:4 gives 1 and
            // R-2:14 gives -2.
            var offset = kind == '#' ? int.Parse(p[1..colon]) : int.Parse(p[1..colon].TrimStart('+'));
            // Takes everything after the colon, so two-digit cells work: R-2:14 gives cell 14. The
            // cell is not checked against the board here.
            return new Placement(kind, offset, int.Parse(p[(colon + 1)..]));
        }).ToArray();
}

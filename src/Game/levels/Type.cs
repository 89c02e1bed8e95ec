namespace MergeBattle.Game.Levels;

/// <summary>The formation a level entry is built from; stored in the level file by its value, so
/// the values never move. Value 100 is <c>t016</c> (the designers' name, kept as they wrote it).</summary>
public enum Type
{
    type_random = 0, type_0 = 1, type_1 = 2, type_2 = 3, type_3 = 4, type_4 = 5, type_5 = 6, type_16 = 7,
    t2 = 8, tAd = 9, t17 = 10, t18 = 11, t19 = 12, type_10 = 13, type_20 = 14, t21 = 15,
    t22 = 16, t23 = 17, t24 = 18, t25 = 19, t26 = 20, t27 = 21, t28 = 22, t29 = 23,
    t30 = 24, t31 = 25, t32 = 26, t33 = 27, t34 = 28, t35 = 29, t36 = 30, t37 = 31,
    t38 = 32, t39 = 33, t40 = 34, t41 = 35, t42 = 36, t43 = 37, t44 = 38, t45 = 39,
    t46 = 40, t47 = 41, t48 = 42, t49 = 43, t50 = 44, t51 = 45, t52 = 46, t53 = 47,
    t54 = 48, t55 = 49, t56 = 50, t57 = 51, t58 = 52, t59 = 53, t60 = 54, t61 = 55,
    t62 = 56, t63 = 57, t64 = 58, t65 = 59, t66 = 60, t67 = 61, t68 = 62, t69 = 63,
    t70 = 64, t71 = 65, t72 = 66, t73 = 67, t74 = 68, t75 = 69, t76 = 70, t77 = 71,
    t78 = 72, t79 = 73, t80 = 74, t81 = 75, t82 = 76, t83 = 77, t84 = 78, t85 = 79,
    t86 = 80, t87 = 81, t88 = 82, t89 = 83, t90 = 84, t91 = 85, t92 = 86, t93 = 87,
    t94 = 88, t95 = 89, t96 = 90, t97 = 91, t98 = 92, t99 = 93, t100 = 94, t101 = 95,
    t102 = 96, t103 = 97, t104 = 98, t105 = 99, t016 = 100, t107 = 101, t108 = 102, t109 = 103,
    t110 = 104, t111 = 105, t112 = 106, t113 = 107, t114 = 108, t115 = 109, t116 = 110, t117 = 111,
    t118 = 112, t119 = 113, t120 = 114,
}

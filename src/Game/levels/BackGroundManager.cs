using MergeBattle.Engine;
using MergeBattle.Game.Board;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Levels;

/// <summary>Dresses the battlefield for the current level when the scene starts: the area's
/// ground, outline, far backdrop, details and board cells, the emblems of this area and the next,
/// and the strip of ten segments counting the levels of the block. It also shows the hero summon
/// button on its three levels and opens the rating prompt every fifteenth level up to 195.</summary>
public class BackGroundManager : Component
{
    // Filled by the view, one sprite per area index (the emblems one more, for the next area).
    internal List<Sprite> BackGroundList = new();
    internal List<Sprite> TotalOutLineList = new();
    internal List<Sprite> SuperBGList = new();
    internal List<Sprite> TilePrb = new();
    internal List<Sprite> SubBg = new();
    internal List<Sprite> MapContexts = new();
    internal List<GameObject> ProgressList = new();

    public GameObject? LvProgress;
    /// <summary>Shows the ground; its first child shows the details.</summary>
    public GameObject? MainBackGround;
    public GameObject? TotalOutLine;
    public GameObject? SuperBG;
    public Image? CurrentArea;
    public Image? NextArea;
    /// <summary>Board cells to dress when the scene has no army manager (a designer's preview).</summary>
    public List<Tile> Cells = new();

    /// <summary>The level to dress the field for; null takes the army manager's (a designer's preview sets it).</summary>
    public int? Level;

    private int level;

    /// <summary>The area whose look the field shows (past 200 the round of <see cref="ArtArea"/>).</summary>
    public int ShownArea { get; private set; }

    /// <summary>Segments lit on the strip; null while the strip is hidden (level 0) or absent.</summary>
    public int? LitSegments
    {
        get
        {
            if (!LvProgress.Alive() || !LvProgress.ActiveSelf) return null;
            var n = 0;
            foreach (var segment in ProgressList)
                if (segment.Alive() && segment.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The area a level is drawn in: 0 up to level 10, one more each ten levels to 50,
    /// 51–60 back to area 1 and on again to area 15 at 191–200; above 200 none (−1).</summary>
    public static int AreaIndex(int level)
    {
        for (var t = 10; t <= 200; t += 10)
            if (level <= t) return t <= 50 ? t / 10 - 1 : (t - 50) / 10;
        return -1;
    }

    /// <summary>The area whose art a level is drawn in. Up to 200 the area of <see cref="AreaIndex"/>;
    /// past 200 the areas from 51 on come round again (201–210 the desert, as 51–60), so the late
    /// game keeps changing its scenery instead of the bare first field.</summary>
    public static int ArtArea(int level)
    {
        var a = AreaIndex(level);
        return a >= 0 ? a : 1 + ((level - 1) / 10 - 5) % 15;
    }

    // After the army manager has the saved level and after the spawner.
    protected override void Start()
    {
        var gm = GameManager.Instance;
        level = Level ?? (gm.Alive() ? gm.Level : 0);
        var gui = GameGuiManager.Instance;
        if (gui != null && gui.WandaBtn.Alive()) gui.WandaBtn.SetActive(level is 10 or 40 or 80);
        if (level is >= 15 and <= 195 && level % 15 == 0) RateUs()?.OpenCycle();
        SetCurrentLv();

        var a = ArtArea(level);
        ShownArea = a;
        Show(MainBackGround, BackGroundList, a);
        Show(TotalOutLine, TotalOutLineList, a);
        Show(SuperBG, SuperBGList, a);
        if (MainBackGround.Alive() && MainBackGround.Transform.ChildCount > 0) Show(MainBackGround.Transform.GetChild(0).GameObject, SubBg, a);
        if (CurrentArea.Alive() && a < MapContexts.Count) CurrentArea.Sprite = MapContexts[a];
        if (a < TilePrb.Count)
            foreach (var cell in gm.Alive() ? gm.tagPoints : Cells)
                if (cell.Alive() && cell._renderer.Alive()) cell._renderer.Sprite = TilePrb[a];
        // Past 200 the next emblem is the next block's area, on the same round.
        var next = level > 200 ? ArtArea(level + 10) : a == 4 ? 0 : a + 1;
        if (NextArea.Alive() && next < MapContexts.Count) NextArea.Sprite = MapContexts[next];
    }

    /// <summary>Lights one segment per level of the block of ten (levels from 100 count their hundreds away).</summary>
    public void SetCurrentLv()
    {
        foreach (var segment in ProgressList)
            if (segment.Alive()) segment.SetActive(false);
        var r = level < 100 ? level % 10 : level % 100;
        if (level == 0)
        {
            if (LvProgress.Alive()) LvProgress.SetActive(false);
            return;
        }
        if (LvProgress.Alive()) LvProgress.SetActive(true);
        var n = r == 0 ? 10 : r;
        if (n is < 1 or > 10) return;
        for (var i = 0; i < n && i < ProgressList.Count; i++)
            if (ProgressList[i].Alive()) ProgressList[i].SetActive(true);
    }

    /// <summary>The scene's rating prompt, found even while its panel is hidden.</summary>
    private RateUsControl? RateUs()
    {
        foreach (var o in World.Objects)
            if (o.Alive() && o.GetComponent<RateUsControl>() is { } c) return c;
        return null;
    }

    private static void Show(GameObject? target, List<Sprite> list, int a)
    {
        if (!target.Alive() || a >= list.Count) return;
        var r = target.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = list[a];
    }
}

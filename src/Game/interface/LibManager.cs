using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The library's contents: a row per fighter kind in two tabs, revealed once the grade
/// below it has been merged, otherwise a dark outline with "???" and "LOCKED".</summary>
public class LibManager : Component
{
    public sealed class LibItem
    {
        public Sprite? Img;
        public int Hp;
        public int Atk;
        public string Name = "";
    }

    public const string Unknown = "???";
    public const string Locked = "LOCKED";

    public List<LibItem> LibMleeList = new();
    public List<LibItem> LibRangeList = new();
    /// <summary>Twenty locked pictures, indexed like the discovery marks.</summary>
    public List<Sprite> LockImg = new();
    public GameObject? itemLibMlee;
    public GameObject? itemLibRange;
    public GameObject? g;
    public Transform? ScrollViewMlee;
    public Transform? ScrollViewRange;
    /// <summary>Where the discovery marks are read: the army manager's list in the game.</summary>
    public Func<IReadOnlyList<int>?>? MarksSource;
    private bool built;

    public bool IsBuilt => built;

    /// <summary>The library of the running scene, hidden or shown (its view registers it).</summary>
    public static LibManager? Instance => World.CurrentOrNull?.Single<LibManager>() is { } l && l.Alive() ? l : null;

    protected override void OnDestroy() => World.ClearSingle(this);

    // The rows are made the first time the library is shown, from the marks as they stand then.
    protected override void OnEnable()
    {
        if (built) return;
        built = true;
        var marks = Marks();
        itemLibMlee = BuildTab(ScrollViewMlee, LibMleeList, marks, ranged: false);
        itemLibRange = BuildTab(ScrollViewRange, LibRangeList, marks, ranged: true);
    }

    private GameObject? BuildTab(Transform? container, List<LibItem> list, IReadOnlyList<int> marks, bool ranged)
    {
        if (!container.Alive() || container.ChildCount == 0) return null;
        var template = container.GetChild(0).GameObject;
        for (var i = 0; i < list.Count; i++)
        {
            g = Instantiate(template, container);
            if (IsLocked(marks, i, ranged))
            {
                var lockIndex = ranged ? i + 10 : i;
                Fill(g, lockIndex < LockImg.Count ? LockImg[lockIndex] : null, Unknown, Unknown, Locked);
            }
            else
            {
                Fill(g, list[i]);
            }
        }
        // Out of the container at once, so row k is child k from here on.
        template.Transform.SetParent(null, false);
        Destroy(template);
        return g;
    }

    /// <summary>A row is locked unless it is the first of its tab, its own mark is 0, or the mark
    /// before it is 0 (with the marks' values: unless the grade below has been merged).</summary>
    public static bool IsLocked(IReadOnlyList<int> mark, int i, bool ranged)
    {
        if (i <= 0) return false;
        var k = ranged ? i + 10 : i;
        return Mark(mark, k) != 0 && Mark(mark, k - 1) + k + 1 != Mark(mark, k);
    }

    // A short list (a save from an older game) counts its missing entries as not yet merged.
    private static int Mark(IReadOnlyList<int> mark, int k) => k < mark.Count ? mark[k] : k + 1;

    private static readonly int[] Fresh = Enumerable.Range(1, 20).ToArray();

    private IReadOnlyList<int> Marks() => MarksSource?.Invoke() ?? Fresh;

    public void UpdateNewMleeUnit(int i) => Reveal(ScrollViewMlee, LibMleeList, i);

    public void UpdateNewRangeUnit(int i) => Reveal(ScrollViewRange, LibRangeList, i);

    private void Reveal(Transform? container, List<LibItem> list, int i)
    {
        // Before the first showing there are no rows yet; they are built revealed from the marks then.
        if (!built || !container.Alive() || i < 0 || i >= list.Count || i >= container.ChildCount) return;
        var row = container.GetChild(i).GameObject;
        Fill(row, list[i]);
        if (container == ScrollViewMlee) itemLibMlee = row;
        else itemLibRange = row;
    }

    private static void Fill(GameObject row, LibItem item) =>
        Fill(row, item.Img, item.Hp.ToString(System.Globalization.CultureInfo.InvariantCulture),
            item.Atk.ToString(System.Globalization.CultureInfo.InvariantCulture), item.Name);

    private static void Fill(GameObject row, Sprite? picture, string hp, string atk, string name)
    {
        var t = row.Transform;
        if (t.ChildCount < 4) return;
        var image = t.GetChild(0).GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = picture;
        SetText(t.GetChild(1), hp);
        SetText(t.GetChild(2), atk);
        SetText(t.GetChild(3), name);
    }

    private static void SetText(Transform box, string text)
    {
        var label = box.ChildCount > 0 ? box.GetChild(0).GameObject.GetComponent<Label>() : null;
        if (label != null) label.Text = text;
    }

    /// <summary>All twenty rows, melee then ranged: true where the fighter is shown.</summary>
    public bool[] Revealed => [.. RevealedRows(ranged: false), .. RevealedRows(ranged: true)];

    /// <summary>Which rows of a tab show their fighter: the rows themselves once built, else the marks.</summary>
    public bool[] RevealedRows(bool ranged)
    {
        var container = ranged ? ScrollViewRange : ScrollViewMlee;
        var list = ranged ? LibRangeList : LibMleeList;
        var rows = new bool[list.Count];
        var marks = Marks();
        for (var i = 0; i < rows.Length; i++)
        {
            if (built && container.Alive() && i < container.ChildCount)
            {
                var t = container.GetChild(i);
                var name = t.ChildCount > 3 && t.GetChild(3).ChildCount > 0 ? t.GetChild(3).GetChild(0).GameObject.GetComponent<Label>()?.Text : null;
                rows[i] = name != Locked;
            }
            else
            {
                rows[i] = !IsLocked(marks, i, ranged);
            }
        }
        return rows;
    }
}

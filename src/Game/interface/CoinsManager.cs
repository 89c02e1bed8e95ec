using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The burst of coins that flies from the pressed button to the gold counter. The coins
/// are a pool made once with the scene: a request takes idle coins, and a request beyond the pool
/// is dropped, so nothing is created or removed while coins fly. The coins fly over the interface,
/// so their positions are points of its canvas (units, y up, from the canvas centre).</summary>
public class CoinsManager : Component
{
    public const float FlightSeconds = 1.4f;

    public GameObject? coinTemplate;
    public Transform? target;
    public GameObject? BackGround;
    public int maxCoins = 30;
    public Queue<GameObject> coinsQueue = new();
    public float minAnimDuration = 0.8f;
    public float maxAnimDuration = 1.4f;
    public Ease easeType = Ease.InOutQuad;
    public float spread = 90;
    public Vector3 targetPosition;

    private int inFlight;

    /// <summary>Coins on their way to the counter now.</summary>
    public int CoinsInFlight => inFlight;

    protected override void Awake()
    {
        var at = target != null ? PointOf(target.GameObject) : Vector3.Zero;
        targetPosition = new Vector3(at.X + 2.2f, at.Y + 2.75f, 0);
        if (coinTemplate == null) return;
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = Instantiate(coinTemplate, Transform);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    /// <summary>Starts up to <paramref name="amount"/> coins from around <paramref name="p"/>; they all
    /// arrive together <see cref="FlightSeconds"/> later and go back to the pool.</summary>
    public void AddCoins(Vector3 p, int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            if (coinsQueue.Count == 0) continue;
            var coin = coinsQueue.Dequeue();
            coin.SetActive(true);
            var dx = World.Random.Range(-spread, spread);
            var dy = World.Random.Range(-spread, spread);
            var from = new Vector3(p.X + dx, p.Y + dy, p.Z);
            Place(coin, from);
            inFlight++;
            var to = targetPosition;
            var k = 0f;
            World.Tweens.Float(() => k, v => { k = v; Place(coin, Vector3.Lerp(from, to, v)); }, 1, FlightSeconds)
                .SetEase(easeType)
                .SetLink(coin)
                .OnComplete(() => Arrive(coin));
        }
    }

    private void Arrive(GameObject coin)
    {
        inFlight--;
        coin.SetActive(false);
        coinsQueue.Enqueue(coin);
    }

    /// <summary>Where an element is, in the coins' space: an interface element by its rectangle's
    /// centre on the canvas, anything else by its position.</summary>
    public Vector3 PointOf(GameObject? element)
    {
        if (!element.Alive()) return Vector3.Zero;
        var rect = element.GetComponent<RectTransform>();
        if (rect == null) return element.Transform.Position;
        var centre = World.Ui.Layout(rect).matrix.Translation;
        return new Vector3(centre, 0);
    }

    private static void Place(GameObject coin, Vector3 p)
    {
        var rect = coin.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else coin.Transform.Position = p;
    }
}

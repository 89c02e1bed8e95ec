using System.Numerics;
using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Board;
using MergeBattle.Game.Shared;
using Tamsel.SDK;

namespace MergeBattle.Game.Interface;

/// <summary>The reward wheel of the result dialog. A needle turns over eight sectors of unequal
/// size; the dialog shows what the battle would pay at the sector under it. Claiming stops the needle
/// and pays the battle's gold times the sector after a rewarded ad; declining pays the plain amount.</summary>
public class SpinningControl : Component
{
    public const string ClaimPlacement = "ClaimReward";
    public const string DeclinePlacement = "NoThanks";
    /// <summary>From this level on a decline is followed by an interstitial.</summary>
    public const int FirstInterstitialLevel = 3;

    public Tween? tween;
    public Tween? BLing;
    public GameObject? AudioCoinn;
    public Transform? rotateObj;
    public Transform? blingRotate;
    public Transform? Arrow;
    public Transform? HighLight;
    public float DurationSpin = 2.4f;
    public Button? ClaimBtn;
    public Button? ReplOrNextBtn;
    public bool IsInSpin;
    public float GOldEarn;

    // The battle's gold is paid once, whatever the ad layer reports afterwards.
    private bool paid;

    /// <summary>Sectors in the order they are tested: needle angles above the lower bound up to and
    /// including the upper one, the multiplier, and the angle the highlight turns to. The ×5 sector
    /// also takes 0 to 24, so it spans 48 degrees around 0.</summary>
    private static readonly (float lower, float upper, int multiplier, float highlight)[] Sectors =
    [
        (336, 360, 5, 0), (294, 336, 4, 315), (246, 294, 2, 270), (204, 246, 3, 225),
        (158, 204, 2, 180), (115, 158, 4, 135), (68, 115, 2, 90), (24, 68, 3, 45),
    ];

    private const float FirstSectorEnd = 24;

    /// <summary>Needle angle normalised to [0, 360), as the display reads it.</summary>
    public float Angle => Normalise((Arrow ?? rotateObj)?.EulerAngles.Z ?? 0);
    /// <summary>Multiplier of the sector under the needle (0 when none matches).</summary>
    public int Multiplier => Sector(Angle, out var m, out _) ? m : 0;
    /// <summary>The amount the dialog shows now.</summary>
    public int Shown { get; private set; }
    public bool Paid => paid;
    public bool Spinning => tween is { IsActive: true };

    /// <summary>Finds the sector of needle angle <paramref name="a"/> (degrees, counter-clockwise).</summary>
    public static bool Sector(float a, out int multiplier, out float highlight)
    {
        for (var i = 0; i < Sectors.Length; i++)
        {
            var (lower, upper, m, h) = Sectors[i];
            if (a > lower && a <= upper || i == 0 && a >= 0 && a <= FirstSectorEnd)
            {
                multiplier = m;
                highlight = h;
                return true;
            }
        }
        multiplier = 0;
        highlight = 0;
        return false;
    }

    /// <summary>Sector edges in degrees counter-clockwise from straight up, with each sector's
    /// multiplier, for the wheel's art (the ×5 sector from −24 to 24).</summary>
    public static readonly (float from, float to, int multiplier)[] Layout =
        Sectors.Select(s => s.upper == 360 ? (s.lower - 360, FirstSectorEnd, s.multiplier) : (s.lower, s.upper, s.multiplier)).ToArray();

    public static float Normalise(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0 : a;
    }

    protected override void Start()
    {
        IsInSpin = false;
        GOldEarn = 0;
        paid = false;
        if (rotateObj != null)
            tween = rotateObj.DoRotate(new Vector3(0, 0, -360), DurationSpin, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        if (blingRotate != null)
            BLing = blingRotate.DoRotate(new Vector3(0, 0, -360), DurationSpin * 2.2f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetDecorative();
        ClaimBtn?.OnClick.AddListener(StopSpin);
    }

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (gc.Alive() && gc.canMove == 2) DisplayFakeGoldEarn();
    }

    private void DisplayFakeGoldEarn()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        var a = Angle;
        TakeBase();
        if (!Sector(a, out var multiplier, out var highlight)) return;
        Shown = Gold.Whole(GOldEarn * multiplier);
        var gui = GameGuiManager.Instance;
        if (gui.Alive()) gui.UpdateGoldEarnAd(Shown);
        if (HighLight != null)
        {
            var e = HighLight.EulerAngles;
            HighLight.EulerAngles = new Vector3(e.X, e.Y, highlight);
        }
    }

    // The base is taken once a battle; when both sides are gone the win pay is taken.
    private void TakeBase()
    {
        var gc = GameController.Instance;
        var gm = GameManager.Instance;
        if (!gc.Alive() || !gm.Alive()) return;
        if (gc.Enemies.Count == 0 && !IsInSpin)
        {
            IsInSpin = true;
            GOldEarn = gm.GOldEarn;
        }
        if (gc.Allies.Count == 0 && !IsInSpin)
        {
            IsInSpin = true;
            GOldEarn = gm.GoldEarnLose;
        }
    }

    /// <summary>The level analytics report: the level just played, after a win as after a loss.</summary>
    public int RealLevel(int level)
    {
        var gm = GameManager.Instance;
        return gm.Alive() && GOldEarn == gm.GOldEarn ? level - 1 : level;
    }

    /// <summary>Claim: the needle stops and a rewarded ad is asked for. Without an ad nothing else
    /// happens; the player may claim again or decline.</summary>
    public void StopSpin()
    {
        if (paid) return;
        StopTweens();
        TakeBase();
        RewardedVideo.Show(OnReward, ClaimPlacement);
    }

    /// <summary>The rewarded ad paid out: the battle's gold times the needle's sector.</summary>
    private void OnReward()
    {
        // A reward reported after this battle's scene has gone belongs to no wheel.
        var gm = GameManager.Instance;
        if (paid || !this.Alive() || !gm.Alive()) return;
        paid = true;
        TakeBase();
        var level = RealLevel(gm.Level);
        World.Log.Write("Level on reward = " + level);
        // The needle has no rotated parent, so its own angle is the one the display showed.
        var a = Normalise((Arrow ?? rotateObj)?.LocalEulerAngles.Z ?? 0);
        Analytics.LogRewardedVideoShow(level, ClaimPlacement);
        var gui = GameGuiManager.Instance;
        if (gui.Alive()) gui.ReplaygameAd();
        var gold = Sector(a, out var multiplier, out _) ? Gold.Whole(GOldEarn * multiplier) : 0;
        // Logged before the pay: the event carries the totals as they stood.
        Analytics.LogCoinEarn(gold, ClaimPlacement);
        gm.InWheel = 1;
        gm.Pay(gold);
        World.Log.Write("Reward claimed: x" + multiplier + ", " + gold + " gold");
    }

    /// <summary>Decline: the plain amount, and from level 3 on an interstitial.</summary>
    public void StopSpinNoAd()
    {
        var gm = GameManager.Instance;
        if (paid || !gm.Alive()) return;
        paid = true;
        StopTweens();
        TakeBase();
        var gold = Gold.Whole(GOldEarn);
        if (gm.Level >= FirstInterstitialLevel)
        {
            var level = RealLevel(gm.Level);
            World.Log.Write("Level on Noad = " + level);
            Analytics.LogInterstitialShow(level, DeclinePlacement);
            Analytics.LogCoinEarn(gold, DeclinePlacement);
            SDKTamselManager.Instance?.AdsManager?.ShowInterstitial(DeclinePlacement);
        }
        gm.InWheel = 1;
        gm.Pay(gold);
        World.Log.Write("Reward declined: " + gold + " gold");
        AudioCoinn?.GetComponent<AudioSource>()?.Play();
        var gui = GameGuiManager.Instance;
        if (gui.Alive()) gui.Replaygame();
    }

    private void StopTweens()
    {
        tween?.Kill();
        BLing?.Kill();
    }
}

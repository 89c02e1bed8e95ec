using MergeBattle.Engine;

namespace MergeBattle.Game.Board;

/// <summary>What the army manager holds that others follow: gold, prices, pays and totals, the
/// level and the tutorial stage as values that tell their listeners, and what happens on the board
/// (a purchase, a merge, fighters moved) as events. The heads-up display, the sound cues and the
/// save cycle listen here instead of watching for differences.</summary>
public sealed class ArmyState
{
    public readonly Observable<int> Gold = new(400);
    public readonly Observable<float> MeleePrice = new(100);
    public readonly Observable<float> RangedPrice = new(100);
    /// <summary>The pay of the last won battle, from which the next win's pay grows.</summary>
    public readonly Observable<float> WinPay = new(100);
    public readonly Observable<int> Earned = new(0);
    public readonly Observable<int> Spent = new(0);
    public readonly Observable<int> Level = new(0);
    public readonly Observable<int> Check = new(0);

    /// <summary>A purchase went through (it charged, or it placed a fighter, or both).</summary>
    public event Action? Bought;
    /// <summary>Two fighters merged; true when the merge revealed a kind not seen before.</summary>
    public event Action<bool>? Merged;
    /// <summary>Fighters were placed, let go, swapped or merged: where they stand may have changed.</summary>
    public event Action? BoardChanged;
    /// <summary>The battle's pay went in (the reward wheel, claimed or declined).</summary>
    public event Action<int>? Paid;

    /// <summary>Any of the values the save record holds changed.</summary>
    public event Action? Economy;

    public ArmyState()
    {
        Gold.Changed += (_, _) => Economy?.Invoke();
        MeleePrice.Changed += (_, _) => Economy?.Invoke();
        RangedPrice.Changed += (_, _) => Economy?.Invoke();
        Earned.Changed += (_, _) => Economy?.Invoke();
        Spent.Changed += (_, _) => Economy?.Invoke();
    }

    public void AnnounceBought() => Bought?.Invoke();
    public void AnnounceMerged(bool revealed) => Merged?.Invoke(revealed);
    public void AnnounceBoardChanged() => BoardChanged?.Invoke();
    public void AnnouncePaid(int amount) => Paid?.Invoke(amount);
}

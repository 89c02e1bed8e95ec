using MergeBattle.Engine;
using MergeBattle.Game.Progress;

namespace Tamsel.SDK;

/// <summary>The only way the layer reads the game. Each link defaults to the game's own piece or is
/// connected by it; one that is absent makes its step do nothing. Each world has its own links, so the statics below speak for the
/// world running on this thread.</summary>
public static class GameLink
{
    /// <summary>One world's links.</summary>
    public sealed class Links
    {
        /// <summary>The army manager's lifetime gold earned and spent, or null when there is none.</summary>
        public Func<(int earned, int spent)?>? ArmyTotals = TotalsOfArmy;
        /// <summary>The play-day tracker's update (counts the day and reports "days_playing").</summary>
        public Action? LaunchDaysPlaying = PlayDaysOfTracker;
        /// <summary>The level the army manager is on, or null when the scene has none.</summary>
        public Func<int?>? ArmyLevel;
    }

    private static void PlayDaysOfTracker() => Startlv.Instance?.LaunchDaysplaying();

    private static (int earned, int spent)? TotalsOfArmy() =>
        MergeBattle.Game.Board.GameManager.Instance is { } army && army.Alive() ? (army.TotalGoldEarn, army.TotalGoldSpent) : null;

    public static Links Of(World world) => world.Shared<Links>();

    private static Links Here => Of(World.Current);

    public static Func<(int earned, int spent)?>? ArmyTotals
    {
        get => Here.ArmyTotals;
        set => Here.ArmyTotals = value;
    }

    public static Action? LaunchDaysPlaying
    {
        get => Here.LaunchDaysPlaying;
        set => Here.LaunchDaysPlaying = value;
    }

    public static Func<int?>? ArmyLevel
    {
        get => Here.ArmyLevel;
        set => Here.ArmyLevel = value;
    }

    internal static void Reset()
    {
        if (World.CurrentOrNull is { } w) w.SetSingle<Links>(null);
    }
}

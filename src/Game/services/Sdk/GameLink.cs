using MergeBattle.Game.Progress;

namespace Tamsel.SDK;

/// <summary>What the layer reads from the game when analytics starts. Each defaults to the game's
/// own piece; one that is absent makes its step do nothing.</summary>
public static class GameLink
{
    /// <summary>The army manager's lifetime gold earned and spent, or null when there is none.</summary>
    public static Func<(int earned, int spent)?>? ArmyTotals;
    /// <summary>The play-day tracker's update (counts the day and reports "days_playing").</summary>
    public static Action? LaunchDaysPlaying = PlayDaysOfTracker;

    private static void PlayDaysOfTracker() => Startlv.Instance?.LaunchDaysplaying();

    internal static void Reset()
    {
        ArmyTotals = null;
        LaunchDaysPlaying = PlayDaysOfTracker;
    }
}

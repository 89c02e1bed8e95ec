namespace Tamsel.SDK;

/// <summary>What the layer reads from the game when analytics starts and the game does not
/// expose yet. The game connects these; one left empty makes its step do nothing.</summary>
public static class GameLink
{
    /// <summary>The army manager's lifetime gold earned and spent, or null when there is none.</summary>
    public static Func<(int earned, int spent)?>? ArmyTotals;
    /// <summary>The play-day tracker's update (counts the day and reports "days_playing").</summary>
    public static Action? LaunchDaysPlaying;

    internal static void Reset()
    {
        ArmyTotals = null;
        LaunchDaysPlaying = null;
    }
}

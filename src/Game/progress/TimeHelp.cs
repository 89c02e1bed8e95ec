/*
 * Wraps the PlayDays counter in a component that registers itself as its world's single instance.
 * Callers read GetTimeLogin and GetDaysPlaying, pass both to CountDaysPlaying, and call
 * SetTimeLogin last, because it overwrites the midnight the count compares against.
 */
using MergeBattle.Engine;

namespace MergeBattle.Game.Progress;

/// <summary>A stand-alone copy of the day counter, without the first-day step; nothing calls it.</summary>
public class TimeHelp : Component
{
    public TimeProvider? Clock;

    public static TimeHelp? Instance => World.CurrentOrNull?.Single<TimeHelp>() is { } t && t.Alive() ? t : null;

    protected override void Awake() => World.SetSingle(this);

    protected override void OnDisable() => World.ClearSingle(this);

    private DateTime Now => PlayDays.LocalNow(Clock);

    public string GetTimeLogin() => PlayDays.GetTimeLogin(World.Preferences);

    public int GetDaysPlaying() => PlayDays.GetDaysPlaying(World.Preferences);

    public void CountDaysPlaying(string GetTimeLogIn, int GetDaysPlaying) =>
        PlayDays.CountDaysPlaying(World.Preferences, GetTimeLogIn, GetDaysPlaying, Now, countFirstDay: false);

    public void SetTimeLogin() => PlayDays.SetTimeLogin(World.Preferences, Now);

    /// <summary>
    /// Stores the argument plus one, so it takes the count before the new day: 4 stores 5.
    /// </summary>
    public void SetDaysPlaying(int getDaysPlaying) => PlayDays.SetDaysPlaying(World.Preferences, getDaysPlaying);
}

using MergeBattle.Engine;
using MergeBattle.Game.Board;
using Tamsel.SDK;

namespace MergeBattle.Game.Progress;

/// <summary>The play-day tracker. The first one made in a run survives every scene load and
/// reports the level of the first battle scene; later copies remove themselves.</summary>
public class Startlv : Component
{
    /// <summary>The wall clock for day counting; null falls back to the service layer's, then the system's.</summary>
    public TimeProvider? Clock;

    /// <summary>The surviving tracker of this world, or null (one left behind by another world does not count).</summary>
    public static Startlv? Instance => World.CurrentOrNull?.Single<Startlv>() is { } t && t.Alive() ? t : null;

    protected override void Start()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        World.SetSingle(this);
        DontDestroyOnLoad(GameObject);
        var level = GameManager.Instance.Alive() ? GameManager.Instance.Level : 0;
        Analytics.LogLevelStart(level);
        World.Log.Write("Lv Start = " + level);
    }

    protected override void OnDestroy() => World.ClearSingle(this);

    private DateTime Now => PlayDays.LocalNow(Clock ?? SDKTamselManager.Instance?.Platform.Time);

    /// <summary>Counts the day, reports it and records this login. Called once analytics is ready.</summary>
    public void LaunchDaysplaying()
    {
        CountDaysPlaying(GetTimeLogin(), GetDaysPlaying());
        Analytics.SetUserProperty(Analytics.days_playing, GetDaysPlaying().ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetTimeLogin();
    }

    public string GetTimeLogin() => PlayDays.GetTimeLogin(World.Preferences);

    public int GetDaysPlaying() => PlayDays.GetDaysPlaying(World.Preferences);

    public void CountDaysPlaying(string GetTimeLogIn, int GetDaysPlaying) =>
        PlayDays.CountDaysPlaying(World.Preferences, GetTimeLogIn, GetDaysPlaying, Now, countFirstDay: true);

    public void SetTimeLogin() => PlayDays.SetTimeLogin(World.Preferences, Now);

    public void SetDaysPlaying(int getDaysPlaying) => PlayDays.SetDaysPlaying(World.Preferences, getDaysPlaying);

    public void DeleteKey()
    {
        World.Preferences.DeleteKey(PlayDays.DayLoginKey);
        World.Preferences.DeleteKey(PlayDays.DaysPlayingKey);
    }
}

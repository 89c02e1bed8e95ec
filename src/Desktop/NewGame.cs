using MergeBattle.Engine;

namespace MergeBattle.Desktop;

/// <summary>"--new-game": the game starts from an empty store, and the old save is kept beside it
/// under a dated name rather than deleted, so a player who asked by mistake can get it back.</summary>
public static class NewGame
{
    /// <summary>Moves the preference file aside. Returns the new path, or null when there was no save.</summary>
    public static string? SetAsideSave(string dataDirectory, DateTime now)
    {
        var save = Path.Combine(dataDirectory, PreferenceStore.FileName);
        if (!File.Exists(save)) return null;
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = save + ".before-new-game-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = save + ".before-new-game-" + stamp + "-" + n;
        File.Move(save, aside);
        return aside;
    }
}

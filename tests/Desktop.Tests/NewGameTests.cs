/*
 * Checks that NewGame.SetAsideSave moves prefs.json out of the way under a name built from the
 * given time and returns the new path, or null when there is no save to move.
 */
using System.Numerics;
using MergeBattle.Engine;

namespace MergeBattle.Desktop.Tests;

public class NewGameTests
{
    [Fact]
    public void The_old_save_is_kept_aside_under_a_dated_name_and_never_overwritten()
    {
        using var temp = new TempFolder();
        var dir = temp.File("data");
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, "prefs.json");
        var when = new DateTime(2026, 12, 23, 15, 4, 5);

        Assert.Null(NewGame.SetAsideSave(dir, when));

        File.WriteAllText(save, "{\"first\":1}");
        var first = NewGame.SetAsideSave(dir, when);
        File.WriteAllText(save, "{\"second\":2}");
        // The same time is passed again, so the second save must get another name or it would
        // replace the first.
        var second = NewGame.SetAsideSave(dir, when);

        Assert.False(File.Exists(save));
        Assert.Equal(save + ".before-new-game-20261223-150405", first);
        Assert.NotEqual(first, second);
        Assert.Equal("{\"first\":1}", File.ReadAllText(first!));
        Assert.Equal("{\"second\":2}", File.ReadAllText(second!));
    }
}

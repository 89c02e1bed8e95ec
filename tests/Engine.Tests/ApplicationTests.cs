/*
 * Follows a component through the application's life on a headless host: background, foreground, a
 * scene change and the end. The Listener records what it hears and saves a preference both on quit
 * and on removal. The test then opens a new PreferenceStore on the same folder, which can find
 * those values only if they reached the disk.
 */
using System.Numerics;
using static MergeBattle.Engine.Tests.Fixture;

namespace MergeBattle.Engine.Tests;

public class ApplicationTests
{
    public class Listener : Component
    {
        public List<string> Heard = new();
        protected override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        protected override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        protected override void OnApplicationQuit()
        {
            Heard.Add("quit");
            World.Preferences.SetInt("saved on quit", 1);
        }
        protected override void OnDestroy()
        {
            World.Preferences.SetInt("saved on removal", 1);
            // Creates an object in the middle of removal; the test checks that it does not survive
            // into the next scene.
            World.CreateObject("last effect");
        }
    }

    [Fact]
    public void Components_hear_background_focus_and_quit_and_what_they_save_then_reaches_the_disk()
    {
        var dir = TempDir();
        try
        {
            var host = new HeadlessHost(new WorldOptions { DataDirectory = dir });
            var w = host.World;
            w.Scenes.Register("battle", world => world.CreateObject("l").AddComponent<Listener>());
            w.Scenes.LoadNow("battle");
            var asleep = w.CreateObject("asleep").AddComponent<Listener>();
            // An inactive object must hear none of the application events.
            asleep.GameObject.SetActive(false);
            var l = w.FindObjectOfType<Listener>()!;
            host.Step();
            host.GoToBackground();
            Assert.True(w.IsPaused);
            host.ReturnToForeground();
            Assert.False(w.IsPaused);
            // Pause comes before focus both on leaving and on returning.
            Assert.Equal(["pause True", "focus False", "pause False", "focus True"], l.Heard);
            Assert.Empty(asleep.Heard);

            w.Scenes.LoadScene("battle");
            // LoadScene only asks for the change; this step carries it out and removes the old
            // listener.
            host.Step();
            Assert.Equal(1, new PreferenceStore(dir, new DebugLog(null, false)).GetInt("saved on removal"));
            Assert.Null(w.Find("last effect"));
            var next = w.FindObjectOfType<Listener>()!;
            host.Dispose();
            // This listener came with the reloaded scene, so it knows nothing of the earlier
            // pause.
            Assert.Equal(["quit"], next.Heard);
            Assert.Equal(1, new PreferenceStore(dir, new DebugLog(null, false)).GetInt("saved on quit"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Builds the scene's audio manager with the game's named sounds. Each clip names a
/// recipe the desktop synthesises.</summary>
public static class AudioView
{
    public static readonly (string name, string recipe, float volume, float length)[] Entries =
    [
        ("coin", "coin", 0.8f, 0.32f),
        ("merge", "merge", 1f, 0.5f),
        ("buy", "buy", 0.9f, 0.2f),
        ("hit", "hit", 0.7f, 0.12f),
        ("win", "win", 1f, 1.2f),
        ("lose", "lose", 1f, 1.2f),
        ("button", "click", 0.8f, 0.05f),
    ];

    public static AudioManager Build(World world)
    {
        // The entries are in place before the manager wakes and binds them to its source.
        world.BeginBuild();
        try
        {
            var obj = world.CreateObject("AudioManager");
            obj.AddComponent<AudioSource>();
            obj.AddComponent<SoundCues>();
            var manager = obj.AddComponent<AudioManager>();
            manager.Sounds = Entries.Select(e => new Sound { name = e.name, Clip = new AudioClip(e.recipe, e.length), volume = e.volume }).ToArray();
            return manager;
        }
        finally
        {
            world.EndBuild();
        }
    }
}

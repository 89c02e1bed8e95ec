using MergeBattle.Engine;
using MergeBattle.Game.Interface;

namespace MergeBattle.Game.Scenes;

/// <summary>Starts the loading screen's load of the named scene as soon as the screen is up.</summary>
public class LoadOnStart : Component
{
    public string Target = "";

    protected override void Start()
    {
        var loading = GetComponent<LoadingScene>();
        var index = -1;
        var all = World.Scenes.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].Name == Target) index = i;
        if (loading == null || index < 0)
        {
            World.Log.Write("Loading screen: no scene named " + Target);
            return;
        }
        loading.LoadLevel(index);
    }
}

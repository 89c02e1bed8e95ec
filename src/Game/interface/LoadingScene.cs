using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>A loading screen whose bar follows an asynchronous scene load; the load's last tenth
/// is the activation, so 0.9 already shows a full bar.</summary>
public class LoadingScene : Component
{
    public GameObject? loadingScreen;
    public Slider? slider;

    public void LoadLevel(int SceneIx) => StartCoroutine(LoadAsynchronously(SceneIx));

    private IEnumerator LoadAsynchronously(int sceneIx)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneIx);
        if (loadingScreen.Alive()) loadingScreen!.SetActive(true);
        while (!operation.IsDone)
        {
            if (slider.Alive()) slider!.Value = Progress(operation.Progress);
            yield return null;
        }
    }

    public static float Progress(float loadProgress) => Mathf.Clamp01(loadProgress / 0.9f);
}

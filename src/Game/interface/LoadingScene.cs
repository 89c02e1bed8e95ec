using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>A loading screen whose bar follows an asynchronous scene load; the load's last tenth
/// is the activation, so 0.9 already shows a full bar.</summary>
public class LoadingScene : Component
{
    public GameObject? loadingScreen;
    public Slider? slider;
    /// <summary>Real seconds the full bar stays up before the scene opens.</summary>
    public float FullSeconds = 0.25f;

    public void LoadLevel(int SceneIx) => StartCoroutine(LoadAsynchronously(SceneIx));

    private IEnumerator LoadAsynchronously(int sceneIx)
    {
        var operation = World.Scenes.LoadSceneAsync(sceneIx);
        // Left to itself the load opens the scene in the very frame it reaches 0.9, so the bar
        // would never be seen full: it waits until the full bar has been up a moment.
        operation.AllowSceneActivation = false;
        if (loadingScreen.Alive()) loadingScreen.SetActive(true);
        while (operation.Progress < 0.9f)
        {
            if (slider.Alive()) slider.Value = Progress(operation.Progress);
            yield return null;
        }
        if (slider.Alive()) slider.Value = Progress(operation.Progress);
        yield return new WaitForSecondsRealtime(FullSeconds);
        operation.AllowSceneActivation = true;
    }

    public static float Progress(float loadProgress) => Mathf.Clamp01(loadProgress / 0.9f);
}

using System.Collections;
using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>The settings panel and its sound switch. Muting switches the camera's listener off, so
/// every sound falls silent at once; it is not saved, so each scene load starts with sound on.</summary>
public class SoundSetting : Component
{
    public GameObject? Setting;
    public GameObject? OnImg;
    public GameObject? OffImf;
    public Camera? _cam;
    // Nothing registers itself here; the scene reaches the panel through its buttons.
    private static SoundSetting? _instance = null;
    public bool IsSound = true;

    public static SoundSetting? Instance => _instance;

    public void OnSetting() => StartCoroutine(ShowSetting(true));

    public void Continue() => StartCoroutine(ShowSetting(false));

    private IEnumerator ShowSetting(bool show)
    {
        yield return new WaitForSeconds(0.08f);
        if (Setting.Alive()) Setting.SetActive(show);
    }

    public void OnOffSound()
    {
        IsSound = !IsSound;
        if (OnImg.Alive()) OnImg.SetActive(IsSound);
        if (OffImf.Alive()) OffImf.SetActive(!IsSound);
        var listener = _cam.Alive() ? _cam.GetComponent<AudioListener>() : null;
        if (listener != null) listener.Enabled = IsSound;
    }
}

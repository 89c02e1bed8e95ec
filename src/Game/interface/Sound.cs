using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>One configured sound clip of the audio manager.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? Clip;
    public float volume = 1;
    public float pitch = 1;
    public AudioSource? Source;
}

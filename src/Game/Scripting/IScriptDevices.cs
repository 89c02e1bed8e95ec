namespace MergeBattle.Game.Scripting;

/// <summary>What a window adds to a play script: pictures and a real window size.</summary>
public interface IScriptDevices
{
    /// <summary>Writes the next drawn frame to <paramref name="path"/>; the reason when it cannot.</summary>
    string? Screenshot(string path);
    void Resize(int width, int height);
}

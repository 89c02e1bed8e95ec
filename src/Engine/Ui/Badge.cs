namespace MergeBattle.Engine;

/// <summary>A small pill with a word or number; it widens with its text.</summary>
public sealed class Badge : Component
{
    public Label? Label;

    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label != null) Label.Text = value; }
    }
}

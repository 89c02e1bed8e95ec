using MergeBattle.Engine;

namespace MergeBattle.Game.Interface;

/// <summary>Holds the panel for gold earned while away; nothing opens it yet.</summary>
public class OffLineEarn : Component
{
    public GameObject? OffLineEarnPanel;
}

namespace MergeBattle.Game.Battle;

/// <summary>Tags that tell the two armies apart in contacts and area queries.</summary>
public static class Const
{
    public const string HERO_TAG = "Hero";
    public const string ARCHER_TAG = "Archer";
    public const string ENEMY_TAG = "Enemy";

    /// <summary>Allied fighters carry either of the two allied tags.</summary>
    public static bool IsAllyTag(string tag) => tag == HERO_TAG || tag == ARCHER_TAG;
}

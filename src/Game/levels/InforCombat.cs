namespace MergeBattle.Game.Levels;

public sealed partial class Map
{
    /// <summary>How a random formation splits its enemies and its budget between melee and ranged.</summary>
    public sealed class InforCombat
    {
        public int NumOfMlee;
        public int NumOfRange;
        /// <summary>Always a whole number.</summary>
        public float MleePower;
        /// <summary>Always a whole number.</summary>
        public float RangePower;
    }
}

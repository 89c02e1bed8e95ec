using MergeBattle.Engine;
using MergeBattle.Game.Battle;
using MergeBattle.Game.Content;

namespace MergeBattle.Game.Progress;

/// <summary>Builds the save cycle of the battle scene, able to re-create every fighter kind.</summary>
public static class SaveView
{
    public const int Kinds = 20;

    public static SaveData Build(World world, FighterCatalog catalog)
    {
        var save = world.CreateObject("SaveData").AddComponent<SaveData>();
        for (var kind = 1; kind <= Kinds; kind++)
        {
            var unit = catalog.Ally(kind).GetComponent<Unit>();
            if (unit != null) save.TypeOfAllies.Add(unit);
        }
        return save;
    }
}

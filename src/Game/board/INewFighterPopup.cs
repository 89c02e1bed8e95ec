namespace MergeBattle.Game.Board;

/// <summary>What a merge asks of the new-fighter popup: announce the kind that follows list
/// position <paramref name="n"/>. The popup of the scene implements it.</summary>
public interface INewFighterPopup
{
    void PopUpNewCharacter(int n);
}

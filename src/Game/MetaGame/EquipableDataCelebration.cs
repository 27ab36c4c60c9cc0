namespace MetaGame;

/// <summary>A win celebration: the number of the animation characters play after a win.</summary>
public sealed class EquipableDataCelebration : EquipableDataBase
{
    public const string MENU_ENTRY = MENU + "Celebration";

    public int CelebrationAnimID { get; init; }

    public override ItemType ItemType => ItemType.characterCelebration;

    public override bool CanEquipeMultipleThisType => true;
}

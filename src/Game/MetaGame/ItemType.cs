namespace MetaGame;

/// <summary>The kinds of shop item; stored as their numbers.</summary>
public enum ItemType
{
    none = 0,
    characterSkin = 1,
    characterCelebration = 2,
}

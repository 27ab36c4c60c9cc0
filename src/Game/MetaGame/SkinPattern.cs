namespace MetaGame;

/// <summary>How a skin's second colour is laid over its body colour.</summary>
public enum SkinPattern
{
    none = 0,
    stripes,
    dots,
    checks,
    belly,
    zigzag,
}

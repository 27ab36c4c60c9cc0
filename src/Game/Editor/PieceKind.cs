namespace Editor;

/// <summary>The shipped pieces a player can place in the level editor, in palette order.</summary>
public enum PieceKind
{
    Wall,
    Ramp,
    OrangeWall,
    Spikes,
    Cage,
    Crate,
    Goal,
    Spawner,
    Walker,
    Lantern,
    Switch,
    Door,
    Hatch,
    Fan,
    Cannon,
    Tube,
    HintSurface,
}

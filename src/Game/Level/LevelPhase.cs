/*
 * Names the stages LevelManager steps a level through.
 */
namespace Level;

public enum LevelPhase
{
    Intro = 0,
    Game = 1,
    Finish = 2,
    /// <summary>
    /// Precedes Finish on a win, despite its higher number.
    /// </summary>
    Pachingo = 3,
}

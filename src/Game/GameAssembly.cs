namespace Game;

/// <summary>Anchor for the game assembly (component registration looks it up).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

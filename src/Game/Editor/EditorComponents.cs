using Engine.Content;

namespace Editor;

/// <summary>The level editor's components as content files name them.</summary>
public static class EditorComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<TestPlayWatch>();
        registry.Register<LevelEditor>();
        registry.Register<MyLevelsPanel>();
        registry.Register<PlayerLevelStars>();
    }
}

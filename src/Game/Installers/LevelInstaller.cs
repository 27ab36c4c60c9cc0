using Engine.Injection;
using Level;
using UI;

namespace Installers;

/// <summary>Registers the level's services (<see cref="LevelManager"/>, <see cref="LevelScoreManager"/>, the score pop-ups and world labels); they live and die with the level scene.</summary>
public sealed class LevelInstaller : Installer
{
    public LevelManager? levelManager;

    public LevelScoreManager? levelScoreManager;

    public ScorePopups? scorePopups;

    public WorldLabels? worldLabels;

    public override void InstallBindings()
    {
        if (levelManager != null)
            Container.Bind(levelManager);
        if (levelScoreManager != null)
            Container.Bind(levelScoreManager);
        if (scorePopups != null)
            Container.Bind(scorePopups);
        if (worldLabels != null)
            Container.Bind(worldLabels);
    }
}

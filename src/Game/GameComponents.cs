/*
 * Fills a component registry with the game's component types, so that scene and template files can
 * refer to them by a type string. One static method does it in a single pass, keeping no state of
 * its own and handing the same registry on to the editor's registration part-way through. It scans
 * nothing: a component class not listed here or in a method called from here is not added by this
 * call.
 */
using Engine.Content;

namespace Game;

/// <summary>The game's components as content files name them.</summary>
public static class GameComponents
{
    /// <summary>
    /// Adds every game component to <paramref name="registry"/>, one <c>registry.Register&lt;T&gt;()</c> line each
    /// (or <c>Register&lt;T&gt;("Name")</c> where a file uses another name). Each game area adds its lines here as its
    /// components arrive. Call after <see cref="EngineComponents.Register"/>.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        // A null registry stops here with an exception naming the parameter, before any type has
        // been handed over.
        ArgumentNullException.ThrowIfNull(registry);
        // Every direct registration in this method uses the form without a name, so none of them
        // sets up a differing file name. Renaming a class therefore needs a check of the content
        // files that mention it: the compiler follows the type argument here but does not see
        // strings in JSON.
        registry.Register<Audio.AudioChannel>();
        registry.Register<Audio.AudioManager>();
        registry.Register<Audio.AudioClipUtility>();
        // Groups follow use more than namespace, so this Level type sits with the audio ones and
        // UI types turn up in several blocks. Search the whole method for a type before adding a
        // line for it.
        registry.Register<Level.LevelSounds>();

        registry.Register<Installers.AudioInstaller>();
        registry.Register<Installers.InputInstaller>();
        registry.Register<Installers.LevelInstaller>();
        registry.Register<Installers.SettingsInstaller>();
        registry.Register<Installers.BackendInstaller>();
        registry.Register<Installers.MetaGameInstaller>();
        registry.Register<Installers.ProgressInstaller>();

        registry.Register<Progression.ProgressManager>();
        registry.Register<Progression.SceneLoader>();
        registry.Register<Economy.PlayerWallet>();
        registry.Register<MetaGame.EquipablesManager>();
        registry.Register<MetaGame.CharacterSkinManager>();
        registry.Register<MetaGame.CharacterPreviewManager>();
        registry.Register<MetaGame.EquipablesPreviewManager>();
        registry.Register<MetaGame.CharacterAccessory>();
        registry.Register<Backend.AnalyticsManager>();
        registry.Register<Backend.AdsManager>();
        registry.Register<CoinsAdder>();
        // The editor adds its components through its own method, on the same registry.
        // PlayerLevels writes TestPlayWatch and PlayerLevelStars into scenes by class name, and
        // neither has a line in this method, so look there when changing either.
        Editor.EditorComponents.Register(registry);

        registry.Register<UI.InteractableWithWalls>();
        registry.Register<UI.ShowMeHint>();
        registry.Register<UI.GhostStroke>();

        // The sequencer and its steps are separate components, each with its own line; registering
        // Sequencer does not bring in a step type. A new step class needs a line here as well.
        registry.Register<Sequences.Detail.WaitForWinBeatStep>();
        registry.Register<Sequences.Detail.Sequencer>();
        registry.Register<Sequences.Detail.DelayStep>();
        registry.Register<Sequences.Detail.ToggleObjectsStep>();
        registry.Register<Sequences.Detail.CanvasGroupStep>();
        registry.Register<Sequences.Detail.CallbackStep>();
        registry.Register<Sequences.Detail.MoveToStep>();
        registry.Register<Sequences.Detail.PlayAudioStep>();
        registry.Register<Sequences.Detail.AnalyticsStep>();

        // Both editor riders depend on this type: TestPlayWatch looks it up in the scene to notice
        // a win, and PlayerLevelStars has it injected to check for victory.
        registry.Register<Level.LevelManager>();
        registry.Register<Level.Goal>();
        registry.Register<Level.SectionManager>();
        registry.Register<Level.LevelStartHold>();
        registry.Register<Level.LossReport>();
        registry.Register<Level.WinBeat>();
        registry.Register<Level.BoardFastForward>();
        // PlayerLevelStars looks for this component when a saved level is won and counts 1 star if
        // the scene has none, so a level without it still records a result.
        registry.Register<Level.LevelStars>();
        // Names without a prefix, such as this one, resolve from the Game namespace or the global
        // one, while the others give the rest of their namespace. Moving a class to another
        // namespace breaks the build here, which shows the line to update.
        registry.Register<LevelTimeManager>();
        registry.Register<Level.LevelScoreManager>();
        registry.Register<Level.Pachingo>();
        registry.Register<Level.GoalPachingo>();
        registry.Register<Level.PachingoTempManager>();
        registry.Register<Level.GoalTrapdoor>();
        registry.Register<Pachinko.PachinkoPeg>();
        registry.Register<UI.ScorePopups>();
        registry.Register<UI.WorldLabels>();
        registry.Register<LevelCanvasManager>();
        registry.Register<UI.GoalCharacterCounterText>();
        registry.Register<UI.GoalTimerBar>();
        registry.Register<UI.WinCanvasManager>();
        registry.Register<UI.ResultStars>();
        registry.Register<UI.InkMeter>();
        registry.Register<UI.PackCaption>();
        registry.Register<Level.TubePathController>();
        registry.Register<Level.TubePath>();
        registry.Register<Level.TubeBody>();
        registry.Register<Level.TubeWaypoints>();

        registry.Register<GameInput.InputManager>();

        // The type argument is the exact class registered. A line for one class does not cover
        // classes derived from it or related to it, so each class that files name needs its own.
        registry.Register<Sphere>();
        registry.Register<Characters.CharacterSphere>();
        registry.Register<Characters.CharacterMovement>();
        registry.Register<Characters.UprightFace>();
        registry.Register<Obstacles.DamagingObstacle>();
        registry.Register<Obstacles.TrapObstacle>();
        registry.Register<Obstacles.CallbackObstacle>();
        registry.Register<Terrain.DestructibleTerrain>();
        registry.Register<Utilities.ColliderEventsUtility>();

        registry.Register<Interactables.InteractableActivator>();
        registry.Register<Interactables.DrawPlane>();
        registry.Register<Interactables.DrawMesh>();
        registry.Register<Interactables.WallHistory>();
        registry.Register<Interactables.DrawAreaFlash>();
        registry.Register<Interactables.StrokeCutMark>();
        registry.Register<Obstacles.HazardCause>();
        registry.Register<Interactables.WallGeneratedTest>();
        registry.Register<Interactables.Wall>();
        registry.Register<Interactables.Door>();
        registry.Register<Interactables.Fan>();
        registry.Register<Interactables.Shooter>();
        registry.Register<Interactables.BarrelAim>();
        registry.Register<Interactables.StrokePreview>();
        registry.Register<FX.InteractableParticles>();
        registry.Register<FX.TouchParticles>();

        registry.Register<UI.FingerHint>();
        registry.Register<UI.CurrentSpeedMark>();
        registry.Register<Level.StuckWatcher>();
        registry.Register<UI.WorldAnchor>();

        registry.Register<ImpactBurst>();
        registry.Register<ScreenShotUtility>();
        registry.Register<PositionSetter>();
        registry.Register<Readme>();

        // The screens' components are listed one by one even where they work as a set. Deleting a
        // line still compiles, so first make sure that no scene or template names the type.
        registry.Register<UI.ActionButton>();
        registry.Register<UI.DefaultSkinButton>();
        registry.Register<UI.ToggleSwitch>();
        registry.Register<UI.VolumeSlider>();
        registry.Register<UI.PageSwiper>();
        registry.Register<UI.EquipablesProgressionGrid>();
        registry.Register<UI.GameSettings>();
        registry.Register<UI.SettingsPanel>();
        registry.Register<UI.MenuPanel>();
        registry.Register<UI.MenuScreen>();
        registry.Register<UI.UiIntro>();
        registry.Register<UI.UiBob>();
        registry.Register<UI.PressScale>();
        registry.Register<UI.ReloadSceneButton>();
        registry.Register<UI.PurchaseButton>();
        registry.Register<UI.ToggleEquipmentButton>();
        registry.Register<UI.EquipablesPanel>();
        registry.Register<UI.EquipableTypeNotificationIcon>();
        registry.Register<UI.EquipablesStoreTabNotificationIcon>();
        registry.Register<UI.ShopTabs>();
        registry.Register<UI.PanelScreenSwap>();
        registry.Register<UI.LevelButton>();
        registry.Register<UI.LevelsPanel>();
        registry.Register<UI.LevelIndexLabel>();
        registry.Register<UI.HideWhenLevelEnds>();
        registry.Register<UI.CoinsText>();
        registry.Register<UI.MoneyParticle>();
        registry.Register<UI.PauseMenu>();
        registry.Register<Progression.SplashScreenManager>();
        // Stands apart from the other Backend types, which are registered near the top with the
        // managers.
        registry.Register<Backend.AttributionFacade>();
    }
}

namespace Editor;

/// <summary>What a player-level scene is: a test-play from the editor, or a saved level played from "My levels".</summary>
public enum PlayerLevelMode
{
    TestPlay,
    Saved,
}

/// <summary>Bound into a player level's scene, so its screens know it is not a catalogue level (no coins, back to the editor).</summary>
public sealed record PlayerLevelRun(PlayerLevelMode Mode, string Stem, string? Path);

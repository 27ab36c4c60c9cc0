namespace Engine.UI;

public enum SelectableTransition
{
    None,

    /// <summary>Tints the target graphic with the colour of the current state.</summary>
    ColorTint,
}

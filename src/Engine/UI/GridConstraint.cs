namespace Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the padded width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

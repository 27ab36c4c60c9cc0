using Engine.Desktop;

namespace Desktop.Tests.Rendering;

/// <summary>A fact that needs a display (run the suite under xvfb-run); without one it is skipped and says why.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: these tests open a window; run them under xvfb-run (xvfb-run -a dotnet test).";

    // Asked once per test run: the answer cannot change while the suite runs.
    private static readonly Lazy<bool> Available = new(DisplayCheck.HasDisplay);

    public DisplayFactAttribute()
    {
        if (!Available.Value)
            Skip = NoDisplay;
    }

    internal static bool HasDisplay => Available.Value;
}

/// <summary>Theory counterpart of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
            Skip = DisplayFactAttribute.NoDisplay;
    }
}

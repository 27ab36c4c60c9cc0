using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace UI;

/// <summary>
/// The row of page dots under a page swiper: one dot per page, the current page's dot in <see cref="activeDotColor"/>,
/// the others in <see cref="inactiveDotColor"/>. The dots' container arranges them (a layout group).
/// </summary>
public sealed class EquipablesProgressionGrid : Component
{
    /// <summary>One dot; its root carries the image that is coloured.</summary>
    public Template? progressionDot;

    public Color activeDotColor = new(1f, 1f, 1f, 1f);

    public Color inactiveDotColor = new(0f, 0f, 0f, 1f);

    private readonly List<Image> dots = [];

    public IReadOnlyList<Image> Dots => dots;

    /// <summary>Adds <paramref name="numPages"/> dots (a second call adds more).</summary>
    public void SetGrid(int numPages)
    {
        if (progressionDot == null)
        {
            Log.Error($"EquipablesProgressionGrid '{GameObject.Path}' has no dot template; no page dots shown.");
            return;
        }

        for (var i = 0; i < numPages; i++)
        {
            var dot = Runtime.Instantiate(progressionDot, GameObject.Scene, Transform);
            var image = dot?.GetComponent<Image>();
            if (image != null)
                dots.Add(image);
        }
    }

    /// <summary>Marks the dot at 0-based <paramref name="currentPage"/>; an index outside the dots marks none and logs an error.</summary>
    public void UpdateGridState(int currentPage)
    {
        for (var i = 0; i < dots.Count; i++)
            dots[i].color = inactiveDotColor;
        if (currentPage < 0 || currentPage >= dots.Count)
        {
            Log.Error($"EquipablesProgressionGrid '{GameObject.Path}': page {currentPage} has no dot ({dots.Count} dots).");
            return;
        }

        dots[currentPage].color = activeDotColor;
    }
}

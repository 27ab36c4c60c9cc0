using Engine.Core;

namespace Obstacles;

/// <summary>
/// Names what a hazard does to the characters it kills, for the lose card: "spikes", "fell" (off the board), "trap",
/// "bomb". A hazard without one is a "trap" when it traps and a "hazard" otherwise.
/// </summary>
public sealed class HazardCause : Component
{
    public const string Spikes = "spikes";
    public const string Fell = "fell";
    public const string Trap = "trap";
    public const string Bomb = "bomb";
    public const string Hazard = "hazard";

    public string cause = Hazard;

    /// <summary>The cause of a death by <paramref name="hazard"/> (its own label, or a parent's).</summary>
    public static string Of(GameObject? hazard)
    {
        for (var t = hazard?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<HazardCause>() is { } label && !string.IsNullOrEmpty(label.cause))
                return label.cause;
        }

        return hazard?.GetComponent<TrapObstacle>() != null ? Trap : Hazard;
    }
}

using Engine.Core;

/// <summary>Runs the game at half, normal or double speed. The time scale is global and outlives the level.</summary>
public sealed class LevelTimeManager : Component
{
    public enum Speed
    {
        normal = 1,
        slow = 0,
        fast = 2,
    }

    public void SetSpeed(Speed speed)
    {
        if (ScaleOf(speed) is { } scale)
            Time.TimeScale = scale;
    }

    /// <summary>The time scale a speed sets: 0.5, 1 or 2; null for a value outside the three.</summary>
    public static float? ScaleOf(Speed speed) => speed switch
    {
        Speed.slow => 0.5f,
        Speed.normal => 1f,
        Speed.fast => 2f,
        _ => null,
    };
}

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
        switch (speed)
        {
            case Speed.slow:
                Time.TimeScale = 0.5f;
                break;
            case Speed.normal:
                Time.TimeScale = 1f;
                break;
            case Speed.fast:
                Time.TimeScale = 2f;
                break;
        }
    }
}

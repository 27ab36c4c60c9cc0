using Engine.Core;

namespace Game.Tests;

/// <summary>A headless runtime with a log capture, stepped at a fixed 60 Hz.</summary>
internal sealed class TestWorld
{
    public const float Dt = 1f / 60f;

    public TestWorld(int seed = 1)
    {
        Runtime = new Runtime(seed);
        Runtime.Log.AddSink(Log);
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; } = new();

    public T Add<T>(string name = "obj", Transform? parent = null)
        where T : Component, new() => Runtime.CreateObject(name, parent).AddComponent<T>();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Runtime.Frame(Dt);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt));
}

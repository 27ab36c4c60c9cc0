/*
 * Wraps a HeadlessRunner for tests that build their own scene: Add creates an object carrying one
 * component, and the test then moves time on with Frames or Seconds, in steps of Dt.
 */
using Engine.Core;

namespace Game.Tests;

/// <summary>A headless runtime with a log capture, stepped at a fixed 60 Hz.</summary>
internal sealed class TestWorld
{
    public const float Dt = HeadlessRunner.DefaultDelta;

    private readonly HeadlessRunner runner;

    public TestWorld(int seed = 1) => runner = new HeadlessRunner(seed, Dt);

    public Runtime Runtime => runner.Runtime;

    public LogCapture Log => runner.Log;

    public T Add<T>(string name = "obj", Transform? parent = null)
        where T : Component, new() => Runtime.CreateObject(name, parent).AddComponent<T>();

    public void Frames(int count) => runner.Frames(count);

    public void Seconds(float seconds) => runner.Seconds(seconds);
}

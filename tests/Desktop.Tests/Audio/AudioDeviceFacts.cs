using Raylib_cs;

namespace Desktop.Tests.Audio;

/// <summary>Whether raylib can open a sound device here; probed once per test process.</summary>
internal static class AudioDeviceProbe
{
    private static readonly Lazy<bool> Available = new(Probe);

    public static bool IsAvailable => Available.Value;

    private static bool Probe()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (ready)
            Raylib.CloseAudioDevice();
        return ready;
    }
}

/// <summary>A test that needs a sound device; skipped with a message where raylib can't open one.</summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!AudioDeviceProbe.IsAvailable)
            Skip = "no sound device: start a PulseAudio null sink (PULSE_SERVER) to run the device tests";
    }
}

/// <summary>A test of the silent fallback; skipped where a sound device opens (it can't be forced away).</summary>
public sealed class NoAudioDeviceFactAttribute : FactAttribute
{
    public NoAudioDeviceFactAttribute()
    {
        if (AudioDeviceProbe.IsAvailable)
            Skip = "a sound device is present, so the no-device fallback can't be exercised here";
    }
}

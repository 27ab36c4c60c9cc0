using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// raylib's sound device fed by our mixer: one float32 stereo audio stream whose callback calls
/// <see cref="AudioMixer.Mix"/> on miniaudio's thread.
/// <para>The callback runs while raylib holds its audio mutex, so it makes no raylib call (that deadlocks),
/// allocates nothing and lets no exception escape into native code. raylib has one device per process, so only
/// one output can be started at a time; a second <see cref="Start"/> reports the device as in use.</para>
/// Without a sound device <see cref="Start"/> fails and the audio system runs silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The callback is a static function pointer, so the mixer it feeds lives in a static. raylib's device is
    // process-wide anyway; `owner` keeps it to one output at a time.
    private static AudioMixer? current;
    private static int owner;
    private static long callbacks;
    private static long callbackFrames;
    private static long callbackErrors;

    private AudioStream stream;
    private bool started;
    private bool openedDevice;

    public string Name => "raylib";

    public bool PullsFromOwnThread => started;

    /// <summary>Times the device asked for audio since the process started (diagnostics and tests).</summary>
    public static long CallbackCount => Interlocked.Read(ref callbacks);

    /// <summary>Frames the device asked for since the process started.</summary>
    public static long CallbackFrames => Interlocked.Read(ref callbackFrames);

    /// <summary>Exceptions stopped at the callback's edge (the mixer catches its own; this is the last guard).</summary>
    public static long CallbackErrors => Interlocked.Read(ref callbackErrors);

    public bool Start(AudioMixer mixer, out string problem)
    {
        if (started)
        {
            problem = "";
            return true;
        }

        if (Interlocked.CompareExchange(ref owner, 1, 0) != 0)
        {
            problem = "the sound device is already used by another output";
            return false;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            if (!LooksLikeSoundIsAvailable())
            {
                // Opening no device at all would only make ALSA print a page of errors before failing.
                Volatile.Write(ref owner, 0);
                problem = "no sound device found";
                return false;
            }

            Raylib.InitAudioDevice();
            openedDevice = true;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            openedDevice = false;
            Volatile.Write(ref owner, 0);
            problem = "no sound device could be opened";
            return false;
        }

        Volatile.Write(ref current, mixer);
        stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Volatile.Write(ref current, null);
            CloseDevice();
            Volatile.Write(ref owner, 0);
            problem = $"the sound device refused a {mixer.SampleRate} Hz float stereo stream";
            return false;
        }

        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        started = true;
        problem = "";
        return true;
    }

    /// <summary>
    /// On Linux, whether any sound backend could answer: a sound card node, or a PulseAudio or PipeWire server.
    /// Elsewhere the device is simply tried.
    /// </summary>
    private static bool LooksLikeSoundIsAvailable()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 })
            return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtimeDir is { Length: > 0 }
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Stop()
    {
        if (!started)
            return;
        started = false;
        // Unloading takes raylib's audio mutex, so once it returns the callback is not running and won't again.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Volatile.Write(ref current, null);
        CloseDevice();
        Volatile.Write(ref owner, 0);
    }

    public void Dispose() => Stop();

    private void CloseDevice()
    {
        if (openedDevice)
            Raylib.CloseAudioDevice();
        openedDevice = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        try
        {
            var output = new Span<float>(buffer, (int)frames * 2);
            var mixer = Volatile.Read(ref current);
            if (mixer == null)
                output.Clear();
            else
                mixer.Mix(output);
            Interlocked.Increment(ref callbacks);
            Interlocked.Add(ref callbackFrames, frames);
        }
        catch (Exception)
        {
            Interlocked.Increment(ref callbackErrors);
            new Span<float>(buffer, (int)frames * 2).Clear();
        }
    }
}

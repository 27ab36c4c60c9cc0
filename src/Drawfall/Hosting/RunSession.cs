/*
 * Carries a booted game through one run and turns the result into a process exit code. Run loads
 * the pointer script, starts any audio capture, plays the game headless or in a window, then
 * disposes the audio and writes the recording and the report. It returns 1 when the script can't
 * be loaded or the window host gives a negative frame count. An output that fails doesn't stop the
 * run; it is remembered and changes the code at the end.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace Drawfall.Hosting;

/// <summary>
/// One run of the game after boot: input script or recording, the host loop, and the report at exit. A window run
/// draws in <paramref name="window"/> when the window was opened while the game booted, else opens its own.
/// </summary>
public sealed class RunSession(GameBoot boot, LaunchOptions options, EarlyWindow? window = null)
{
    public int Run()
    {
        var runtime = boot.Runtime;
        IInputSource? scripted = null;
        if (options.InputFile != null)
        {
            // Loaded before the audio is touched, so a bad script ends the run with no capture
            // started.
            scripted = LoadScript(options.InputFile);
            if (scripted == null)
                return 1;
        }

        var audio = AudioSystem.Of(runtime);
        var outputFailed = options.AudioCaptureFile != null && !audio.StartCapture(options.AudioCaptureFile);

        RecordingInputSource? recorder = null;
        int frames;
        if (options.Headless)
        {
            IInputSource? source = scripted;
            // The recorder wraps the script, or a manual source when there is none, so a recording
            // can be written even without a script.
            if (options.RecordFile != null)
                source = recorder = new RecordingInputSource(scripted ?? new ManualInputSource());
            InputSystem.Of(runtime).Source = source;
            frames = HeadlessHost.Run(runtime, options.Frames ?? HeadlessHost.DefaultFrames, options.Dt);
        }
        else
        {
            frames = DesktopLauncher.Run(boot, options, window, scripted, out recorder, out var screenshotFailed);
            outputFailed |= screenshotFailed;
            // A negative count means failure, not a length: the audio is still disposed, but no
            // recording or report is written.
            if (frames < 0)
            {
                audio.Dispose();
                return 1;
            }
        }

        audio.Dispose();

        // The |= operator always evaluates its right side, so a failed recording doesn't keep the
        // report from being written.
        if (recorder != null && options.RecordFile != null)
            outputFailed |= !WriteFile(options.RecordFile, recorder.ToJson());
        if (options.ReportFile != null)
            outputFailed |= !WriteFile(options.ReportFile, RunReport.From(runtime, frames).ToJson());
        return outputFailed ? ExitOutputFailed : 0;
    }

    /// <summary>Exit code of a run that played but could not write an output it was asked for.</summary>
    public const int ExitOutputFailed = 3;

    /// <summary>
    /// Returns null if the file can't be read or parsed, after logging which of the two went wrong.
    /// </summary>
    private ScriptedInputSource? LoadScript(string path)
    {
        if (!RegularFile.TryReadAllText(path, RegularFile.ScriptLimit, out var text, out var readError))
        {
            boot.Runtime.Log.PlayerError($"Pointer script '{path}' couldn't be read: {readError}");
            return null;
        }

        if (!PointerScript.TryParse(text, out var events, out var error))
        {
            boot.Runtime.Log.PlayerError($"Pointer script '{path}' is not valid: {error}");
            return null;
        }

        return new ScriptedInputSource(events);
    }

    private bool WriteFile(string path, string text)
    {
        try
        {
            // The full path is taken first so that a bare file name also yields a folder; a
            // missing folder is created, and an existing file is overwritten.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            boot.Runtime.Log.PlayerError($"'{path}' couldn't be written: {e.Message}");
            return false;
        }
    }
}

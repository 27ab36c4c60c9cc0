using System.Globalization;
using Engine.Core;
using Engine.Persistence;

namespace Drawfall.Hosting;

/// <summary>
/// The data directory of one run: its lock, the log file and the settings store. A second copy of the game on the
/// same folder runs without saving; a folder that can't be written is said once, on the console and to the player.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public const string LogFileName = "drawfall.log";

    private readonly DataDirectoryLock? folderLock;
    private readonly FileLogSink? fileLog;

    private SaveFolder(string path, DataDirectoryLock? folderLock, FileLogSink? fileLog, SettingsStore? store)
    {
        Path = path;
        this.folderLock = folderLock;
        this.fileLog = fileLog;
        Store = store;
    }

    public string Path { get; }

    /// <summary>Null when the folder could not be created.</summary>
    public SettingsStore? Store { get; }

    public static SaveFolder Open(string? overrideDir, Runtime runtime, TextWriter console)
    {
        var path = DataDirectory.Resolve(overrideDir, Environment.GetEnvironmentVariable);
        var notices = PlayerNotices.Of(runtime);
        void Tell(string text)
        {
            console.WriteLine("drawfall: " + text);
            notices.Post(text);
        }

        if (!DataDirectory.TryCreate(path, runtime.Log))
        {
            Tell($"Progress will not be saved: the data folder '{path}' can't be created.");
            return new SaveFolder(path, null, null, null);
        }

        var folderLock = DataDirectoryLock.TryAcquire(path, out var heldElsewhere, out var lockError);
        FileLogSink? fileLog = null;
        if (heldElsewhere)
        {
            // The log belongs to the copy that owns the folder: this one keeps to the console.
            Tell($"Another copy of Drawfall is using '{path}': this one will not save progress.");
        }
        else
        {
            if (folderLock == null)
                runtime.Log.Warning($"The data folder is not locked: {lockError}");
            fileLog = new FileLogSink(System.IO.Path.Combine(path, LogFileName), () => Stamp(runtime));
            if (fileLog.IsOpen)
                runtime.Log.AddSink(fileLog);
            else
                console.WriteLine($"drawfall: the log file in '{path}' can't be written ({fileLog.OpenError}); logging to the console only.");
        }

        var access = folderLock != null ? StoreAccess.Exclusive : heldElsewhere ? StoreAccess.ReadOnly : StoreAccess.ReadWrite;
        var store = new SettingsStore(path, runtime.Log, static () => DateTimeOffset.UtcNow, access);
        if (!heldElsewhere)
            store.OnSavingProblem += reason => Tell("Progress will not be saved: " + reason + ".");
        return new SaveFolder(path, folderLock, fileLog, store);
    }

    /// <summary>What starts every line of the log file: the wall-clock time (UTC, to the millisecond) and the game time.</summary>
    public static string Stamp(Runtime runtime) =>
        string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} t={runtime.Clock.Time:0.000}");

    public void Dispose()
    {
        fileLog?.Dispose();
        folderLock?.Dispose();
    }
}

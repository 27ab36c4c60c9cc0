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

    /// <summary>
    /// Opens the data folder of this run. <paramref name="disk"/> is the file layer the log and the store write
    /// through (null: the real disk; tests pass one that fails like a full disk).
    /// </summary>
    public static SaveFolder Open(string? overrideDir, Runtime runtime, TextWriter console, DiskFiles? disk = null)
    {
        var path = DataDirectory.Resolve(overrideDir, Environment.GetEnvironmentVariable);
        var notices = PlayerNotices.Of(runtime);
        void Say(string text) => console.WriteLine("drawfall: " + LogText.Escape(text));
        void Tell(string text)
        {
            Say(text);
            notices.Post(text);
        }

        if (!DataDirectory.TryCreate(path, runtime.Log))
        {
            Tell($"Progress will not be saved: the data folder '{path}' can't be created.");
            return new SaveFolder(path, null, null, null);
        }

        var folderLock = DataDirectoryLock.TryAcquire(path, out var heldElsewhere, out var lockError);
        if (folderLock == null)
        {
            // Without the lock another copy may be writing here: the log and the saves belong to the copy that owns
            // the folder, this one keeps to the console.
            Tell(heldElsewhere
                ? $"Another copy of Drawfall is using '{path}': this one will not save progress."
                : $"The data folder '{path}' can't be locked ({lockError}): this copy will not save progress.");
            return new SaveFolder(path, null, null, new SettingsStore(path, runtime.Log, static () => DateTimeOffset.UtcNow, StoreAccess.ReadOnly));
        }

        var fileLog = new FileLogSink(System.IO.Path.Combine(path, LogFileName), () => Stamp(runtime), disk,
            reason => Say($"the log file in '{path}' can't be written any more ({reason}); logging to the console only."));
        if (fileLog.IsOpen)
            runtime.Log.AddSink(fileLog);
        else
            Say($"the log file in '{path}' can't be written ({fileLog.OpenError}); logging to the console only.");

        var store = new SettingsStore(path, runtime.Log, static () => DateTimeOffset.UtcNow, StoreAccess.Exclusive, disk, folderLock);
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

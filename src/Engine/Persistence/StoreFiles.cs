using Engine.Core;

namespace Engine.Persistence;

/// <summary>
/// The file operations a settings write is made of, in the order that keeps a crash from tearing the store: write a
/// new temporary file, flush it to the device, rename it over the store, sync the folder. Tests swap in a recording
/// layer to see that order kept.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Real = new();

    public virtual FileStream CreateTemporary(string path) =>
        RegularFile.OpenForWrite(path, createNew: true, UnixFileMode.UserRead | UnixFileMode.UserWrite);

    public virtual void FlushToDevice(FileStream stream) => stream.Flush(flushToDisk: true);

    public virtual void Replace(string temporary, string target) => File.Move(temporary, target, overwrite: true);

    public virtual void SyncDirectory(string directory) => RegularFile.SyncDirectory(directory);
}

namespace Engine.Core;

/// <summary>
/// Every write the game makes in its data folder (settings, copies set aside, the log, the analytics file) goes
/// through here: new files are created for the user only and never through a link. The order a settings write keeps
/// (new temporary file, flush to the device, rename over the store, folder sync) is what keeps a crash from tearing
/// it. Tests swap in a layer that records the calls or fails like a full disk.
/// </summary>
public class DiskFiles
{
    public const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static readonly DiskFiles Real = new();

    /// <summary>Creates a file that must not exist yet (temporary files, copies set aside).</summary>
    public virtual Stream CreateNew(string path) => RegularFile.OpenForWrite(path, createNew: true, UserOnly);

    /// <summary>Opens a file for writing from its start, emptied (the log file).</summary>
    public virtual Stream OpenEmptied(string path) => RegularFile.OpenForWrite(path, createNew: false, UserOnly);

    public virtual Stream OpenForAppend(string path) => RegularFile.OpenForAppend(path, UserOnly);

    public virtual void FlushToDevice(Stream stream)
    {
        if (stream is FileStream file)
            file.Flush(flushToDisk: true);
        else
            stream.Flush();
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="target"/>, replacing it.</summary>
    public virtual void Replace(string from, string target) => File.Move(from, target, overwrite: true);

    public virtual void SyncDirectory(string directory) => RegularFile.SyncDirectory(directory);

    /// <summary>
    /// Copies <paramref name="source"/> (a regular file of at most <paramref name="maxBytes"/>) to a new file
    /// <paramref name="target"/>, flushed to the device. A copy that can't be finished is removed, so no torn copy
    /// is left behind.
    /// </summary>
    /// <exception cref="IOException">The copy could not be made; the message says why.</exception>
    public void Copy(string source, string target, long maxBytes)
    {
        if (!RegularFile.TryReadAllBytes(source, maxBytes, out var bytes, out var error))
            throw new IOException(error);
        try
        {
            using var stream = CreateNew(target);
            stream.Write(bytes);
            FlushToDevice(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(target);
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>Deletes a file, quietly: a leftover is only space.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do.
        }
    }
}

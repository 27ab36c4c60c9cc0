/*
 * Checks the order of file operations behind a SettingsStore write by handing the store a
 * DiskFiles subclass that notes each call and then carries it out. Because the base methods still
 * run, the files are real and a plain store can read the values back. The notes also tell a wrong
 * operation from a right one, so a single list comparison covers both order and content.
 */
using Engine.Core;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

/// <summary>Every write goes new temporary file, flush to the device, rename over the store, folder sync: nothing else keeps a crash from tearing it.</summary>
public sealed class SettingsStoreWriteOrderTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private sealed class RecordingFiles : DiskFiles
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Path from the latest CreateNew. Replace compares its source with it, so renaming any
        /// other file leaves a different note and fails the list comparison.
        /// </summary>
        private string? temporary;

        public override Stream CreateNew(string path)
        {
            temporary = path;
            Calls.Add("create");
            return base.CreateNew(path);
        }

        public override void FlushToDevice(Stream stream)
        {
            // The whole document is in the stream when it is flushed.
            Calls.Add(stream.Length > 0 && stream.Position == stream.Length ? "flush" : "flush of an unfinished file");
            base.FlushToDevice(stream);
        }

        public override void Replace(string from, string target)
        {
            Calls.Add(from == temporary ? "replace" : "replace of another file");
            base.Replace(from, target);
        }

        public override void SyncDirectory(string directory)
        {
            Calls.Add("sync");
            base.SyncDirectory(directory);
        }
    }

    [Fact]
    public void Each_write_flushes_its_temporary_file_before_renaming_it_over_the_store()
    {
        var files = new RecordingFiles();
        var store = new SettingsStore(temp.Path, new Logger(), () => DateTimeOffset.UnixEpoch, StoreAccess.ReadWrite, files, null);
        store.SetInt("coins", 5);
        store.SetString("skin", "fox");
        // Two writes give two full rounds of four: the second is neither merged with the first nor
        // spared the flush or the folder sync.
        Assert.Equal(["create", "flush", "replace", "sync", "create", "flush", "replace", "sync"], files.Calls);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp-*"));

        var reopened = new SettingsStore(temp.Path, new Logger(), () => DateTimeOffset.UnixEpoch);
        Assert.Equal(5, reopened.GetInt("coins", 0));
        Assert.Equal("fox", reopened.GetString("skin", ""));
    }
}

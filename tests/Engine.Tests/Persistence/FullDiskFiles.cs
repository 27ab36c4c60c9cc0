using Engine.Core;

namespace Engine.Tests.Persistence;

/// <summary>
/// The real disk until <see cref="Full"/> is set; from then on every write stops halfway with "No space left on
/// device", as on a full file system (a small one can't be mounted here). Opening and renaming still work.
/// </summary>
public sealed class FullDiskFiles(bool full = false) : DiskFiles
{
    public const string NoSpace = "No space left on device";

    public bool Full { get; set; } = full;

    public override Stream CreateNew(string path) => new FillingStream(base.CreateNew(path), this);

    public override Stream OpenEmptied(string path) => new FillingStream(base.OpenEmptied(path), this);

    public override Stream OpenForAppend(string path) => new FillingStream(base.OpenForAppend(path), this);

    private sealed class FillingStream(Stream inner, FullDiskFiles disk) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (!disk.Full)
            {
                inner.Write(buffer);
                return;
            }

            // A short write: what fitted is on disk, the rest is refused.
            inner.Write(buffer[..(buffer.Length / 2)]);
            inner.Flush();
            throw new IOException(NoSpace);
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

using System.Text;

namespace Engine.Core;

/// <summary>
/// Writes lines to a log file, emptied when opened. A link standing at the path is replaced by a plain file, never
/// written through. Past <see cref="MaxBytes"/> the file moves to <c>&lt;name&gt;.1</c> (replacing an older one) and
/// a new one starts. A file that cannot be opened disables the sink (<see cref="OpenError"/> says why); a write that
/// fails (a full disk) disables it too and is told once through the failure callback. The sink never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string path;
    private readonly Func<string>? stamp;
    private readonly DiskFiles disk;
    private readonly Action<string>? writeFailed;
    private Stream? stream;
    private long written;

    /// <param name="path">The log file.</param>
    /// <param name="stamp">Written before every line (the host's wall-clock time and the game time), or nothing.</param>
    /// <param name="disk">The file layer (tests pass one that fails).</param>
    /// <param name="writeFailed">Told once, with the reason, when a write fails and the sink stops.</param>
    public FileLogSink(string path, Func<string>? stamp = null, DiskFiles? disk = null, Action<string>? writeFailed = null)
    {
        this.path = path;
        this.stamp = stamp;
        this.disk = disk ?? DiskFiles.Real;
        this.writeFailed = writeFailed;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (new FileInfo(path).LinkTarget != null)
                File.Delete(path);
            stream = this.disk.OpenEmptied(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream = null;
            OpenError = e.Message;
        }
    }

    public bool IsOpen => stream != null;

    /// <summary>Why the file could not be opened; null when it is open.</summary>
    public string? OpenError { get; }

    /// <summary>Why writing stopped; null while lines are written.</summary>
    public string? WriteError { get; private set; }

    /// <summary>The file lines move to when the log grows past <see cref="MaxBytes"/>.</summary>
    public string RotatedPath => path + ".1";

    public void Write(in LogLine line)
    {
        if (stream == null)
            return;
        var text = Logger.Format(line.Level, line.Message);
        var bytes = Encoding.UTF8.GetBytes((stamp == null ? text : stamp() + " " + text) + "\n");
        try
        {
            if (written > 0 && written + bytes.Length > MaxBytes)
                Rotate();
            stream.Write(bytes);
            stream.Flush();
            written += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Stop(e.Message);
        }
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        disk.Replace(path, RotatedPath);
        stream = disk.OpenEmptied(path);
        written = 0;
    }

    private void Stop(string reason)
    {
        CloseQuietly();
        WriteError = reason;
        writeFailed?.Invoke(reason);
    }

    private void CloseQuietly()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Whatever the stream still held can't reach the disk either.
        }

        stream = null;
    }

    public void Dispose() => CloseQuietly();
}

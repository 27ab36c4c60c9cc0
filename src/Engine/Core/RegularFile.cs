using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Core;

/// <summary>
/// File access that only touches plain files. A FIFO, device, socket or folder given where the game expects a file
/// would hang an open or never end a read, so readers refuse anything that is not a regular file (after following
/// links) and stop at a size cap; writers never follow a symbolic link at the target path.
/// <para>Every failure comes back as false with a short reason, never as an exception.</para>
/// </summary>
public static partial class RegularFile
{
    /// <summary>The reason given for a path where nothing is.</summary>
    public const string Missing = "it does not exist";

    /// <summary>Saves, settings and other small records.</summary>
    public const long SaveLimit = 16L << 20;

    /// <summary>Scene, template, project and catalogue files.</summary>
    public const long ContentLimit = 32L << 20;

    /// <summary>Sound clips.</summary>
    public const long SoundLimit = 64L << 20;

    /// <summary>Pointer scripts.</summary>
    public const long ScriptLimit = 16L << 20;

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// A missing file gives false with <paramref name="error"/> "it does not exist".
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        if (!TryCheckRegular(path, out var size, out error))
            return false;
        if (size > maxBytes)
        {
            error = $"it is {size} bytes, more than the {maxBytes} bytes allowed";
            return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // The file may have been swapped or grown since it was checked: never read past the cap.
            var buffer = new byte[Math.Min(size, maxBytes) + 1];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > maxBytes)
            {
                error = $"it is larger than the {maxBytes} bytes allowed";
                return false;
            }

            bytes = read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            error = "permission denied";
            return false;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the first bytes of <paramref name="path"/> (a regular file) into <paramref name="buffer"/>;
    /// <paramref name="read"/> is how many there were. False when it is not a regular file or can't be read.
    /// </summary>
    public static bool TryReadStart(string path, Span<byte> buffer, out int read)
    {
        read = 0;
        if (!TryCheckRegular(path, out _, out _))
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The last byte of <paramref name="path"/> when it is a regular file that is not empty; false otherwise (missing,
    /// empty, not a regular file, unreadable).
    /// </summary>
    public static bool TryReadLastByte(string path, out byte last)
    {
        last = 0;
        if (!TryCheckRegular(path, out var size, out _) || size == 0)
            return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            if (stream.Length == 0)
                return false;
            stream.Seek(-1, SeekOrigin.End);
            var value = stream.ReadByte();
            last = (byte)value;
            return value >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Like <see cref="TryReadAllBytes"/>, decoded as UTF-8 (a byte order mark is dropped).</summary>
    public static bool TryReadAllText(string path, long maxBytes, out string text, out string error)
    {
        text = "";
        if (!TryReadAllBytes(path, maxBytes, out var bytes, out error))
            return false;
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        text = System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        return true;
    }

    /// <summary>True when <paramref name="path"/> exists and is a regular file (after following links).</summary>
    public static bool IsRegular(string path) => TryCheckRegular(path, out _, out _);

    /// <summary>
    /// True when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/>: the check before
    /// handing a path to a native loader (textures, fonts), which would otherwise wait on a FIFO or read a device.
    /// </summary>
    public static bool IsRegularWithin(string path, long maxBytes) => TryCheckRegular(path, out var size, out _) && size <= maxBytes;

    /// <summary>
    /// Checks that <paramref name="path"/> names a regular file and gives its size; false with a reason for anything
    /// else (missing, a folder, a FIFO, a device, a socket, a dangling or looping link, no permission to look).
    /// </summary>
    public static bool TryCheckRegular(string path, out long size, out string error)
    {
        size = 0;
        error = "";
        if (OperatingSystem.IsLinux())
            return TryStatLinux(path, out size, out error);

        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path))
            {
                error = "it is a folder, not a file";
                return false;
            }
            if (!info.Exists)
            {
                error = Missing;
                return false;
            }
            if ((info.Attributes & FileAttributes.Device) != 0)
            {
                error = "it is a device, not a regular file";
                return false;
            }
            size = info.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for writing, created with <paramref name="mode"/> when missing (Unix), without
    /// following a symbolic link at that path: a link there makes the open fail. With <paramref name="createNew"/>
    /// an existing file fails too (for temporary files with unique names); otherwise an existing file is emptied.
    /// </summary>
    public static FileStream OpenForWrite(string path, bool createNew, UnixFileMode mode)
    {
        if (OperatingSystem.IsLinux())
        {
            var flags = OWronly | OCreat | ONofollow | OCloexec | (createNew ? OExcl : OTrunc);
            var fd = Open(path, flags, (int)mode);
            if (fd < 0)
                throw new IOException($"could not open '{path}' for writing: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
        }

        if (!createNew && new FileInfo(path).LinkTarget != null)
            File.Delete(path);
        var options = new FileStreamOptions
        {
            Mode = createNew ? FileMode.CreateNew : FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.Read,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, created with <paramref name="mode"/> when missing (Unix),
    /// without following a symbolic link at that path.
    /// </summary>
    public static FileStream OpenForAppend(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsLinux())
        {
            var fd = Open(path, OWronly | OCreat | OAppend | ONofollow | OCloexec, (int)mode);
            if (fd < 0)
                throw new IOException($"could not open '{path}' for writing: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
        }

        if (new FileInfo(path).LinkTarget != null)
            throw new IOException($"'{path}' is a link; it is not written through");
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = mode;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Makes a rename or creation inside <paramref name="directory"/> durable (Linux: fsync of the folder). A folder
    /// that cannot be synced is left as it is: the data itself was already flushed.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var fd = Open(directory, ORdonly | ODirectory | OCloexec, 0);
        if (fd < 0)
            return;
        _ = Fsync(fd);
        _ = Close(fd);
    }

    /// <summary>
    /// True when the open file <paramref name="handle"/> still has a name and <paramref name="path"/> names that very
    /// file; false once it was deleted or something else took its place. Where this can't be told (not Linux), true
    /// while the path exists.
    /// </summary>
    public static bool IsSameLinkedFile(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path);
        Span<byte> open = stackalloc byte[StatxBufferSize];
        Span<byte> named = stackalloc byte[StatxBufferSize];
        var fd = (int)handle.DangerousGetHandle();
        if (Statx(fd, "", AtEmptyPath, StatxMaskNlink | StatxMaskIno, ref MemoryMarshal.GetReference(open)) != 0)
            return false;
        if (Statx(AtFdCwd, path, AtSymlinkNofollow, StatxMaskIno, ref MemoryMarshal.GetReference(named)) != 0)
            return false;
        var links = BitConverter.ToUInt32(open.Slice(16, 4));
        return links > 0 && open.Slice(32, 8).SequenceEqual(named.Slice(32, 8)) && open.Slice(136, 8).SequenceEqual(named.Slice(136, 8));
    }

    private static bool TryStatLinux(string path, out long size, out string error)
    {
        size = 0;
        error = "";
        Span<byte> buffer = stackalloc byte[StatxBufferSize];
        if (Statx(AtFdCwd, path, 0, StatxMaskType | StatxMaskSize, ref MemoryMarshal.GetReference(buffer)) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            error = errno switch
            {
                2 or 20 => Missing,
                13 => "permission denied",
                40 => "it is a link that loops",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            return false;
        }

        var mode = BitConverter.ToUInt16(buffer.Slice(28, 2));
        size = BitConverter.ToInt64(buffer.Slice(40, 8));
        var type = mode & 0xF000;
        error = type switch
        {
            0x8000 => "",
            0x4000 => "it is a folder, not a file",
            0x1000 => "it is a FIFO (named pipe), not a regular file",
            0x2000 or 0x6000 => "it is a device, not a regular file",
            0xC000 => "it is a socket, not a regular file",
            _ => "it is not a regular file",
        };
        return type == 0x8000;
    }

    private const int AtFdCwd = -100;
    private const uint StatxMaskType = 0x1;
    private const uint StatxMaskSize = 0x200;
    private const uint StatxMaskNlink = 0x4;
    private const uint StatxMaskIno = 0x100;
    private const int AtSymlinkNofollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int StatxBufferSize = 256;
    private const int ORdonly = 0x0;
    private const int OWronly = 0x1;
    private const int OCreat = 0x40;
    private const int OExcl = 0x80;
    private const int OTrunc = 0x200;
    private const int OAppend = 0x400;
    // These two differ between the x86 and Arm Linux ABIs.
    private static readonly bool ArmAbi = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private static readonly int ODirectory = ArmAbi ? 0x4000 : 0x10000;
    private static readonly int ONofollow = ArmAbi ? 0x8000 : 0x20000;
    private const int OCloexec = 0x80000;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

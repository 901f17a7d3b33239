using System.Runtime.InteropServices;

namespace DorvaneTour.Platform;

/// <summary>What a path names, read without following a final link and without opening it.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// Finds a path's kind before anything opens it: opening a FIFO blocks and reading a device never ends, so
/// the file's type has to come from its status, not from trying.
/// </summary>
public static class FileKinds
{
    /// <summary>The kind of the path itself (a link is a link), and its size in bytes when it has one.</summary>
    public static FileKind Of(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsWindows()) return OfManaged(path, ref size);
        try
        {
            var status = new byte[256]; // larger than the runtime's status record; only the mode and size are read
            if (LStat(path, status) != 0) return FileKind.Missing;
            var mode = BitConverter.ToInt32(status, 4);
            size = BitConverter.ToInt64(status, 16);
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.Link,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return OfManaged(path, ref size);
        }
    }

    public static FileKind Of(string path) => Of(path, out _);

    /// <summary>"a FIFO", "a folder", … for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    private static FileKind OfManaged(string path, ref long size)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        if ((info.Attributes & FileAttributes.Device) != 0) return FileKind.CharacterDevice;
        size = info.Length;
        return FileKind.Regular;
    }

    // The runtime's own status call: its record starts with flags and mode (int32 each), then uid, gid and
    // the size (int64 at byte 16) on every Unix it runs on.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}

using System.Runtime.InteropServices;

namespace Parkour.Desktop.Cli;

/// <summary>What a path names, without opening it: opening a FIFO waits for a writer, a device never ends.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Other }

public static partial class FileKinds
{
    private const uint TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, LinkType = 0xA000;

    /// <summary>The kind of the entry itself: a symbolic link is a link, whatever it points at.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryLinuxMode(path, out uint mode, out bool missing))
        {
            if (missing) return FileKind.Missing;
            return (mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                LinkType => FileKind.Link,
                _ => FileKind.Other,
            };
        }
        // Elsewhere: what the runtime can tell. A file that reports no length may be a pipe or a device.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        return OperatingSystem.IsWindows() || info.Length > 0 ? FileKind.Regular : FileKind.Other;
    }

    /// <summary>The kind of what a path leads to for reading: a link's final target, or Missing for a dangling link.</summary>
    public static FileKind OfTarget(string path)
    {
        FileKind kind = Of(path);
        if (kind != FileKind.Link) return kind;
        try
        {
            string? target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            return target == null ? FileKind.Missing : Of(target);
        }
        catch (IOException) { return FileKind.Missing; }
    }

    // struct stat as the C library lays it out: st_mode follows dev and ino (and nlink on x86-64).
    private static bool TryLinuxMode(string path, out uint mode, out bool missing)
    {
        mode = 0;
        missing = false;
        int offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return false;
        byte[] buffer = new byte[256];
        try
        {
            if (lstat(path, buffer) != 0)
            {
                missing = Marshal.GetLastPInvokeError() is 2 or 20; // ENOENT, ENOTDIR
                return missing;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        mode = BitConverter.ToUInt32(buffer, offset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int lstat(string path, byte[] buffer);
}

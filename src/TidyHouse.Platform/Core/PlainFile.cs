using System.Runtime.InteropServices;

namespace TidyHouse.Platform.Core;

/// <summary>What a file is before it is opened. Devices and pipes report a length of 0, so readers that
/// open only files with a length never block on a pipe nor read /dev/zero for ever.</summary>
public static class PlainFile
{
    /// <summary>The length of the file at the path, symbolic links followed; 0 for an empty file, a
    /// device or a pipe; null when there is no file (nothing, a folder, a broken link).</summary>
    public static long? Length(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        return info is FileInfo { Exists: true } file ? file.Length : null;
    }

    /// <summary>True when something other than a plain file or a folder is at the path, links followed:
    /// a device, a pipe, a socket. Opening a pipe to write waits for a reader, for good. Known on Linux;
    /// elsewhere false.</summary>
    public static bool IsDeviceOrPipe(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // struct statx has the same layout on every Linux: the 16-bit mode sits at byte 28
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(-100 /* AT_FDCWD */, path, 0, 0x1 /* STATX_TYPE */, ref MemoryMarshal.GetReference(buffer)) != 0) return false;
            int type = BitConverter.ToUInt16(buffer[28..30]) & 0xF000;
            return type is not (0x8000 /* regular */ or 0x4000 /* folder */);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}

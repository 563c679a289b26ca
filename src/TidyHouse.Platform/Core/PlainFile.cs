namespace TidyHouse.Platform;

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
}

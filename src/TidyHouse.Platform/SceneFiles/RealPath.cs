using System.Runtime.InteropServices;

namespace TidyHouse.Platform.SceneFiles;

/// <summary>Where a path leads once every link in it (in its folders too) is followed, as the system
/// resolves it when the file is opened.</summary>
internal static class RealPath
{
    public enum Outcome { Found, Missing, Loop }

    /// <summary>The path with every link followed, in <paramref name="real"/>; <see cref="Outcome.Loop"/>
    /// when the links lead round in a circle (or on through more than the system follows),
    /// <see cref="Outcome.Missing"/> when there is nothing at the end.</summary>
    public static Outcome Of(string path, out string real)
    {
        real = path;
        if (OperatingSystem.IsWindows()) return WithoutLibc(path, ref real);
        try
        {
            var resolved = Resolve(path, IntPtr.Zero);
            if (resolved == IntPtr.Zero)
            {
                int error = Marshal.GetLastPInvokeError();
                // ELOOP: 40 on Linux, 62 on macOS and the BSDs
                return error == (OperatingSystem.IsLinux() ? 40 : 62) ? Outcome.Loop : Outcome.Missing;
            }
            try
            {
                real = Marshal.PtrToStringUTF8(resolved) ?? path;
            }
            finally
            {
                Free(resolved);
            }
            return Outcome.Found;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return WithoutLibc(path, ref real);
        }
    }

    static Outcome WithoutLibc(string path, ref string real)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (!info.Exists) return Outcome.Missing;
            real = info.FullName;
            return Outcome.Found;
        }
        catch (IOException)
        {
            return Outcome.Loop;
        }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    static extern IntPtr Resolve([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr buffer);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(IntPtr pointer);
}

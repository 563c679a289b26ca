using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TidyHouse.Desktop;

/// <summary>Tells the person who started the game from a menu what standard error tells a terminal: that
/// the window cannot open, or that the game is already open. Shown only when standard error is not a
/// terminal. On Linux through the first of <c>notify-send</c>, <c>zenity</c> and <c>kdialog</c> found on
/// PATH, started directly (no shell) with the texts as arguments of their own; on Windows a message box;
/// on macOS a notification through <c>osascript</c>. A tool is given two seconds at most (a dialog still up
/// then is left on the screen); the Windows message box waits for its OK, as a program that cannot start
/// does there. It never throws: whatever goes wrong, the game ends as it would have, with its code.</summary>
public static class DesktopNotice
{
    /// <summary>How long a tool is given to say whether it showed the notice. A dialog still open after
    /// that is taken as shown and left on the screen.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Shows <paramref name="message"/> under <paramref name="title"/> when standard error is not
    /// a terminal; <paramref name="urgent"/> asks for it to stay until read. Returns the tool that showed
    /// it ("notify-send", "MessageBoxW"...), or null when none was shown.</summary>
    public static string? Show(string title, string message, bool urgent)
    {
        if (!Console.IsErrorRedirected) return null; // a terminal reads the line on standard error
        try
        {
            if (OperatingSystem.IsWindows()) return MessageBox(title, message) ? "MessageBoxW" : null;
            foreach (var (tool, args) in Tools(title, message, urgent))
                if (Find(tool) is { } path && Started(path, args)) return tool;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException or
                                      DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>The tools tried in turn, each with its arguments.</summary>
    static IEnumerable<(string tool, string[] args)> Tools(string title, string message, bool urgent)
    {
        if (OperatingSystem.IsMacOS())
        {
            // the texts go in as arguments of the script, never into its source
            yield return ("osascript", ["-e", "on run argv", "-e", "display notification (item 2 of argv) with title (item 1 of argv)",
                "-e", "end run", title, message]);
            yield break;
        }
        yield return ("notify-send", ["--app-name=" + WindowTitle, "--urgency=" + (urgent ? "critical" : "normal"), title, message]);
        yield return ("zenity", [urgent ? "--error" : "--info", "--no-markup", "--title=" + WindowTitle, "--text=" + title + "\n\n" + message]);
        yield return ("kdialog", ["--title", WindowTitle, urgent ? "--error" : "--msgbox", title + "\n\n" + message]);
    }

    const string WindowTitle = Window.WindowHost.Title;

    /// <summary>The tool's file in the first folder of PATH that has it, or null.</summary>
    static string? Find(string tool)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative PATH entry would run whatever lies in the current folder
            var path = Path.Combine(folder, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Starts the tool; true when it showed the notice: it ended well within the patience, or is
    /// still up (a dialog waiting to be read).</summary>
    static bool Started(string path, string[] args)
    {
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            // what the tool says of itself stays off the game's one line
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        if (p == null) return false;
        p.StandardInput.Close();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Patience)) return true;
        return p.ExitCode == 0;
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode, EntryPoint = "MessageBoxW")]
    static extern int MessageBoxW(nint window, string text, string caption, uint type);

    const uint IconWarning = 0x30, TopMost = 0x40000;

    /// <summary>A message box that waits for its OK, as a Windows program that could not start shows.</summary>
    static bool MessageBox(string title, string message) => MessageBoxW(0, title + "\n\n" + message, WindowTitle, IconWarning | TopMost) != 0;
}

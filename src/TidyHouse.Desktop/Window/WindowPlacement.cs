using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace TidyHouse.Desktop.Window;

/// <summary>A rectangle of the desktop, in screen units, origin at the top left of the first monitor.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(long x, long y) => x >= X && x < (long)X + Width && y >= Y && y < (long)Y + Height;
}

/// <summary>Where the window opens and what it leaves in the store for the next start: its last size and
/// place as a window (not as full screen), and whether it was full screen.</summary>
public static class WindowPlacement
{
    /// <summary>1 for full screen, 0 (or no key) for a window; the settings panel writes it too.</summary>
    public const string FullScreenKey = "FullScreen";
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY";

    public const int DefaultWidth = 1360, DefaultHeight = 768;

    /// <summary>The size to open at: the one asked for on the command line, else the one the last run
    /// ended with, else the default. A stored size that is no size (0 or below) is said on
    /// <paramref name="log"/> and left for the default.</summary>
    public static (int Width, int Height) StartSize(int? width, int? height, Store? store, Action<string>? log = null)
    {
        if (width is > 0 && height is > 0) return (width.Value, height.Value);
        if (store != null && store.HasKey(WidthKey) && store.HasKey(HeightKey))
        {
            int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
            if (w > 0 && h > 0) return (w, h);
            log?.Invoke($"window: the size {w}×{h} kept from the last run is no size; opening at {DefaultWidth}×{DefaultHeight}");
        }
        return (DefaultWidth, DefaultHeight);
    }

    /// <summary>The top-left corner the last run left its window at, if any.</summary>
    public static (int X, int Y)? RememberedPosition(Store? store) =>
        store != null && store.HasKey(XKey) && store.HasKey(YKey) ? (store.GetInt(XKey), store.GetInt(YKey)) : null;

    /// <summary>Stores the window's size and place in one save, so that a kill never leaves half of them.</summary>
    public static void Remember(Store store, ScreenRect window) =>
        store.SetInts((WidthKey, window.Width), (HeightKey, window.Height), (XKey, window.X), (YKey, window.Y));

    /// <summary>The size the window is created at, before its monitors can be asked: the size wanted, held
    /// between the minimum and the largest of <paramref name="screens"/> (a window far larger than the screen
    /// stops the window system, and the graphics driver with it). With no screen known beforehand it opens at
    /// most at the default size; once open it is sized onto its monitor (<see cref="Place"/>).</summary>
    public static (int Width, int Height) OpeningSize((int Width, int Height) wanted, IReadOnlyList<ScreenRect> screens,
        int minWidth, int minHeight)
    {
        var most = screens.Count > 0 ? Largest(screens) : new ScreenRect(0, 0, DefaultWidth, DefaultHeight);
        return (Math.Clamp(wanted.Width, Math.Min(minWidth, most.Width), most.Width),
            Math.Clamp(wanted.Height, Math.Min(minHeight, most.Height), most.Height));
    }

    /// <summary>The screen of the largest area.</summary>
    public static ScreenRect Largest(IReadOnlyList<ScreenRect> screens) =>
        screens.MaxBy(s => (long)s.Width * s.Height);

    /// <summary>What can be known of the screens before the window opens: on X11 the display's screen,
    /// which spans every monitor (so it is at least as large as the largest); elsewhere nothing.</summary>
    public static unsafe IReadOnlyList<ScreenRect> ScreensBeforeOpening()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return [];
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return [];
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
            return [];
        nint display;
        using (new QuietStandardError()) display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) return [];
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        int w = ((delegate* unmanaged<nint, int, int>)displayWidth)(display, screen);
        int h = ((delegate* unmanaged<nint, int, int>)displayHeight)(display, screen);
        ((delegate* unmanaged<nint, int>)close)(display);
        return w > 0 && h > 0 ? [new ScreenRect(0, 0, w, h)] : [];
    }

    /// <summary>Puts a window of the given size on a monitor: the monitor under the middle of its
    /// remembered place, else <paramref name="fallback"/>. A window larger than that monitor is made to fit
    /// it (never below the minimum size unless the monitor itself is smaller), a remembered place is moved
    /// just enough to have the whole window on the monitor, and a window with no remembered place on any
    /// monitor is centred.</summary>
    public static ScreenRect Place(int width, int height, (int X, int Y)? remembered, IReadOnlyList<ScreenRect> monitors,
        int fallback, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return new ScreenRect(remembered?.X ?? 0, remembered?.Y ?? 0, Math.Max(minWidth, width), Math.Max(minHeight, height));
        int index = -1;
        if (remembered is { } at)
        {
            long cx = at.X + (long)width / 2, cy = at.Y + (long)height / 2;
            for (int i = 0; i < monitors.Count && index < 0; i++)
                if (monitors[i].Contains(cx, cy)) index = i;
        }
        bool placed = index >= 0;
        var m = monitors[placed ? index : Math.Clamp(fallback, 0, monitors.Count - 1)];
        int w = Math.Clamp(width, Math.Min(minWidth, m.Width), m.Width);
        int h = Math.Clamp(height, Math.Min(minHeight, m.Height), m.Height);
        int x, y;
        if (placed)
        {
            x = Math.Clamp(remembered!.Value.X, m.X, m.X + m.Width - w);
            y = Math.Clamp(remembered.Value.Y, m.Y, m.Y + m.Height - h);
        }
        else
        {
            x = m.X + (m.Width - w) / 2;
            y = m.Y + (m.Height - h) / 2;
        }
        return new ScreenRect(x, y, w, h);
    }
}

/// <summary>Keeps the open window in step with the store: places it at start, goes full screen and back
/// when the stored "FullScreen" changes or F11 is pressed, follows its size and place while it is a window,
/// and writes them back when it closes. Without a store it only toggles.</summary>
sealed class WindowKeeper(Store? store, GameLog log)
{
    bool fullScreen;
    int seen = int.MinValue; // the stored "FullScreen" last acted on
    ScreenRect windowed;
    ScreenRect? largest; // the largest monitor: the window is never let grow past it
    bool heldLogged;

    /// <summary>Call right after the (hidden) window opened at <paramref name="width"/>×<paramref name="height"/>:
    /// moves and sizes it onto a monitor, shows it with its icon and goes full screen when the store says so,
    /// unless a size was asked for on the command line (<paramref name="sizeAskedFor"/>).</summary>
    public void Open(int width, int height, bool sizeAskedFor)
    {
        if (sizeAskedFor && store != null) seen = store.GetInt(WindowPlacement.FullScreenKey);
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(new ScreenRect((int)p.X, (int)p.Y, mw, mh));
        }
        windowed = WindowPlacement.Place(width, height, WindowPlacement.RememberedPosition(store), monitors,
            Raylib.GetCurrentMonitor(), WindowHost.MinWidth, WindowHost.MinHeight);
        if (windowed.Width != width || windowed.Height != height)
            log.Write($"window: {width}×{height} does not fit the screen, opened at {windowed.Width}×{windowed.Height}");
        Raylib.SetWindowMinSize(Math.Min(WindowHost.MinWidth, windowed.Width), Math.Min(WindowHost.MinHeight, windowed.Height));
        if (monitors.Count > 0)
        {
            largest = WindowPlacement.Largest(monitors);
            Raylib.SetWindowMaxSize(largest.Value.Width, largest.Value.Height);
        }
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        Raylib.SetWindowPosition(windowed.X, windowed.Y);
        SetIcon();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Follow(fullScreenKey: false);
    }

    /// <summary>Once a frame: F11 flips full screen and writes it to the store; a stored value changed by
    /// anyone else (the settings panel) is applied; while it is a plain window its size and place are noted.</summary>
    public void Follow(bool fullScreenKey)
    {
        bool want = fullScreen;
        if (store != null && store.GetInt(WindowPlacement.FullScreenKey) is var stored && stored != seen)
        {
            seen = stored;
            want = stored > 0; // held to 0 or 1, as the settings panel reads it
        }
        if (fullScreenKey)
        {
            want = !fullScreen;
            seen = want ? 1 : 0;
            store?.SetInt(WindowPlacement.FullScreenKey, seen);
        }
        if (want != fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreen = want;
            log.Write(want ? "window: full screen" : "window: back to a window");
            return;
        }
        HoldWithinTheScreen();
        if (fullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) windowed = new ScreenRect((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>A window made larger than the largest monitor (by a window manager that ignores the largest
    /// size asked for, or a program that resizes it) is brought back to that size before anything is drawn
    /// at the larger one: the graphics driver cannot draw a screen of 32767×32767. The new size is waited for
    /// (a few milliseconds), so that this frame is drawn and laid out at it.</summary>
    void HoldWithinTheScreen()
    {
        if (largest is not { } most) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= most.Width && h <= most.Height) return;
        if (!heldLogged) log.Write($"window: resized to {w}×{h}, past the screen; held at {Math.Min(w, most.Width)}×{Math.Min(h, most.Height)}");
        heldLogged = true;
        Raylib.SetWindowSize(Math.Min(w, most.Width), Math.Min(h, most.Height));
        for (int tries = 0; tries < 100 && (Raylib.GetScreenWidth() > most.Width || Raylib.GetScreenHeight() > most.Height); tries++)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>Writes the window's last size and place as a window; call before it closes.</summary>
    public void Close()
    {
        if (store != null && windowed.Width > 0 && windowed.Height > 0) WindowPlacement.Remember(store, windowed);
    }

    /// <summary>The icon beside the program (icon/tidy-house-*.png), in every size there is.</summary>
    unsafe void SetIcon()
    {
        var images = new List<Image>();
        foreach (var size in new[] { 256, 128, 48 })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "icon", $"tidy-house-{size}.png");
            if (!File.Exists(path)) continue;
            var image = Raylib.LoadImage(path);
            if (image.Width <= 0) continue;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (images.Count == 0)
        {
            log.Write($"window: no icon found in {Path.Combine(AppContext.BaseDirectory, "icon")}");
            return;
        }
        var array = images.ToArray();
        fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
    }
}

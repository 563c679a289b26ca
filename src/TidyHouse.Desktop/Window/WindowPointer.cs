using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TidyHouse.Desktop.Window;

/// <summary>Reads the window's pointer (the left mouse button) into the engine's input
/// (<see cref="Engine.Input"/>, which hands it to the game one frame at a time). Raylib only keeps
/// the button's state at each drawn frame, so a quick click whose press and release both come between two
/// frames would never be seen; where the window library lets us, the window system's own button callback
/// is chained (Raylib's keeps running first) and every press and release goes in as it arrives. Elsewhere
/// the button is read once per drawn frame, with the first touch standing in for it.</summary>
public sealed unsafe class WindowPointer : IDisposable
{
    // GLFW's mouse-button callback: (window, button, action, modifiers)
    static delegate* unmanaged<nint, int, int, int, void> chained;
    static WindowPointer? listening;

    readonly delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setCallback;
    readonly nint window;
    bool polledDown;
    bool ignoring;
    Vector2 last = new(float.NaN, float.NaN);

    /// <summary>What goes into the engine.</summary>
    public ScreenPointer Events { get; }

    /// <summary>True when every press and release is seen as it arrives; false when the button is read once
    /// per drawn frame.</summary>
    public bool Queued { get; }

    /// <summary>Call after the window is open. <paramref name="note"/> says which way the pointer is read.</summary>
    public WindowPointer(InputRouter input, Action<string> note)
    {
        Events = new ScreenPointer(input);
        if (TryFindCallbackSetter(out var set, out var current, out var why) && current() is var w && w != 0)
        {
            setCallback = set;
            window = w;
            listening = this;
            chained = set(w, &OnButton);
            Queued = true;
        }
        else
        {
            note($"window: mouse presses are read once per drawn frame ({(why == "" ? "no window to listen to" : why)}); " +
                 "a click quicker than a frame may be missed");
        }
    }

    /// <summary>Takes in what the pointer did since the last call (the button's events came in while the
    /// window library read the window system's events, at the end of the last drawn frame). While
    /// <paramref name="ignored"/>, nothing goes in: the game is being played by something else.</summary>
    public void Collect(bool ignored)
    {
        Events.Screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool down;
        Vector2 at;
        if (Queued)
        {
            down = false;
            at = Position();
        }
        else
        {
            bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
            int touches = Raylib.GetTouchPointCount();
            down = mouse || touches > 0;
            at = touches > 0 && !mouse ? ToPixels(Raylib.GetTouchPosition(0)) : Position();
        }
        ignoring = ignored;
        if (ignored)
        {
            polledDown = down;
            last = at;
            return;
        }
        if (!Queued && down != polledDown)
        {
            polledDown = down;
            if (down) Events.Press(at);
            else Events.Release(at);
        }
        else if (at != last) Events.Move(at);
        last = at;
    }

    public void Dispose()
    {
        if (!Queued || listening != this) return;
        setCallback(window, chained);
        listening = null;
        chained = null;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (chained != null) chained(window, button, action, mods);
        try
        {
            // left button only; GLFW says 1 for a press and 0 for a release
            if (listening is not { } me || me.ignoring || button != 0 || action is not (0 or 1)) return;
            var at = Position();
            if (action == 1) me.Events.Press(at);
            else me.Events.Release(at);
            me.last = at;
        }
        catch (Exception)
        {
            // nothing may escape into the window library
        }
    }

    /// <summary>The mouse in framebuffer pixels (it comes in window units; drawing is in pixels).</summary>
    static Vector2 Position() => ToPixels(Raylib.GetMousePosition());

    static Vector2 ToPixels(Vector2 at)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0) at *= new Vector2((float)Raylib.GetRenderWidth() / sw, (float)Raylib.GetRenderHeight() / sh);
        return at;
    }

    /// <summary>Finds GLFW's glfwSetMouseButtonCallback and glfwGetCurrentContext in the Raylib library: as
    /// exports where it has them, else (Linux) in its symbol table.</summary>
    static bool TryFindCallbackSetter(
        out delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> set,
        out delegate* unmanaged<nint> current, out string why)
    {
        set = null;
        current = null;
        why = "";
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
        {
            why = "the window library could not be found again";
            return false;
        }
        if (NativeLibrary.TryGetExport(library, "glfwSetMouseButtonCallback", out var s)
            && NativeLibrary.TryGetExport(library, "glfwGetCurrentContext", out var c))
        {
            set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)s;
            current = (delegate* unmanaged<nint>)c;
            return true;
        }
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
        {
            why = "the window library does not say where its button callback is";
            return false;
        }
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow) || !TryLocate(initWindow, out var path, out var loadedAt))
        {
            why = "the window library's file could not be found";
            return false;
        }
        var found = ElfSymbols.Find(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        if (found == null || !found.TryGetValue("InitWindow", out var init) || !found.TryGetValue("glfwSetMouseButtonCallback", out var setAt)
            || !found.TryGetValue("glfwGetCurrentContext", out var currentAt))
        {
            why = $"{Path.GetFileName(path)} has no symbol table naming its button callback";
            return false;
        }
        if (loadedAt + (nint)init != initWindow)
        {
            why = $"{Path.GetFileName(path)} on disk is not the library that was loaded";
            return false;
        }
        set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(loadedAt + (nint)setAt);
        current = (delegate* unmanaged<nint>)(loadedAt + (nint)currentAt);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName, LoadedAt, SymbolName, SymbolAt;
    }

    /// <summary>The file and load address of the library holding <paramref name="address"/> (dladdr).</summary>
    static bool TryLocate(nint address, out string path, out nint loadedAt)
    {
        path = "";
        loadedAt = 0;
        foreach (var name in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(name, out var libc)) continue;
            if (!NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return false;
            path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
            loadedAt = info.LoadedAt;
            return path != "" && File.Exists(path);
        }
        return false;
    }
}

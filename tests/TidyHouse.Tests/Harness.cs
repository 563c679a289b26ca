using System.Numerics;
using System.Runtime.InteropServices;

namespace TidyHouse.Tests;

/// <summary>Small helpers to build scenes in code, drive frames and start the helper programs.</summary>
static class Harness
{
    public static void Frames(this Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Step();
    }

    /// <summary>A world object with a sprite and a fitted box collider at a position.</summary>
    public static GameObject Box(this Engine e, string name, float x, float y, float size = 1, GameObject? parent = null, int order = 0)
    {
        var o = e.CreateObject(name, parent);
        o.Position = new Vector3(x, y, 0);
        o.Add(new Sprite { Size = new Vector2(size, size), SortingOrder = order });
        o.AddBoxCollider();
        return o;
    }

    /// <summary>Runs the listeners of the button at <paramref name="path"/> in their order, as its click
    /// does, whatever the button's state: a room's flow is what its buttons' listeners do.</summary>
    public static void Click(this Engine e, string path)
    {
        foreach (var listener in e.Find(path)!.Get<Button>()!.Listeners) listener();
    }

    /// <summary>The screen pixel of a world point.</summary>
    public static Vector2 Screen(this Engine e, float x, float y) => e.Camera.WorldToScreen(new Vector3(x, y, 0));

    /// <summary>The dotnet program running these tests, to start the small helper programs with.</summary>
    internal static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host is in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}

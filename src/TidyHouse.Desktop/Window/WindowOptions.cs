
namespace TidyHouse.Desktop.Window;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    /// <summary>The scenes folder: pictures and sounds are paths under it ("art/common/hand.svg").</summary>
    public required string ScenesDirectory { get; init; }

    /// <summary>Waits for the check of the first scene's file, which runs while the window opens: the one-line
    /// reason when it cannot be read (the window is then never shown, and the run is refused even where
    /// there is no display), else null.</summary>
    public Func<string?>? FirstSceneRefusal { get; init; }

    /// <summary>The user's data folder: rasterised pictures are kept under its <c>cache/art/</c>, and F12
    /// saves screenshots into it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The window's size when it opens; when not given, the size the last run ended with (kept in
    /// the store), else 1360×768.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }

    /// <summary>With <see cref="Frames"/>: after that many simulated frames, save the screen here as a PNG
    /// and quit (--screenshot FILE --frames N).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Quit after this many simulated frames (saving <see cref="ScreenshotPath"/> if given);
    /// null runs until the window is closed. With a screenshot path and no count, one frame.</summary>
    public int? Frames { get; init; }

    /// <summary>Play sounds through the audio device; off, the game is silent.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>The in-house advertisements to show, if any.</summary>
    public IAdPresenter? Ads { get; init; }

    /// <summary>Called after every simulated frame, for services that follow the frames.</summary>
    public Action<Engine>? AfterFrame { get; init; }

    /// <summary>While this says so, the window's pointer is not passed to the game (it is being played by a
    /// script or by itself); the keys still are.</summary>
    public Func<bool>? PointerIgnored { get; init; }

    /// <summary>Asked once a frame: true when the game was started again and the window should come to the
    /// front (restored if minimised, and focused).</summary>
    public Func<bool>? FrontRequested { get; init; }

    /// <summary>Draw as fast as possible instead of at 60 frames a second (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Write every drawn frame, one a line, to this file at the end (for measuring): the number of
    /// the simulated frame it shows and the milliseconds since the frame drawn before it.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Write the drawings of every frame drawn to this file, with the pixel sizes of their textures
    /// (for the benchmark's bare program to draw the same frames).</summary>
    public string? DrawListPath { get; init; }

    /// <summary>Also write the sound mix that the window plays to this WAV file.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Pixels of picture textures kept at most; the least recently used go first.</summary>
    public long TexturePixelBudget { get; init; } = 48L << 20;
}

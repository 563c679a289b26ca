namespace TidyHouse.Desktop;

/// <summary>Every exit code the program returns, each meaning one thing (README.md lists them for players
/// and scripts). Every code but <see cref="Done"/> comes with one line on standard error saying why.</summary>
public static class ExitCodes
{
    /// <summary>A normal end: the window was closed, the game quit, a limit of the run was reached, or
    /// --help / --version printed.</summary>
    public const int Done = 0;

    /// <summary>The run ended without what it was asked for: the scene of --until-scene, or the game seconds
    /// of --seconds (a game that stood paused), were not reached; in the window, the --screenshot picture
    /// could not be saved.</summary>
    public const int NotReached = 1;

    /// <summary>Refused before or during the run: a bad command line, an unreadable or bad input script, a
    /// first scene that does not load, a script step whose object is not there (a tap, a hold, an
    /// "autoplay until" that never shows it), a dump that cannot be written.</summary>
    public const int Refused = 2;

    /// <summary>--autoplay: the player was stuck, with nothing to act on and nothing under way.</summary>
    public const int Stuck = 3;

    /// <summary>The window cannot be opened: no display (DISPLAY unset, or one that does not answer), or the
    /// window library cannot be loaded.</summary>
    public const int NoDisplay = 4;

    /// <summary>A headless run on a data folder that another copy of the game has: it does not play beside
    /// it. (A second start in the window ends with <see cref="Done"/>, having brought the first window to
    /// the front or said that the game is already open.)</summary>
    public const int AlreadyRunning = 5;
}

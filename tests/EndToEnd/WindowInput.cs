namespace Flagfall.EndToEnd.Tests;

/// <summary>Mouse and keys for one game window through xdotool, in view pixels (the window's top-left is 0, 0).</summary>
/// <remarks>raylib samples input once a frame, so buttons are held at least 80 ms and moves come 20 ms apart.</remarks>
internal sealed class WindowInput
{
    private readonly WindowDisplay _display;
    private readonly string _window;
    private readonly int _left;
    private readonly int _top;

    public WindowInput(WindowDisplay display, string window)
    {
        _display = display;
        _window = window;
        var shell = display.Xdotool("getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        _left = Value("X");
        _top = Value("Y");
    }

    /// <summary>Waits for the window ("Flagfall") of <paramref name="game"/> to show on <paramref name="display"/> and
    /// wraps it; on a shared display another Flagfall window (a player's) is not taken for it.</summary>
    public static WindowInput Find(WindowDisplay display, GameProcess game)
    {
        // A private Xvfb holds this game's window alone; on a shared display the window must also carry the game's pid.
        string[] search = display.IsShared
            ? ["search", "--sync", "--onlyvisible", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Flagfall$"]
            : ["search", "--sync", "--onlyvisible", "--name", "^Flagfall$"];
        return new(display, display.Xdotool(search).Split('\n')[0].Trim());
    }

    public void MoveTo((int X, int Y) at) => _display.Xdotool("mousemove", $"{_left + at.X}", $"{_top + at.Y}");

    public void Click((int X, int Y) at)
    {
        MoveTo(at);
        Thread.Sleep(80);
        _display.Xdotool("mousedown", "1");
        Thread.Sleep(80);
        _display.Xdotool("mouseup", "1");
        Thread.Sleep(80);
    }

    /// <summary>Presses at the first point, moves through the others in small steps, releases at the last.</summary>
    public void Drag(IReadOnlyList<(int X, int Y)> path, int stepsPerLeg = 5)
    {
        MoveTo(path[0]);
        Thread.Sleep(60);
        _display.Xdotool("mousedown", "1");
        Thread.Sleep(80);
        for (var leg = 1; leg < path.Count; leg++)
        {
            var (fx, fy) = path[leg - 1];
            var (tx, ty) = path[leg];
            for (var i = 1; i <= stepsPerLeg; i++)
            {
                MoveTo((fx + (tx - fx) * i / stepsPerLeg, fy + (ty - fy) * i / stepsPerLeg));
                Thread.Sleep(20);
            }
        }
        Thread.Sleep(80);
        _display.Xdotool("mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>Presses the left button at <paramref name="at"/> and moves, holding it, through <paramref name="path"/>
    /// in small steps; <see cref="Release"/> lets go.</summary>
    public void PressAndMove((int X, int Y) at, IReadOnlyList<(int X, int Y)> path, int stepsPerLeg = 5)
    {
        MoveTo(at);
        Thread.Sleep(60);
        _display.Xdotool("mousedown", "1");
        Thread.Sleep(80);
        var from = at;
        foreach (var to in path)
        {
            for (var i = 1; i <= stepsPerLeg; i++)
            {
                MoveTo((from.X + (to.X - from.X) * i / stepsPerLeg, from.Y + (to.Y - from.Y) * i / stepsPerLeg));
                Thread.Sleep(20);
            }
            from = to;
        }
    }

    /// <summary>Lets go of the left button where the pointer is.</summary>
    public void Release()
    {
        Thread.Sleep(60);
        _display.Xdotool("mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>Holds <paramref name="key"/> across a few frames, then lets go.</summary>
    public void Key(string key)
    {
        _display.Xdotool("keydown", "--window", _window, key);
        Thread.Sleep(80);
        _display.Xdotool("keyup", "--window", _window, key);
    }
}

namespace Flagfall.EndToEnd.Tests;

/// <summary>The X display one window test runs on: the display the tests were started on when it works (DISPLAY set
/// and answering), otherwise a private Xvfb.</summary>
/// <remarks>
/// <para>Without either (or without xdotool) the test is skipped, except where window tests are required
/// (<c>FLAGFALL_WINDOW_TESTS=required</c>, which CI sets): there it fails and says what is missing.</para>
/// <para>Window tests on the shared display take turns (one game window and one mouse at a time); each private Xvfb
/// belongs to its test alone, so those run side by side.</para>
/// </remarks>
internal sealed class WindowDisplay : IDisposable
{
    public const string RequireVariable = "FLAGFALL_WINDOW_TESTS";

    private static readonly SemaphoreSlim SharedTurn = new(1, 1);
    private static readonly Lazy<bool> ExistingWorks = new(() => Works(System.Environment.GetEnvironmentVariable("DISPLAY")));

    private readonly XvfbDisplay? _private;
    private bool _holdsTurn;

    private WindowDisplay(string name, XvfbDisplay? privateDisplay, bool holdsTurn)
    {
        Name = name;
        _private = privateDisplay;
        _holdsTurn = holdsTurn;
    }

    /// <summary>The display name, for example ":0" or ":417".</summary>
    public string Name { get; }

    /// <summary>True when the test runs on the display it was started on rather than on an Xvfb of its own.</summary>
    public bool IsShared => _private is null;

    public IDictionary<string, string> Environment => new Dictionary<string, string> { ["DISPLAY"] = Name };

    /// <summary>What a window test does on this machine.</summary>
    public enum Plan { UseExisting, StartXvfb, Skip, Fail }

    /// <summary>The choice, from what the machine has: an existing display only counts when it answers.</summary>
    public static (Plan Plan, string? Reason) Choose(bool hasXdotool, bool existingWorks, bool hasXvfb, bool required)
    {
        string? missing = null;
        if (!hasXdotool) missing = "xdotool is not installed (the tests drive the window with it)";
        else if (existingWorks) return (Plan.UseExisting, null);
        else if (!hasXvfb) missing = "there is no working display (DISPLAY unset or not answering) and Xvfb is not installed";
        else return (Plan.StartXvfb, null);
        return required
            ? (Plan.Fail, $"window tests are required here ({RequireVariable}=required) but cannot run: {missing}")
            : (Plan.Skip, missing + " (.ci/run installs what is missing)");
    }

    public static bool Required =>
        string.Equals(System.Environment.GetEnvironmentVariable(RequireVariable), "required", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the display for one test, or skips or fails the test as <see cref="Choose"/> says.</summary>
    public static WindowDisplay Open()
    {
        var hasXdotool = Tool.Exists("xdotool");
        var (plan, reason) = Choose(hasXdotool, hasXdotool && ExistingWorks.Value, Tool.Exists("Xvfb"), Required);
        switch (plan)
        {
            case Plan.UseExisting:
                if (!SharedTurn.Wait(TimeSpan.FromMinutes(10)))
                    throw new TimeoutException("another window test held the shared display for 10 minutes");
                return new WindowDisplay(System.Environment.GetEnvironmentVariable("DISPLAY")!, null, holdsTurn: true);
            case Plan.StartXvfb:
                var xvfb = XvfbDisplay.Start();
                return new WindowDisplay(xvfb.Name, xvfb, holdsTurn: false);
            case Plan.Skip:
                throw new SkipException(reason!);
            default:
                throw new InvalidOperationException(reason);
        }
    }

    /// <summary>True when <paramref name="display"/> is set and an X server answers on it.</summary>
    public static bool Works(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return false;
        try
        {
            Tool.Run("xdotool", ["getdisplaygeometry"], new Dictionary<string, string> { ["DISPLAY"] = display }, timeoutMs: 5000);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public string Xdotool(params string[] args) => Tool.Run("xdotool", args, Environment);

    public void Dispose()
    {
        _private?.Dispose();
        if (_holdsTurn)
        {
            _holdsTurn = false;
            SharedTurn.Release();
        }
    }
}

using System.Diagnostics;
using System.Text;

namespace Flagfall.EndToEnd.Tests;

/// <summary>The built game started as a child process on a given display, with its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The game's executable next to this test assembly (the test project references the App).</summary>
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Flagfall.dll");

    public static GameProcess Start(IDictionary<string, string> environment, params string[] args) =>
        StartIn(AppContext.BaseDirectory, environment, args);

    /// <summary>Starts the game with <paramref name="workingDirectory"/> as its working folder (where F12 screenshots go).</summary>
    public static GameProcess StartIn(string workingDirectory, IDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(AppPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests click at places of the 540 × 960 view: the window must not fit itself to the test screen.
        if (!args.Contains("--window") && !args.Contains("sim")) { psi.ArgumentList.Add("--window"); psi.ArgumentList.Add("540x960"); }
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.Environment["ALSA_CONFIG_PATH"] = SilentAlsaConfig();
        return new GameProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>The game's process id (its window carries it).</summary>
    public int Id => _process.Id;

    /// <summary>True once the game has ended.</summary>
    public bool HasExited => _process.HasExited;

    public string Output { get { lock (_output) return _output.ToString(); } }

    public int WaitForExit(int timeoutMs = 60_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms; output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    // A null ALSA device: the game gets a working, silent audio device instead of ALSA noise.
    private static string SilentAlsaConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), "flagfall-e2e-alsa.conf");
        if (!File.Exists(path)) File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }

    /// <summary>Ends the game at once with SIGKILL (no clean-up runs) and waits until it is gone.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: false);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

using System.Diagnostics;
using System.Text;

namespace Flagfall.StoreTorture;

/// <summary>A child process whose standard output is collected line by line while it runs, killed with SIGKILL.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _errors = new();
    private readonly Task _reader;

    private ChildProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _reader = Task.Run(() =>
        {
            // Only whole lines count: a line cut off by the kill was never finished by the child.
            var reader = _process.StandardOutput;
            var line = new StringBuilder();
            int c;
            while ((c = reader.Read()) >= 0)
            {
                if (c != '\n') { line.Append((char)c); continue; }
                lock (_lines) { _lines.Add(line.ToString()); Monitor.PulseAll(_lines); }
                line.Clear();
            }
            lock (_lines) { Exited = true; Monitor.PulseAll(_lines); }
        });
    }

    public bool Exited { get; private set; }

    /// <summary>Starts a .NET program (an assembly path) with arguments.</summary>
    public static ChildProcess StartDotnet(string assembly, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        return new ChildProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start " + assembly));
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public string Errors { get { lock (_errors) return _errors.ToString(); } }

    /// <summary>Waits until a line starting with <paramref name="prefix"/> arrives; false when the child ended or the time passed.</summary>
    public bool WaitForLine(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].StartsWith(prefix, StringComparison.Ordinal)) return true;
                var left = deadline - DateTime.UtcNow;
                if (Exited || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>SIGKILL, then waits until every line the child wrote has been read.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
        _reader.Wait(10_000);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); } catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

namespace Flagfall.Bench;

/// <summary>The runtime settings this process runs under, read back from the runtime: the App's, from the file both
/// projects import (src/PlayerRuntime.props).</summary>
internal static class RuntimeLine
{
    public static string Describe()
    {
        var pgo = AppContext.GetData("System.Runtime.TieredPGO") is { } p ? p.ToString() : "(default: on)";
        var delay = AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs") is { } d ? d + " ms" : "(default: 100 ms)";
        var server = System.Runtime.GCSettings.IsServerGC ? "server" : "workstation";
        var loops = AppContext.GetData("System.Runtime.TieredCompilation.QuickJitForLoops") is { } q ? q.ToString() : "(default: true)";
        return $"runtime: TieredPGO {pgo}, call-counting delay {delay}, quick JIT for loops {loops}, {server} GC, .NET {Environment.Version} (the App's settings, src/PlayerRuntime.props)";
    }
}

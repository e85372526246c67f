namespace Flagfall.EndToEnd.Tests;

/// <summary>Screenshots of a running game taken with its F12 key (the game runs with --key-screenshots).</summary>
internal sealed class KeySnapshots(WindowInput input, string folder)
{
    private int _next;

    /// <summary>Presses F12 and returns the path of the picture once it is written.</summary>
    public string Take()
    {
        var path = Path.Combine(folder, $"screenshot{_next++:000}.png");
        input.Key("F12");
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists(path) && DateTime.UtcNow < until) Thread.Sleep(30);
        if (!File.Exists(path)) throw new TimeoutException($"F12 wrote no {Path.GetFileName(path)}");
        Thread.Sleep(150); // raylib writes the file in one go, but give the write a moment to finish
        return path;
    }
}

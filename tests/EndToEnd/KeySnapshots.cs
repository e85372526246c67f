namespace Flagfall.EndToEnd.Tests;

/// <summary>Screenshots of a running game taken with its F12 key (the game runs with --key-screenshots).</summary>
/// <remarks>The game numbers its pictures itself; a press that arrives before its window takes keys writes nothing,
/// so a picture is found as the next file the game writes, not by a number counted here.</remarks>
internal sealed class KeySnapshots(WindowInput input, string folder)
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>Presses F12 and returns the path of the picture it writes; presses again when a press writes nothing
    /// (the window not taking keys yet), for up to <paramref name="seconds"/>.</summary>
    public string Take(double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            input.Key("F12");
            var pressUntil = DateTime.UtcNow.AddSeconds(2);
            do
            {
                var written = Directory.GetFiles(folder, "screenshot*.png")
                    .Where(f => !_seen.Contains(f))
                    .OrderBy(f => f, StringComparer.Ordinal)
                    .FirstOrDefault();
                if (written is not null)
                {
                    _seen.Add(written);
                    Thread.Sleep(150); // raylib writes the file in one go, but give the write a moment to finish
                    return written;
                }
                Thread.Sleep(30);
            } while (DateTime.UtcNow < pressUntil);
            if (DateTime.UtcNow > until) throw new TimeoutException($"F12 wrote no picture in {seconds} s");
        }
    }

    /// <summary>Takes pictures until one satisfies <paramref name="test"/> or <paramref name="seconds"/> pass.</summary>
    public bool Until(Func<Screenshot, bool> test, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            using var view = new Screenshot(Take());
            if (test(view)) return true;
            Thread.Sleep(150);
        } while (DateTime.UtcNow < deadline);
        return false;
    }
}

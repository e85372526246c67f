/*
 * Builds the packages with dotnet publish and inspects the folders that come out. The Linux
 * package is also run on a display until it has drawn its frames, and its screenshot is searched
 * for the START button. The Windows and macOS ones are judged by their files and by the header of
 * their executable. Publish fails the test itself when the build does, so the checks after it look
 * at a finished folder, and everything is written below the temporary folder that Dispose removes.
 */
using System.Diagnostics;

namespace Flagfall.EndToEnd.Tests;

/// <summary>The package a player installs: a self-contained linux-x64 folder started by one executable, with the
/// desktop entry and the icon, that opens the lobby.</summary>
public class PublishedPackageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-package-").FullName;

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent holding Flagfall.sln, and
    /// throws once the root of the disk has been passed.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Flagfall.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Flagfall.sln above the tests");
    }

    private static void Publish(string runtime, string folder)
    {
        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each entry is passed as an argument of its own, so a path with spaces needs no quoting.
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "src", "App"), "-c", "Release", "-r", runtime, "--self-contained", "-o", folder, "-v", "quiet", "-nologo" })
            publish.ArgumentList.Add(a);
        using var p = Process.Start(publish)!;
        // Both streams are read in the background: neither pipe can fill up and stall the build,
        // and the time limit below starts counting at once.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "dotnet publish took over 5 minutes");
        Assert.True(p.ExitCode == 0, $"dotnet publish failed:\n{output.Result}\n{errors.Result}");
    }

    [SkippableFact]
    public void The_published_linux_folder_starts_by_its_one_executable_and_shows_the_lobby()
    {
        using var display = WindowDisplay.Open();
        var folder = Path.Combine(_work, "Flagfall");
        Publish("linux-x64", folder);
        foreach (var file in new[] { "Flagfall", "flagfall.png", "flagfall.desktop", "install-desktop-entry.sh", "libraylib.so", Path.Combine("assets", "world.json") })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"the package has no {file}");
        // Self-contained: the folder carries its own runtime, so no installed .NET is needed.
        Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")), "the package does not carry the .NET runtime");

        var shot = Path.Combine(_work, "lobby.png");
        var run = new ProcessStartInfo(Path.Combine(folder, "Flagfall")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The frame limit makes the game end by itself, and the screenshot is opened only after
        // that exit.
        foreach (var a in new[] { "--data-dir", Path.Combine(_work, "data"), "--frames", "300", "--screenshot", shot }) run.ArgumentList.Add(a);
        foreach (var (k, v) in display.Environment) run.Environment[k] = v;
        run.Environment["DOTNET_ROOT"] = "/nonexistent"; // it must not lean on an installed runtime
        using (var game = Process.Start(run)!)
        {
            var output = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(90_000), "the packaged game did not finish its frames");
            Assert.True(game.ExitCode == 0, $"the packaged game exited with {game.ExitCode}:\n{output.Result}");
        }
        using var picture = new Screenshot(shot);
        // The same colour range, point and threshold as in LobbyWait, so a change to the button's
        // look has to be made in both. For example (40, 130, 60) counts as the button's green,
        // while (40, 200, 60) is too bright.
        static bool StartGreen((int R, int G, int B) c) => c.G is > 100 and < 150 && c.R < 80 && c.B < 90;
        Assert.True(picture.Count(270, 585, 30, StartGreen) > 300, "the packaged game shows no START button");
    }

    // The Windows and macOS folders cannot be started here: they are checked for what starting them needs.
    [Theory]
    [InlineData("win-x64", "Flagfall.exe", "raylib.dll", "coreclr.dll")]
    [InlineData("osx-arm64", "Flagfall", "libraylib.dylib", "libcoreclr.dylib")]
    public void The_windows_and_macos_folders_hold_their_executable_raylib_the_runtime_and_the_assets(string runtime, string executable, string raylib, string coreclr)
    {
        var folder = Path.Combine(_work, runtime);
        Publish(runtime, folder);
        foreach (var file in new[] { executable, raylib, coreclr, "flagfall.png", Path.Combine("assets", "world.json"), Path.Combine("assets", "stages", "Stage34.json") })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"the {runtime} package has no {file}");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, "assets", "fonts")));
        Assert.False(File.Exists(Path.Combine(folder, "flagfall.desktop")), "a Linux desktop entry in the " + runtime + " package");
        // Only the one executable starts the game.
        var others = Directory.GetFiles(folder, "*.exe").Select(Path.GetFileName).Where(n => n is not ("Flagfall.exe" or "createdump.exe"));
        // createdump.exe is let through because the .NET runtime brings it along as its crash dump
        // helper. The macOS folder has no .exe to list, so there this check passes on an empty
        // list.
        Assert.Empty(others);
        var bytes = File.ReadAllBytes(Path.Combine(folder, executable));
        if (runtime.StartsWith("win", StringComparison.Ordinal))
        {
            // The PE header's subsystem: 2 opens a window only, 3 would open a console window beside the game.
            var pe = BitConverter.ToInt32(bytes, 0x3C);
            // The four bytes at 0x3C give the offset of the PE header. From there come 4 bytes of
            // signature, 20 of COFF header and 68 into the optional header, so a header at 128
            // puts the subsystem at 128 + 92 = 220.
            Assert.Equal(2, BitConverter.ToUInt16(bytes, pe + 4 + 20 + 68));
        }
        else Assert.Equal(0xFEEDFACFu, BitConverter.ToUInt32(bytes, 0)); // a 64-bit Mach-O program
    }

    public void Dispose()
    {
        // Runs after a failed test too; a folder that cannot be deleted is left behind and does
        // not turn the result into a failure.
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}

namespace Flagfall.App.Tests;

/// <summary>
/// A data folder that nothing on the machine uses: a fixed path such as /tmp/x can be a file left by anyone,
/// and the command line rightly refuses a data folder that names a file.
/// </summary>
internal static class UnusedDataFolder
{
    public static string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flagfall-app-tests-" + Guid.NewGuid().ToString("N"), "data");
}

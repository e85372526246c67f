namespace Flagfall.App;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args) => CommandLine.Invoke(args, AppRunner.Run);
}

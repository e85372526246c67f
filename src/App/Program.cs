namespace Flagfall.App;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Messages go to streams that may be closed or on a full disk: they never stop the game.
        Console.SetOut(new NeverThrowingWriter(Console.Out));
        Console.SetError(new NeverThrowingWriter(Console.Error));
        return CommandLine.Invoke(args, AppRunner.Run);
    }
}

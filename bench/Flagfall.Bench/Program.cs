using System.Reflection;

namespace Flagfall.Bench;

/// <summary>Runs one benchmark by name: `dotnet run -c Release --project bench/Flagfall.Bench -- physics|engine|render`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var names = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static) is not null)
            .ToDictionary(t => t.Name[..^"Bench".Length].ToLowerInvariant());
        if (args.Length == 0 || !names.TryGetValue(args[0].ToLowerInvariant(), out var bench))
        {
            Console.Error.WriteLine($"usage: Flagfall.Bench <{string.Join('|', names.Keys.Order())}> [options]");
            return 2;
        }
#if DEBUG
        Console.Error.WriteLine("warning: a Debug build; figures mean something only with -c Release");
#endif
        var result = bench.GetMethod("Run")!.Invoke(null, [args[1..]]);
        return result is int code ? code : 0;
    }
}

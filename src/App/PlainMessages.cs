using System.Text.RegularExpressions;

namespace Flagfall.App;

/// <summary>Turns the command-line parser's messages about values of the wrong kind into plain words.</summary>
internal static partial class PlainMessages
{
    [GeneratedRegex(@"^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)' as expected type '(?<type>[^']+)'\.?$")]
    private static partial Regex BadValue();

    /// <summary>"--frames takes a whole number, not 'abc'." for a bad number; any other message unchanged.</summary>
    public static string Of(string message)
    {
        var m = BadValue().Match(message);
        if (!m.Success) return message;
        var type = m.Groups["type"].Value;
        var kind = type.Contains("Int32") || type.Contains("Int64") ? "a whole number"
            : type.Contains("Double") || type.Contains("Single") || type.Contains("Decimal") ? "a number"
            : "another kind of value";
        return $"{m.Groups["option"].Value} takes {kind}, not '{m.Groups["value"].Value}'.";
    }
}

/*
 * Checks how Keys.Load fills the static key values from an environment lookup and a JSON file, and
 * that no key value reaches the log. Each test passes its own lookup function, so the machine's
 * real environment plays no part. Load replaces what an earlier call left behind, and a key that
 * is absent or refused reads as an empty string. Messages are read back through the runtime's
 * CapturingLog.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Core;

public sealed class KeysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder and
    /// no keys file leaks into the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("flagfall-keys-").FullName;

    // The stand-in services deliver on pool threads, and one may still append its line to the folder's event log as
    // a test ends (re-creating the file a delete has just removed): the folder goes once they are done.
    public void Dispose()
    {
        // Attempts 0 to 39 each wait 50 ms after an IOException, about two seconds in all. The
        // next failure no longer passes the filter and is thrown, so a folder that stays locked
        // fails the test.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(_dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 40)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>
    /// 40 + 40 + 6 = 86 characters, mixing letters, digits, underscore and hyphen. Load accepts
    /// this form, as it does the two constants below.
    /// </summary>
    private static readonly string Mediation = new string('a', 40) + new string('B', 40) + "0_-9zZ";
    private const string ApiKey = "abu011gfb563wvd065";
    private const string Secret = "0123456789abcdef0123456789ABCDEF";

    [Fact]
    public void Keys_come_from_the_environment_first_then_from_the_keys_file_and_are_never_logged()
    {
        using var rt = new Runtime();
        File.WriteAllText(Path.Combine(_dir, "pallora-keys.json"),
            $$"""{ "PALLORA_MEDIATION_KEY": "{{Mediation}}", "PALLORA_ATTRIBUTION_API_KEY": "fromfile0000000000", "PALLORA_ATTRIBUTION_SECRET_KEY": "{{Secret}}" }""");
        // The attribution API key is in both places with different values, so the result shows
        // which source wins. The other two are only in the file.
        var env = new Dictionary<string, string> { ["PALLORA_ATTRIBUTION_API_KEY"] = ApiKey };
        Keys.Load(rt, _dir, name => env.GetValueOrDefault(name));

        Assert.Equal(Mediation, Keys.PALLORA_MEDIATION_KEY);
        Assert.Equal(ApiKey, Keys.PALLORA_ATTRIBUTION_API_KEY);
        Assert.Equal(Secret, Keys.PALLORA_ATTRIBUTION_SECRET_KEY);
        Assert.Equal("PALLORA_MEDIATION_KEY: pallora-keys.json, PALLORA_ATTRIBUTION_API_KEY: environment, PALLORA_ATTRIBUTION_SECRET_KEY: pallora-keys.json",
            Keys.Describe());
        // Lines must be wholly empty: a successful load logs nothing, and the sources can be had
        // only by asking Describe, which gives names and no values.
        Assert.Empty(((CapturingLog)rt.Log).Lines);
    }

    [Fact]
    public void A_keys_file_outside_the_repository_can_be_named_and_a_missing_one_is_said()
    {
        using var rt = new Runtime();
        var elsewhere = Path.Combine(_dir, "secrets.json");
        File.WriteAllText(elsewhere, $$"""{ "PALLORA_MEDIATION_KEY": "{{Mediation}}" }""");
        Keys.Load(rt, dataDirectory: null, name => name == "PALLORA_KEYS_FILE" ? elsewhere : null);
        Assert.Equal(Mediation, Keys.PALLORA_MEDIATION_KEY);
        Assert.Equal("", Keys.PALLORA_ATTRIBUTION_API_KEY);

        var missing = Path.Combine(_dir, "nope.json");
        // The second Load names a file that does not exist. The mediation key read a moment ago
        // must go back to empty and not linger from the first call.
        Keys.Load(rt, null, name => name == "PALLORA_KEYS_FILE" ? missing : null);
        Assert.Equal("", Keys.PALLORA_MEDIATION_KEY);
        Assert.Contains($"keys: PALLORA_KEYS_FILE names {missing}, which does not exist", ((CapturingLog)rt.Log).Messages);
    }

    /// <summary>
    /// The first value is too short. The other two have the accepted length, 18 and 32 characters,
    /// and fail on one character: the "!" and the final "g", which is no hex digit.
    /// </summary>
    [Theory]
    [InlineData("PALLORA_MEDIATION_KEY", "too-short")]
    [InlineData("PALLORA_ATTRIBUTION_API_KEY", "abc123def456ghi78!")]
    [InlineData("PALLORA_ATTRIBUTION_SECRET_KEY", "0123456789abcdef0123456789abcdeg")]
    public void A_key_of_the_wrong_form_is_refused_naming_the_key_not_its_value(string name, string value)
    {
        using var rt = new Runtime();
        Keys.Load(rt, null, n => n == name ? value : null);
        var log = (CapturingLog)rt.Log;
        // The list holds exactly one message, so the two keys that are merely absent are passed
        // over in silence.
        Assert.Equal([$"keys: {name} from environment is not of the form the service issues; it is not used"], log.Messages);
        Assert.DoesNotContain(log.Messages, m => m.Contains(value));
        Assert.Equal("", name switch
        {
            "PALLORA_MEDIATION_KEY" => Keys.PALLORA_MEDIATION_KEY,
            "PALLORA_ATTRIBUTION_API_KEY" => Keys.PALLORA_ATTRIBUTION_API_KEY,
            _ => Keys.PALLORA_ATTRIBUTION_SECRET_KEY,
        });
    }

    [Fact]
    public void A_broken_keys_file_names_only_its_line_never_its_text()
    {
        using var rt = new Runtime();
        // The raw line break inside a quoted string makes the JSON invalid partway through the
        // value, the case where a parser's error text could carry part of a key.
        File.WriteAllText(Path.Combine(_dir, "pallora-keys.json"), "{ \"PALLORA_MEDIATION_KEY\": \"secret-value-" + "\n oops }");
        Keys.Load(rt, _dir, _ => null);
        var line = Assert.Single(((CapturingLog)rt.Log).Messages);
        Assert.StartsWith("keys: ", line);
        Assert.DoesNotContain("secret-value", line);
    }

    [Fact]
    public void The_whole_start_up_with_keys_at_debug_level_never_prints_one()
    {
        using var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings { logLevel = LogLevel.Debug });
        var env = new Dictionary<string, string>
        {
            ["PALLORA_MEDIATION_KEY"] = Mediation, ["PALLORA_ATTRIBUTION_API_KEY"] = ApiKey, ["PALLORA_ATTRIBUTION_SECRET_KEY"] = Secret,
        };
        PalloraHost.Install(rt, _dir, name => env.GetValueOrDefault(name));
        rt.Scenes.Register("First", _ => { });
        rt.Scenes.Load("First");
        // Passes the default start delay of about two seconds, after which start-up begins.
        rt.StepSeconds(2.1);
        Assert.True(rt.StepUntilSettled(() => Pallora.isInitialized));
        rt.StepSeconds(3);
        rt.NotifyQuitting();
        var everything = string.Join("\n", ((CapturingLog)rt.Log).Messages) + File.ReadAllText(Path.Combine(_dir, "events.jsonl"));
        // Proves that Debug output was really captured. Without it, the checks for missing keys
        // would also pass on an empty log.
        Assert.Contains("Log Level: Debug", everything);
        foreach (var key in new[] { Mediation, ApiKey, Secret }) Assert.DoesNotContain(key, everything);
    }
}

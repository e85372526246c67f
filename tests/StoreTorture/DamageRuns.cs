/*
 * Builds data folders in a temporary place, some damaged and some merely odd, and starts the
 * headless game on each to see how the store copes. Corpus lists the named cases, and RunFlips
 * makes its own by flipping bits of a real file. Both hand a folder-making action and the expected
 * outcome to Start, which returns null when all held or a sentence saying what went wrong, and the
 * callers only count and print those. Starts run one at a time, since the game is reached through
 * the static Managers. Within a start the order matters: make the folder, remember its bytes,
 * play, close the store, inspect the folder, then open it again.
 */
using System.Text;
using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher;

namespace Flagfall.StoreTorture;

/// <summary>One damaged or odd data folder: how to make it, and which of its entries are damage to be set aside.</summary>
internal sealed record DamageCase(string Name, Action<string> Make, string[] SetAside, bool ReadOnly = false, bool SaysSo = false);

/// <summary>What a series of damaged starts found.</summary>
internal sealed record DamageCounts(int Starts, int Failed)
{
    public bool Held => Failed == 0;
}

/// <summary>Starts the game on damaged and odd data folders: it must start every time, set each damaged entry aside
/// byte for byte with one log line naming it, save again, and open cleanly afterwards.</summary>
internal static class DamageRuns
{
    /// <summary>
    /// A store file in plain JSON with no checksum. It serves as the good backup beside damaged
    /// files and, as a live file, must itself load without a log line.
    /// </summary>
    private const string Good = """{ "format": 1, "int": { "Gold": 700, "Level": 3 }, "float": { "IncomeMulValue": 0.5625 }, "string": { "LastTime": "20261223101500" } }""";

    private static string LiveFile(string dir) => Path.Combine(dir, KeyValueStore.FileName);
    private static string Backup(string dir) => Path.Combine(dir, KeyValueStore.BackupFileName);

    /// <summary>
    /// Goes through the store's own writer, so the bytes carry a checksum, unlike Good. The
    /// callback runs before the writing, so whatever it adds or replaces is covered by that
    /// checksum.
    /// </summary>
    private static byte[] Written(Action<Dictionary<string, StoreValue>>? more = null)
    {
        var values = new Dictionary<string, StoreValue> { ["Gold"] = StoreValue.Of(700), ["Level"] = StoreValue.Of(3), ["LastTime"] = StoreValue.Of("20261223101500") };
        more?.Invoke(values);
        return StoreFileFormat.Write(values);
    }

    /// <summary>
    /// Only the live file is listed as set aside. A good backup lying beside it must therefore stay
    /// unmentioned, and a case with withBackup false has nothing to fall back on yet must still
    /// start.
    /// </summary>
    private static DamageCase Damaged(string name, byte[] bytes, bool withBackup = true) => new(name, dir =>
    {
        File.WriteAllBytes(LiveFile(dir), bytes);
        if (withBackup) File.WriteAllText(Backup(dir), Good);
    }, [KeyValueStore.FileName]);

    /// <summary>
    /// With nothing to set aside and both flags left false, Start accepts no log line at all from
    /// the store for such a folder.
    /// </summary>
    private static DamageCase Fine(string name, Action<string> make) => new(name, make, []);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Folder contents are written only when a case's Make runs, so the 200 MB text costs nothing
    /// until its turn. The byte arrays given to Damaged are built at once.
    /// </summary>
    public static IReadOnlyList<DamageCase> Corpus()
    {
        var written = Written();
        var text = Encoding.UTF8.GetString(written);
        // The checksum cases edit the written text and keep the old sum. They rely on the writer's
        // exact spelling, such as "Gold": 700 with one space: if that changed, Replace would find
        // nothing, the file would stay good and the case would fail for want of a log line. In "a
        // checksum cut short", 7 is the length of "sha256-" and 64 the hex digits of a SHA-256.
        var cases = new List<DamageCase>
        {
            Damaged("empty", []),
            Damaged("truncated to a tenth", written[..(written.Length / 10)]),
            Damaged("truncated to half", written[..(written.Length / 2)]),
            Damaged("truncated by one byte", written[..^2]),
            Damaged("zero bytes of a lost write", new byte[512]),
            Damaged("zeros over the end", [.. written[..(written.Length / 2)], .. new byte[written.Length / 2]]),
            Damaged("garbage", [0xFF, 0xFE, 0x00, 0x41, 0x7B, 0x22]),
            Damaged("plain text", Utf8("Gold = 700")),
            Damaged("an array", Utf8("[1, 2, 3]")),
            Damaged("a bare number", Utf8("700")),
            Damaged("no format field", Utf8("""{ "Gold": 700 }""")),
            Damaged("a later format", Utf8("""{ "format": 2, "int": {} }""")),
            Damaged("a section that is not an object", Utf8("""{ "format": 1, "int": [700] }""")),
            Damaged("an int that is text", Utf8("""{ "format": 1, "int": { "Gold": "700" } }""")),
            Damaged("an int with a fraction", Utf8("""{ "format": 1, "int": { "Gold": 7.5 } }""")),
            Damaged("an int with an exponent", Utf8("""{ "format": 1, "int": { "Gold": 7e2 } }""")),
            Damaged("an int too big", Utf8("""{ "format": 1, "int": { "Gold": 99999999999 } }""")),
            Damaged("a float that is a boolean", Utf8("""{ "format": 1, "float": { "Mul": true } }""")),
            Damaged("a float out of range", Utf8("""{ "format": 1, "float": { "Mul": 1e39 } }""")),
            Damaged("a string that is null", Utf8("""{ "format": 1, "string": { "Id": null } }""")),
            Damaged("a key in two sections", Utf8("""{ "format": 1, "int": { "Gold": 1 }, "string": { "Gold": "1" } }""")),
            Damaged("a section twice", Utf8("""{ "format": 1, "int": { "Gold": 1 }, "int": { "Level": 1 } }""")),
            Damaged("an unknown field", Utf8("""{ "format": 1, "ints": { "Gold": 1 } }""")),
            Damaged("too deep", Utf8("""{ "format": 1, "int": { "a": [[[[[[[[[[1]]]]]]]]]] } }""")),
            Damaged("bad UTF-8 in a key", [.. Utf8("{ \"format\": 1, \"int\": { \"Go"), 0xFF, .. Utf8("ld\": 700 } }")]),
            Damaged("bad UTF-8 in a text", [.. Utf8("{ \"format\": 1, \"string\": { \"Id\": \"a"), 0xC3, 0x28, .. Utf8("\" } }")]),
            Damaged("an overlong UTF-8 slash", [.. Utf8("{ \"format\": 1, \"string\": { \"Id\": \"a"), 0xC0, 0xAF, .. Utf8("\" } }")]),
            Damaged("a lone high surrogate", Utf8("""{ "format": 1, "string": { "Id": "\uD800" } }""")),
            Damaged("a lone low surrogate in a key", Utf8("""{ "format": 1, "int": { "\uDC00Gold": 1 } }""")),
            Damaged("UTF-16 text", Encoding.Unicode.GetBytes(Good)),
            Damaged("trailing garbage", [.. written, .. Utf8("}garbage")]),
            Damaged("a NUL in the middle", [.. written[..20], 0x00, .. written[21..]]),
            Damaged("a value changed under its checksum", Utf8(text.Replace("\"Gold\": 700", "\"Gold\": 701"))),
            Damaged("a key renamed under its checksum", Utf8(text.Replace("\"Level\"", "\"Lavel\""))),
            Damaged("a checksum in capitals", Utf8(text[..text.IndexOf("sha256-")] + text[text.IndexOf("sha256-")..].ToUpperInvariant().Replace("SHA256-", "sha256-"))),
            Damaged("a checksum cut short", Utf8(text.Replace(text.Substring(text.IndexOf("sha256-") + 7, 64), "abc"))),
            Damaged("a field after the checksum", Utf8(text.TrimEnd().TrimEnd('}') + ", \"int\": {} }")),
            Damaged("damaged with no backup", written[..(written.Length / 3)], withBackup: false),
            new("damaged with a damaged backup", dir => { File.WriteAllText(LiveFile(dir), "{ truncat"); File.WriteAllText(Backup(dir), "[]"); },
                [KeyValueStore.FileName, KeyValueStore.BackupFileName]),
            new("a folder named store.json", dir => { Directory.CreateDirectory(Path.Combine(LiveFile(dir), "inside")); File.WriteAllText(Backup(dir), Good); },
                [KeyValueStore.FileName]),
            new("a folder named store.json.bak", dir => { File.WriteAllBytes(LiveFile(dir), written); Directory.CreateDirectory(Backup(dir)); },
                [KeyValueStore.BackupFileName]),
            new("damaged with a folder as its backup", dir => { File.WriteAllText(LiveFile(dir), "{"); Directory.CreateDirectory(Backup(dir)); },
                [KeyValueStore.FileName, KeyValueStore.BackupFileName]),
            Fine("a folder named store.json.tmp", dir => { File.WriteAllBytes(LiveFile(dir), written); Directory.CreateDirectory(LiveFile(dir) + ".tmp"); }),
            Fine("a folder named like this process's temporary file", dir => { File.WriteAllBytes(LiveFile(dir), written); Directory.CreateDirectory(LiveFile(dir) + ".tmp-" + Environment.ProcessId); }),
            Fine("a stale temporary file from a kill", dir => { File.WriteAllBytes(LiveFile(dir), written); File.WriteAllBytes(LiveFile(dir) + ".tmp-99999", written[..10]); }),
            Fine("a file from before the checksum", dir => File.WriteAllText(LiveFile(dir), Good)),
            Fine("a hand edit with comments and a trailing comma", dir => File.WriteAllText(LiveFile(dir), "// mine\n" + Good.Replace("700 }", "700, }"))),
            Fine("a byte-order mark", dir => File.WriteAllBytes(LiveFile(dir), [0xEF, 0xBB, 0xBF, .. written])),
            new("only a backup", dir => File.WriteAllText(Backup(dir), Good), [], SaysSo: true),
            Fine("a 200 MB text", dir => File.WriteAllBytes(LiveFile(dir), Written(v => v["Big"] = StoreValue.Of(new string('y', 200_000_000))))),
            Fine("100,000 keys", dir => File.WriteAllBytes(LiveFile(dir), Written(v => { for (var i = 0; i < 100_000; i++) v["k" + i] = StoreValue.Of(i); }))),
            Fine("an empty key and odd characters", dir => File.WriteAllBytes(LiveFile(dir), Written(v => { v[""] = StoreValue.Of(1); v["tab\t\"quote\"\n"] = StoreValue.Of("\u0001✓ 🏝️"); }))),
            Fine("an empty folder", _ => { }),
            new("a folder as the lock file", dir => { File.WriteAllBytes(LiveFile(dir), written); Directory.CreateDirectory(Path.Combine(dir, KeyValueStore.LockFileName)); }, [], ReadOnly: true),
        };
        return cases;
    }

    public static DamageCounts RunCorpus(TextWriter report, bool includeHeavy = true)
    {
        var failed = 0;
        // The heavy case is recognised by the start of its name, so renaming it in Corpus would
        // bring it back into light runs. The returned count covers only the cases left after this
        // filter.
        var corpus = Corpus().Where(c => includeHeavy || !c.Name.StartsWith("a 200 MB")).ToList();
        foreach (var c in corpus)
        {
            // A log line is due when something is set aside, when the store must be read-only, or
            // when the case asks for one: "only a backup" sets nothing aside but must still be
            // reported.
            var problem = Start(c.Make, c.SetAside, c.SetAside.Length > 0 || c.ReadOnly || c.SaysSo, c.ReadOnly);
            if (problem is null) continue;
            failed++;
            report.WriteLine($"  {c.Name}: {problem}");
        }
        return new DamageCounts(corpus.Count, failed);
    }

    /// <summary>Flips every bit (or every <paramref name="stride"/>-th) of <paramref name="real"/> in turn and starts the game on each.</summary>
    public static DamageCounts RunFlips(byte[] real, int stride, TextWriter report)
    {
        var failed = 0;
        var starts = 0;
        // The stride must be at least 1, or the loop would not advance. A stride of 8 flips just
        // the lowest bit of each byte.
        for (var bit = 0; bit < real.Length * 8; bit += stride)
        {
            starts++;
            var flipped = (byte[])real.Clone();
            // Bits count from the lowest of each byte: bit 13 is byte 1, mask 1 << 5, so 0x20 is
            // toggled. The clone keeps the real bytes intact for the next round.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // No backup is written here, and the flipped file must be set aside even when the flip
            // leaves valid JSON, for example one digit turned into another.
            var problem = Start(dir => File.WriteAllBytes(LiveFile(dir), flipped), [KeyValueStore.FileName], true, false);
            if (problem is null) continue;
            failed++;
            // Prints the first 20 failures only, while the count goes on. The character shown is
            // the byte before the flip.
            if (failed <= 20) report.WriteLine($"  bit {bit} (byte {bit / 8} '{(char)real[bit / 8]}'): {problem}");
        }
        return new DamageCounts(starts, failed);
    }

    /// <summary>Makes a data folder, starts the game on it and checks what it did; null when all held, else what went wrong.</summary>
    private static string? Start(Action<string> make, string[] setAside, bool saysSo, bool readOnly)
    {
        var dir = Directory.CreateTempSubdirectory("flagfall-torture-damage-").FullName;
        try
        {
            make(dir);
            // Read before the store opens, because opening moves damaged entries away. A folder
            // gives null, as File.Exists is false for it, and the byte comparison further down
            // then skips it.
            var before = setAside.ToDictionary(n => n, n => File.Exists(Path.Combine(dir, n)) ? File.ReadAllBytes(Path.Combine(dir, n)) : null);
            var log = new CapturingLog();
            // The store is disposed at the end of this block, before the folder is inspected and
            // opened a second time.
            using (var store = KeyValueStore.Open(dir, log))
            {
                // The game gets a log of its own, so that its messages do not upset the exact
                // count of store lines. Only errors matter in this one.
                var gameLog = new CapturingLog();
                var headless = PlatformServices.Headless(1);
                var services = new PlatformServices
                {
                    Log = gameLog, Clock = headless.Clock, Random = headless.Random, Reachability = headless.Reachability,
                    Haptics = headless.Haptics, Urls = headless.Urls, Preferences = headless.Preferences, App = headless.App,
                };
                using (var runtime = new Runtime(new RuntimeOptions { Services = services, Store = store }))
                {
                    PalloraSettings.Use(new PalloraSettings());
                    GameBoot.Register(runtime);
                    runtime.Scenes.Load(nameof(Define.Scene.Game));
                    runtime.StepFrames(10);
                    if (Managers.Game.UI_GameScene is null) return "the game screen never came up";
                    var errors = gameLog.Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message).ToList();
                    if (errors.Count > 0) return "the game logged an error: " + errors[0];
                    // The batch closes at the end of this statement, so the gold has been handed
                    // to the store before the next check asks whether writing fails.
                    using (Managers.Data.BatchSaves()) Managers.Data.AddGold(true, 5);
                    if (store.IsWriteFailing) return "saving fails after the start";
                    // Checked both ways: a folder in place of the lock file must make the store
                    // read-only, and any other case must not.
                    if (store.IsReadOnly != readOnly) return readOnly ? "the store saves without a lock" : "the store is read-only";
                }
            }
            if (!saysSo && log.Lines.Count > 0) return "a good folder got a log line: " + log.Messages.First();
            // One line is due even when two entries are set aside, so with a damaged file and a
            // damaged backup that single line has to name both copies.
            if (saysSo && log.Lines.Count != 1)
                return $"{log.Lines.Count} log lines, not one: {string.Join(" / ", log.Messages)}";
            foreach (var name in setAside)
            {
                // Looks for folders as well as files, since either can be set aside. The pattern
                // for store.json does not catch copies of store.json.bak, whose names go on with
                // ".bak" before ".damaged-".
                var asides = Directory.GetFileSystemEntries(dir, name + ".damaged-*");
                if (asides.Length != 1) return $"{asides.Length} set-aside copies of {name}";
                // The entries found carry the full path, so the log line must contain that and not
                // just the file name.
                if (!log.Messages.First().Contains(asides[0], StringComparison.Ordinal)) return $"the log line does not name {asides[0]}";
                if (before[name] is { } bytes && !File.ReadAllBytes(asides[0]).AsSpan().SequenceEqual(bytes)) return $"the copy of {name} set aside is not byte for byte the damaged file";
            }
            var again = new CapturingLog();
            using (var store = KeyValueStore.Open(dir, again)) { }
            // A read-only case is excused, because the folder blocking its lock file is still
            // there at the second opening.
            if (!readOnly && again.Lines.Count > 0) return "the next start was not clean: " + again.Messages.First();
            return null;
        }
        catch (Exception e)
        {
            // An exception from making, playing or checking counts as this start's failure, so the
            // remaining cases still run.
            return $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            // A temporary folder that cannot be removed because of an I/O error is left behind and
            // does not change the result already found.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

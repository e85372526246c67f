/*
 * Tests the Assets registry of a Runtime in two areas: named assets, either registered or made on
 * demand by providers, and text or JSON settings read from a content folder on disk. The
 * constructor gives a test its own runtime and temporary directory, and Dispose removes both.
 * Failures are checked through the captured log, since loads return null instead of throwing.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Assets;

public sealed class AssetsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so files written by one case
    /// are not seen by another.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("flagfall-assets-");
    private readonly Runtime _rt = new();
    private readonly Flagfall.Engine.Assets _assets;

    public AssetsTests()
    {
        _assets = Flagfall.Engine.Assets.Of(_rt);
        _assets.ContentRoot = Path.Combine(_dir.FullName, "assets");
        Directory.CreateDirectory(Path.Combine(_assets.ContentRoot, "stages"));
        // A real file just outside the content root. The escaping paths below point at something
        // that exists, so a null result cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(_dir.FullName, "secret.txt"), "outside the content folder");
    }

    public void Dispose()
    {
        _rt.Dispose();
        _dir.Delete(recursive: true);
    }

    private CapturingLog Log => (CapturingLog)_rt.Log;

    /// <summary>
    /// Writes below the content root. Only the "stages" folder is created beforehand, so a path
    /// into another subfolder would throw.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_assets.ContentRoot, relative), text);

    [Fact]
    public void A_name_holds_one_asset_whatever_its_type_and_registering_again_replaces_it()
    {
        var prefab = new Prefab("SwordMan", _ => { });
        var controller = new AnimatorController("SceneTrasitionAnimator");
        _assets.Register("SwordMan", prefab);
        _assets.Register("SceneTrasitionAnimator", controller);

        Assert.Same(prefab, _assets.Load<Prefab>("SwordMan"));
        // Loading by a base type finds the asset too, while an unrelated type, an unknown name and
        // an empty name give null. None of these misses is logged, as the empty log at the end
        // shows.
        Assert.Same(prefab, _assets.Load<object>("SwordMan"));
        Assert.Null(_assets.Load<AnimatorController>("SwordMan"));
        Assert.Null(_assets.Load<Prefab>("SpearMan"));
        Assert.Null(_assets.Load<Prefab>(""));
        Assert.True(_assets.Contains("SwordMan"));
        Assert.False(_assets.Contains("SpearMan"));

        var clip = AudioClip.Silence("SwordMan", 1f);
        // The type is not part of the key: the clip takes the prefab's place, so loading the name
        // as a Prefab now gives null.
        _assets.Register("SwordMan", clip);
        Assert.Null(_assets.Load<Prefab>("SwordMan"));
        Assert.Same(clip, _assets.Load<AudioClip>("SwordMan"));
        Assert.Equal(["SceneTrasitionAnimator", "SwordMan"], _assets.Names.Order());
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Providers_are_asked_in_order_for_unregistered_names_and_what_they_make_is_kept()
    {
        var asked = new List<string>();
        // Throws for every name it is asked about, to show that a failing provider is logged and
        // the next one is still tried.
        _assets.AddProvider(name => { asked.Add("broken:" + name); throw new InvalidOperationException("no such stage file"); });
        _assets.AddProvider(name =>
        {
            asked.Add("stages:" + name);
            return name.StartsWith("Stage", StringComparison.Ordinal) ? new Prefab(name, _ => { }) : null;
        });
        _assets.Register("SwordMan", new Prefab("SwordMan", _ => { }));

        var stage = _assets.Load<Prefab>("Stage7");
        Assert.Equal("Stage7", stage!.Name);
        Assert.Same(stage, _assets.Load<Prefab>("Stage7"));
        Assert.Null(_assets.Load<Sprite>("Stage7")); // kept as a prefab: another type gives none without asking again
        Assert.NotNull(_assets.Load<Prefab>("SwordMan"));
        Assert.Null(_assets.Load<Prefab>("Pointer"));
        Assert.Null(_assets.Load<Prefab>("Pointer")); // an unknown name is asked again
        // Stage7 is asked for once because the result is kept, and SwordMan never because it is
        // registered. Pointer is asked for twice because a miss is not remembered. The first
        // provider thus throws three times, which gives the three log messages below.
        Assert.Equal(["broken:Stage7", "stages:Stage7", "broken:Pointer", "stages:Pointer", "broken:Pointer", "stages:Pointer"], asked);
        Assert.True(_assets.Contains("Stage7"));
        Assert.Equal(3, Log.Messages.Count(m => m.Contains("could not be made: no such stage file")));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("stages/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("")]
    public void Paths_that_could_leave_the_content_folder_are_refused_with_one_error(string path)
    {
        // LoadText and LoadSettings must each refuse the path with one error, hence two lines. The
        // message quotes the path exactly as it was passed in.
        Assert.Null(_assets.LoadText(path));
        Assert.Null(_assets.LoadSettings<Stage>(path));
        Assert.Equal(2, Log.Lines.Count);
        Assert.All(Log.Lines, l => Assert.Equal(LogSeverity.Error, l.Severity));
        Assert.All(Log.Messages, m => Assert.StartsWith($"Refused asset path '{path}'", m));
    }

    [Fact]
    public void Text_and_settings_are_read_from_inside_the_content_folder()
    {
        // The sample has a comment, trailing commas and camelCase names on purpose: the settings
        // reader must accept all three and match them to the PascalCase properties.
        Write("stages/Stage7.json", """
            // designers may comment
            { "cameraSize": 7.5, "aiDelay": [1, 3], "camps": [ { "x": 1, "y": -2, "team": 1, "unit": "Sword" }, ], }
            """);
        Write("world.json", "{}");
        var stage = _assets.LoadSettings<Stage>("stages/Stage7.json");
        Assert.Equal(7.5f, stage!.CameraSize);
        Assert.Equal([1f, 3f], stage.AiDelay);
        Assert.Equal(new Camp(1, -2, 1, "Sword"), stage.Camps[0]);
        // A backslash works as a separator here, and the asset's name is the file name without
        // folder or extension.
        var text = _assets.LoadTextAsset("stages\\Stage7.json");
        Assert.Equal("Stage7", text!.Name);
        Assert.Contains("cameraSize", text.Text);
        Assert.Equal("{}", _assets.LoadText("./world.json"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_missing_file_is_one_error_naming_it()
    {
        Assert.Null(_assets.LoadSettings<Stage>("stages/Stage99.json"));
        Assert.Single(Log.Messages, m => m.StartsWith("Asset file 'stages/Stage99.json' was not found in "));
    }

    /// <summary>
    /// As a record it compares by value, so a test can check a whole camp with one Assert.Equal.
    /// </summary>
    public sealed record Camp(float X, float Y, int Team, string Unit);

    public sealed class Stage
    {
        public float CameraSize { get; set; }
        public float[] AiDelay { get; set; } = [];
        public List<Camp> Camps { get; set; } = new();
        /// <summary>
        /// Not nullable, so an explicit null in the JSON is reported as an error on this field;
        /// leaving the field out keeps the default.
        /// </summary>
        public string Ground { get; set; } = "grass";
    }

    [Theory]
    [InlineData("{ \"cameraSize\": 6,, }", "Bad settings file 'stages/Stage3.json': line 1: ")]
    [InlineData("{\n  \"camps\": [\n    { \"x\": \"left\", \"y\": 0, \"team\": 1, \"unit\": \"Bow\" }\n  ]\n}", "Bad settings file 'stages/Stage3.json': field $.camps[0].x, line 3: ")]
    [InlineData("{ \"ground\": null }", "Bad settings file 'stages/Stage3.json': field $.ground, line 1: ")]
    [InlineData("null", "Bad settings file 'stages/Stage3.json': it holds null, not Stage settings")]
    [InlineData("", "Bad settings file 'stages/Stage3.json': line 1: ")]
    public void A_bad_settings_file_is_one_error_naming_the_file_and_where_it_is_wrong(string json, string expectedStart)
    {
        Write("stages/Stage3.json", json);
        Assert.Null(_assets.LoadSettings<Stage>("stages/Stage3.json"));
        var line = Assert.Single(Log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.StartsWith(expectedStart, line.Message);
        Assert.DoesNotContain("Path:", line.Message);
    }
}

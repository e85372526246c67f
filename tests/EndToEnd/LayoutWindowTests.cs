using System.Text.Json;

namespace Flagfall.EndToEnd.Tests;

/// <summary>Screens of the real window read from two sides: the rectangles the game reports it laid out (--layout) and
/// the picture it drew (--screenshot) in the same frame. Nothing a player reads is covered, every button's text stands
/// out from its button, and no text is cut off or drawn under 14 pixels in the 540 × 960 view.</summary>
public class LayoutWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("flagfall-e2e-layout-").FullName;

    private sealed record Item(int Index, string Path, string Kind, float X, float Y, float W, float H, float Alpha, string? Control, string? Text, float FontPx, bool Clipped)
    {
        public string Name => Path[(Path.LastIndexOf('/') + 1)..];
        public float XMax => X + W;
        public float YMax => Y + H;
        public bool Overlaps(Item o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
        public bool Contains(Item o) => X <= o.X && Y <= o.Y && XMax >= o.XMax && YMax >= o.YMax;
        public override string ToString() => $"{Path} ({X:0},{Y:0} {W:0}×{H:0})";
    }

    private sealed record Frame(List<Item> Items, Screenshot Picture) : IDisposable
    {
        public Item One(string name) => Items.Single(i => i.Name == name);
        public IEnumerable<Item> Named(string name) => Items.Where(i => i.Name == name);
        public void Dispose() => Picture.Dispose();
    }

    /// <summary>Runs the game on a fresh data folder holding <paramref name="store"/> in <paramref name="mode"/> and
    /// returns what its last frame laid out and drew.</summary>
    private Frame Capture(string mode, string store, int frames)
    {
        using var display = WindowDisplay.Open();
        var dataDir = Directory.CreateDirectory(Path.Combine(_work, mode + "-data")).FullName;
        File.WriteAllText(Path.Combine(dataDir, "store.json"), store);
        var png = Path.Combine(_work, mode + ".png");
        var layout = Path.Combine(_work, mode + ".json");
        using (var game = GameProcess.Start(display.Environment, "--data-dir", dataDir, "--seed", "3", "--capture", mode,
                   "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--layout", layout))
            Assert.True(game.WaitForExit(90_000) == 0, "the game failed:\n" + game.Output);
        using var doc = JsonDocument.Parse(File.ReadAllText(layout));
        Assert.Equal(540, doc.RootElement.GetProperty("width").GetInt32());
        var items = new List<Item>();
        foreach (var e in doc.RootElement.GetProperty("items").EnumerateArray())
        {
            var r = e.GetProperty("rect");
            items.Add(new Item(items.Count, e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
                r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle(), e.GetProperty("color")[3].GetSingle(),
                e.TryGetProperty("control", out var c) ? c.GetString() : null,
                e.TryGetProperty("text", out var t) ? t.GetString() : null,
                e.TryGetProperty("fontPx", out var f) ? f.GetSingle() : 0f,
                e.TryGetProperty("clipped", out var cut) && cut.GetBoolean()));
        }
        return new Frame(items, new Screenshot(png));
    }

    private static string Store(int level, int gold, int? tryLevel = null) =>
        $$"""{ "format": 1, "int": { "FirstPlay": 1, "Level": {{level}}, "TryLevel": {{tryLevel ?? level}}, "Gold": {{gold}} }, "float": {}, "string": {} }""";

    // The camp parts a player reads, grouped by camp.
    private static List<(string Camp, Item Part)> CampParts(Frame f) =>
        f.Items.Where(i => i.Kind == "sprite" && i.Name is "Base" or "Weapon" or "TextBackground" && i.Path.Contains("/Camp"))
            .Select(i => (i.Path[..i.Path.LastIndexOf('/')], i)).ToList();

    [SkippableFact]
    public void From_level_five_the_win_panel_the_chart_the_caption_and_the_camps_keep_clear_of_each_other()
    {
        using var f = Capture("win", Store(level: 5, gold: 0), frames: 420);
        Assert.True(f.Items.Any(i => i.Name == "VictoryRVButton"), "the win panel did not show");

        var ticket = f.One("TicketTextBG");
        var chart = f.One("CounterImage");
        Assert.False(ticket.Overlaps(chart), $"the ticket counter {ticket} is drawn over the unit-counter card {chart}");

        var arrow = f.One("RulletArrow");
        var bonusTitle = f.One("BonusTitle");
        Assert.False(arrow.Overlaps(Glyphs(bonusTitle)), $"the roulette's arrow {arrow} runs into '{bonusTitle.Text}'");

        var parts = CampParts(f);
        Assert.True(parts.Select(p => p.Camp).Distinct().Count() >= 5, "the stage's camps were not reported");
        foreach (var camp in parts.GroupBy(p => p.Camp))
        {
            var plate = camp.Single(p => p.Part.Name == "TextBackground").Part;
            var badge = camp.Single(p => p.Part.Name == "Weapon").Part;
            Assert.False(plate.Overlaps(badge), $"the count plate covers the weapon badge: {plate} over {badge}");
        }
        var caption = f.One("LevelText");
        var words = CaptionWords(caption);
        var plates = f.Named("DifficultyPlate").ToList();
        foreach (var (camp, part) in parts)
        {
            Assert.False(chart.Overlaps(part), $"the counter chart {chart} covers {part}");
            Assert.False(words.Overlaps(part), $"'{caption.Text}' covers {part}");
            foreach (var plate in plates) Assert.False(plate.Overlaps(part), $"the difficulty plate {plate} covers {part}");
        }
        // The video bonus and "No thanks".
        ButtonTextsStandOut(f, atLeast: 2);
        EveryTextWhole(f);
    }

    [SkippableFact]
    public void The_lobby_says_which_level_start_plays_and_its_prices_and_buttons_read_clearly()
    {
        using var f = Capture("lobby", Store(level: 5, gold: 1000), frames: 240);
        var button = f.One("StartStageButton");
        var start = f.One("StartStageButtonLabel");
        var level = f.One("StartLevelText");
        Assert.Equal("START", start.Text);
        Assert.Equal("LEVEL 6", level.Text);
        Assert.True(button.Contains(Glyphs(level)) && button.Contains(Glyphs(start)), $"START's texts leave the button: {start}, {level} in {button}");
        Assert.False(Glyphs(start).Overlaps(Glyphs(level)), $"START and its level overlap: {start}, {level}");
        // START and the three upgrade prices at least.
        ButtonTextsStandOut(f, atLeast: 4);
        EveryTextWhole(f);
    }

    // The other screens a player meets: the defeat panel with its hint, the pause menu, the settings, the gold earned
    // while away and the question before leaving a stage.
    [SkippableTheory]
    [InlineData("lose", 420)]
    [InlineData("pause", 300)]
    [InlineData("settings", 240)]
    [InlineData("offline", 240)]
    [InlineData("exit", 300)]
    public void Every_screen_draws_its_texts_whole_at_14_pixels_or_more_and_its_button_texts_stand_out(string mode, int frames)
    {
        using var f = Capture(mode, Store(level: 5, gold: 0), frames);
        ButtonTextsStandOut(f, atLeast: 1);
        EveryTextWhole(f);
    }

    // The crowded tops of the world: a camp's flag at the top edge, under the balance bar or beside the home button,
    // and camps at the view's sides. Level 35 plays the first stage's second pass; level 33, the widest lens, is seen
    // late enough that camps have filled up and wear their MAX tags.
    [SkippableTheory]
    [InlineData(1, 1, 300)]
    [InlineData(5, 5, 300)]
    [InlineData(0, 35, 300)]
    [InlineData(33, 33, 2400)]
    public void Every_camp_of_a_crowded_stage_is_drawn_whole_clear_of_the_top_row_and_the_banner(int level, int tryLevel, int frames)
    {
        using var f = Capture("stage", Store(level, gold: 0, tryLevel), frames);
        var covers = new[] { f.One("ExitPopupBtn"), f.One("BalanceBar"), f.One("BannerStrip") };
        var camps = f.Items.Where(i => i.Kind == "sprite" && i.Path.Contains("/Camp") && i.W > 0 && i.H > 0)
            .GroupBy(i => i.Path.Split('/')[1]).ToList();
        Assert.True(camps.Count >= 5, "the stage's camps were not reported");
        foreach (var camp in camps)
            foreach (var part in camp)
            {
                Assert.True(part.X >= 0 && part.XMax <= 540 && part.Y >= 0 && part.YMax <= 960, $"{part} is cut by the view's edge");
                foreach (var cover in covers) Assert.False(cover.Overlaps(part), $"{cover} covers {part}");
            }

        // A camp's count and its MAX tag read at 14 pixels or more; the tag's word stays on its back, clear of what else
        // the camp shows and of every other camp.
        var campTexts = f.Items.Where(i => i.Kind == "text" && i.Path.Contains("/Camp")).ToList();
        Assert.True(campTexts.Count >= 5, "the camps' counts were not reported");
        foreach (var text in campTexts) Assert.True(text.FontPx >= 14f, $"'{text.Text}' ({text.Path}) is drawn at {text.FontPx:0.#} px");
        var tags = campTexts.Where(t => t.Name == "FullTagText").ToList();
        if (frames >= 2400) Assert.True(tags.Count >= 2, "no camp wore its MAX tag");
        foreach (var word in tags)
        {
            var campPath = word.Path[..word.Path.IndexOf("/FullTag", StringComparison.Ordinal)];
            var back = f.Items.Single(i => i.Path == campPath + "/FullTag/FullTagBack");
            Assert.Equal("MAX", word.Text);
            Assert.True(back.Contains(word), $"the word {word} leaves its tag {back}");
            foreach (var part in f.Items.Where(i => i.Kind == "sprite" && i.Path.Contains("/Camp") && !i.Path.StartsWith(campPath + "/FullTag", StringComparison.Ordinal) && i.W > 0))
            {
                var own = part.Path.StartsWith(campPath + "/", StringComparison.Ordinal);
                // Its own base and ring lie under it by design; the plate, the badge, the pole and the flag never.
                if (own && part.Name is "Base" or "SelectCircle") continue;
                Assert.False(back.Overlaps(part), $"the MAX tag {back} covers {part}");
            }
            foreach (var text in campTexts.Where(t => t != word)) Assert.False(back.Overlaps(text), $"the MAX tag {back} covers '{text.Text}' {text}");
            foreach (var cover in covers) Assert.False(cover.Overlaps(back), $"{cover} covers the MAX tag {back}");
        }
    }

    // The caption's words, not its wider node: as wide as the words at its font size would be at most.
    private static Item CaptionWords(Item caption)
    {
        var width = Math.Min(caption.W, caption.Text!.Length * caption.FontPx * 0.62f);
        return caption with { X = caption.X + (caption.W - width) / 2, W = width };
    }

    // A centred text's line: its font size high, and as wide as its letters would be at most, centred in its node.
    private static Item Glyphs(Item text)
    {
        var words = CaptionWords(text);
        return words with { Y = text.Y + (text.H - text.FontPx) / 2, H = text.FontPx };
    }

    /// <summary>Inside every button text the game reports in front, the picture holds a colour that stands out from the
    /// button behind it (the most common colour there) by 4.5:1 or more.</summary>
    private static void ButtonTextsStandOut(Frame f, int atLeast)
    {
        var checkedTexts = 0;
        foreach (var text in f.Items.Where(i => i.Kind == "text" && i.Control is not null && i.Alpha > 0.9f && !string.IsNullOrWhiteSpace(i.Text)))
        {
            // A dim or a card drawn later over the whole text hides it: not for reading now.
            if (f.Items.Skip(text.Index + 1).Any(o => o.Kind == "image" && o.Alpha > 0.2f && o.Contains(text) && !text.Path.StartsWith(o.Path + "/", StringComparison.Ordinal))) continue;
            var box = Glyphs(text);
            var counts = new Dictionary<(int, int, int), int>();
            for (var y = (int)Math.Max(0, box.Y); y < Math.Min(f.Picture.Height, box.YMax); y++)
                for (var x = (int)Math.Max(0, box.X); x < Math.Min(f.Picture.Width, box.XMax); x++)
                {
                    var c = f.Picture.Pixel(x, y);
                    counts[c] = counts.GetValueOrDefault(c) + 1;
                }
            if (counts.Count == 0) continue;
            var back = counts.MaxBy(kv => kv.Value).Key;
            var best = counts.Keys.Max(c => Contrast(c, back));
            Assert.True(best >= 4.5, $"'{text.Text}' ({text.Path}) stands out from its button by only {best:0.00}:1");
            checkedTexts++;
        }
        Assert.True(checkedTexts >= atLeast, $"only {checkedTexts} button texts were found to check");
    }

    // No text below 14 px, and none with lines cut off for want of room.
    private static void EveryTextWhole(Frame f)
    {
        foreach (var text in f.Items.Where(i => i.Kind == "text" && !string.IsNullOrWhiteSpace(i.Text)))
        {
            Assert.True(text.FontPx >= 14f, $"'{text.Text}' ({text.Path}) is drawn at {text.FontPx:0.#} px");
            Assert.False(text.Clipped, $"'{text.Text}' ({text.Path}) is cut off");
        }
    }

    private static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        static double Channel(int v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        static double Luminance((int R, int G, int B) c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (l1, l2) = (Luminance(a), Luminance(b));
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FLAGFALL_E2E_KEEP") == "1") return;
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }
}

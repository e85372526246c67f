/*
 * Checks that a recorded stage survives the trip to bytes and to disk. A small hand-built record
 * is encoded and decoded again, then damaged in its bytes or in its fields to see that decoding
 * refuses it with one exception type and a telling message. The later tests hand records to a
 * shelf in a temporary folder, directly or by playing stages, and read the folder only after
 * WaitIdle has reported the shelf done. Each of those tests deletes its folder in a finally block,
 * so a failed assertion leaves nothing behind.
 */
using Flagfall.Engine;

namespace Flagfall.Game.Tests;

public class ReplayFileTests
{
    /// <summary>
    /// A record that decodes without complaint, so a test can spoil one field and know what was
    /// refused. With the defaults the orders fall on frames 0, 200 and 400 of 600, every camp index
    /// stays within 0 to 5, and End lists six camps to match CampCount.
    /// </summary>
    private static ReplayRecord Sample(int orders = 3, int frames = 600) => new()
    {
        StageName = "Stage3_1", Level = 3, UnitCountLevel = 12, SpawnSpeedLevel = -2, Difficulty = GameDifficulty.Hard,
        Seed = -123456789, CampCount = 6,
        Orders = Enumerable.Range(0, orders).Select(i => new ReplayOrder(i * frames / Math.Max(1, orders), SendShare.Steps[i % 4], [i % 6, (i + 1) % 6], (i + 3) % 6)).ToList(),
        TimeScales = [new(0, 1f), new(frames / 2, 0f), new(frames / 2 + 90, 1f)],
        End = new ReplayEnd(ReplayResult.Lost, frames, [new(1, 0), new(2, 31), new(0, 10), new(3, 7), new(4, 1), new(2, 99)]),
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var record = Sample();
        var back = ReplayFormat.Decode(ReplayFormat.Encode(record));
        Assert.Equal(record.StageName, back.StageName);
        Assert.Equal((record.Level, record.UnitCountLevel, record.SpawnSpeedLevel, record.Difficulty, record.Seed, record.CampCount),
            (back.Level, back.UnitCountLevel, back.SpawnSpeedLevel, back.Difficulty, back.Seed, back.CampCount));
        // The source camps are joined into text because a list inside a tuple may compare by
        // reference; as text, two orders are equal when they name the same camps in the same
        // order.
        Assert.Equal(record.Orders.Select(o => (o.Frame, o.Percent, string.Join(",", o.Sources), o.Target)),
            back.Orders.Select(o => (o.Frame, o.Percent, string.Join(",", o.Sources), o.Target)));
        Assert.Equal(record.TimeScales, back.TimeScales);
        Assert.True(record.End.SameAs(back.End));
    }

    [Fact]
    public void Ten_minutes_of_busy_orders_fit_in_far_less_than_twenty_kilobytes()
    {
        // Two orders a second for ten minutes, each from four camps, and a pause every minute.
        var frames = 60 * 600;
        // The last order falls on frame 1199 * 30 = 35970 and the last time scale on 19 * 1800 =
        // 34200, both before the end at 36000. Camp indices wrap at 14 to stay within the raised
        // CampCount, and End is rebuilt with 14 camps for the same reason.
        var record = Sample(orders: 1200, frames: frames) with
        {
            CampCount = 14,
            Orders = Enumerable.Range(0, 1200).Select(i => new ReplayOrder(i * 30, 100, [i % 14, (i + 3) % 14, (i + 5) % 14, (i + 9) % 14], (i + 7) % 14)).ToList(),
            TimeScales = Enumerable.Range(0, 20).Select(i => new ReplayTimeScale(i * 1800, i % 2 == 0 ? 1f : 0f)).ToList(),
            End = new ReplayEnd(ReplayResult.Won, frames, Enumerable.Repeat(new ReplayCamp(1, 50), 14).ToList()),
        };
        // 20480 bytes over 1200 orders leaves about 17 bytes for each order, its four sources
        // included.
        Assert.InRange(ReplayFormat.Encode(record).Length, 1, 20 * 1024);
    }

    /// <summary>
    /// Pairs of the words expected in the message and the bytes that must cause it.
    /// </summary>
    public static TheoryData<string, byte[]> Refused()
    {
        var good = ReplayFormat.Encode(Sample());
        var flipped = (byte[])good.Clone();
        // Toggles a single bit in the middle; the copy keeps the good bytes intact for the other
        // rows.
        flipped[good.Length / 2] ^= 0x10;
        var newer = (byte[])good.Clone();
        // The checksum is not redone after this change, yet the row expects the version message:
        // the version has to be judged before the checksum, or a file from a later game would be
        // called damaged.
        newer[8] = 9;
        // The rows also fix the order of the checks: seven bytes of text are too few to be
        // recognised as a replay, nine good bytes are recognised but end too soon, and a file
        // short of only its last byte fails on the checksum.
        return new()
        {
            { "is not a Flagfall replay", [] },
            { "is not a Flagfall replay", "{\"store\": true}"u8.ToArray() },
            { "is not a Flagfall replay", "FFREPLA"u8.ToArray() },
            { "ends too soon", good[..9] },
            { "checksum does not match", good[..^1] },
            { "checksum does not match", flipped },
            { "newer version", newer },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_is_refused_in_plain_words(string says, byte[] bytes)
    {
        // Assert.Throws accepts this exact type only, so an index or overflow exception escaping
        // from the decoder fails the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Decode(bytes));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Every_cut_and_every_flipped_bit_of_a_replay_is_refused_never_anything_worse()
    {
        var good = ReplayFormat.Encode(Sample());
        // Stops one short of the full length, as the whole file is valid.
        for (var length = 0; length < good.Length; length++)
            Assert.Throws<ReplayFormatException>(() => ReplayFormat.Decode(good.AsSpan(0, length)));
        for (var bit = 0; bit < good.Length * 8; bit++)
        {
            // A fresh copy each round keeps the damage to one bit. Bit 13, for example, is byte 1
            // with mask 1 << 5.
            var bad = (byte[])good.Clone();
            bad[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.Throws<ReplayFormatException>(() => ReplayFormat.Decode(bad));
        }
    }

    /// <summary>
    /// The sample has camps 0 to 5, ends at frame 600 and pairs Stage3_1 with level 3, so target 6,
    /// source 9, frame 601 and Stage4 each fall just outside. The last row empties the orders and
    /// the end's camps along with CampCount, so that none of them names a camp that is gone.
    /// </summary>
    public static TheoryData<string, ReplayRecord> Nonsense() => new()
    {
        // Sealed with a good checksum, yet not something a stage can hold: refused field by field.
        { "stage name or level", Sample() with { StageName = "Stage../../x", Level = 3 } },
        { "stage name or level", Sample() with { StageName = "Stage4", Level = 3 } },
        { "an order's target", Sample() with { Orders = [new ReplayOrder(5, 100, [0], 6)] } },
        { "an order's camp", Sample() with { Orders = [new ReplayOrder(5, 100, [9], 1)] } },
        { "share", Sample() with { Orders = [new ReplayOrder(5, 0, [0], 1)] } },
        { "after its end", Sample() with { Orders = [new ReplayOrder(601, 100, [0], 1)] } },
        { "time scale", Sample() with { TimeScales = [new(0, float.NaN)] } },
        { "names no camps", Sample() with { CampCount = 0, End = new ReplayEnd(ReplayResult.Won, 9, []), Orders = [], } },
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void A_sealed_file_whose_fields_no_stage_can_hold_is_refused(string says, ReplayRecord record)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Decode(ReplayFormat.Encode(record)));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_shelf_keeps_the_last_twenty_under_names_of_its_own_and_leaves_other_files_alone()
    {
        var data = Directory.CreateTempSubdirectory("flagfall-replays-").FullName;
        try
        {
            var clock = new ManualClock(new DateTime(2026, 12, 25, 17, 0, 0, DateTimeKind.Utc));
            var services = PlatformServices.Headless();
            // The headless services are copied one by one to swap in the manual clock, which lets
            // the test decide the second that goes into each file name.
            using var runtime = new Runtime(new RuntimeOptions { Services = new PlatformServices
            {
                Log = services.Log, Clock = clock, Random = services.Random, Reachability = services.Reachability,
                Haptics = services.Haptics, Urls = services.Urls, Preferences = services.Preferences, App = services.App,
            } });
            var shelf = ReplayShelf.Install(runtime, data);
            // The folder is made by hand because the strangers below are written before the shelf
            // has kept anything.
            Directory.CreateDirectory(shelf.Folder);
            File.WriteAllText(Path.Combine(shelf.Folder, "notes.txt"), "mine");
            File.WriteAllText(Path.Combine(shelf.Folder, "best.ffreplay"), "mine too");
            // Named like one of the shelf's own files but with a temporary ending: unlike the two
            // strangers above, this one must be gone at the end.
            File.WriteAllText(Path.Combine(shelf.Folder, "20261225-165959-00-Stage1-won.ffreplay.tmp-1"), "left by a crash");

            for (var i = 0; i < 23; i++)
            {
                // Two stages end in some seconds: their names stay apart and in order.
                if (i % 3 != 0) clock.Advance(TimeSpan.FromSeconds(1));
                // The seed numbers the records, so the survivors can be told apart after reading
                // them back. Records 2 and 3 share a second, as do 5 and 6, and only the two
                // digits after the time separate their names.
                shelf.Keep(Sample() with { Seed = i });
            }
            Assert.True(shelf.WaitIdle(TimeSpan.FromSeconds(30)));

            var kept = shelf.Files();
            Assert.Equal(20, kept.Count);
            // 23 records less the 20 kept drops seeds 0, 1 and 2; seeds 3 to 22 remain, listed
            // oldest first. best.ffreplay is not listed, although it has the same extension.
            Assert.Equal(Enumerable.Range(3, 20), kept.Select(f => ReplayFormat.Read(f).Seed));
            Assert.All(kept, f => Assert.Matches(@"^20261225-\d{6}-\d\d-Stage3_1-lost\.ffreplay$", Path.GetFileName(f)));
            Assert.True(File.Exists(Path.Combine(shelf.Folder, "notes.txt")));
            Assert.True(File.Exists(Path.Combine(shelf.Folder, "best.ffreplay")));
            Assert.False(File.Exists(Path.Combine(shelf.Folder, "20261225-165959-00-Stage1-won.ffreplay.tmp-1")));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_game_plays_on()
    {
        var data = Directory.CreateTempSubdirectory("flagfall-replays-").FullName;
        try
        {
            // A file where the replays' folder should be.
            File.WriteAllText(Path.Combine(data, ReplayShelf.FolderName), "in the way");
            using var runtime = new Runtime();
            var shelf = ReplayShelf.Install(runtime, data);
            // Neither call may throw, and the second failure must add no second line to the log.
            shelf.Keep(Sample());
            shelf.Keep(Sample());
            Assert.True(shelf.WaitIdle(TimeSpan.FromSeconds(30)));
            var log = (CapturingLog)runtime.Log;
            Assert.Single(log.Lines, l => l.Message.Contains("Cannot keep the replay"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Stages_played_reach_the_data_folder_even_the_one_under_way_when_the_game_closes()
    {
        var data = Directory.CreateTempSubdirectory("flagfall-replays-").FullName;
        try
        {
            var store = new MemoryKeyValueStore();
            store.SetInt("FirstPlay", 1);
            store.SetInt("Level", 2);
            using var game = new GameFixture(store);
            // Installed before the first stage starts, so that both recordings reach it.
            var shelf = ReplayShelf.Install(game.Runtime, data);
            game.Step(2);
            Managers.Game.StageStart();
            Assert.True(game.Runtime.StepUntil(() => Managers.Game.IsStageStart, 600));
            Managers.Game.GoToMain();
            // The first stage has to be gone before the next StageStart, so that two separate
            // recordings are made.
            Assert.True(game.Runtime.StepUntil(() => !Managers.Game.currentStageObj.Exists(), 600));
            Managers.Game.StageStart();
            game.Step(300);

            // Closing the game must end and hand over the recording still under way; nothing else
            // finishes the second stage here.
            game.Runtime.NotifyQuitting();

            Assert.True(shelf.WaitIdle(TimeSpan.FromSeconds(30)));
            var kept = shelf.Files();
            Assert.Equal(2, kept.Count);
            Assert.All(kept, f => Assert.EndsWith("-Stage2-left.ffreplay", f));
            // The second file is the stage cut off by quitting: 300 steps after StageStart its
            // last frame is 299.
            Assert.Equal(299, ReplayFormat.Read(kept[1]).End.Frame);
        }
        finally { Directory.Delete(data, true); }
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Flagfall.Game;

/// <summary>The replay file: a compact binary record of one stage, checked on reading so that a damaged or foreign
/// file is refused with a plain message instead of being played.</summary>
/// <remarks>
/// <para>Layout: the eight bytes "FFREPLAY", a version byte, the stage's name, level, upgrade levels, difficulty,
/// how it was started, seed and camp count, the events (each: the frames since the previous event, a kind, then an order's share,
/// senders and target, or a time scale), the end (result, frame, every camp's team and count), and last a SHA-256 of
/// everything before it. Whole numbers take seven bits a byte, so an order costs a handful of bytes: a ten-minute
/// stage of a few hundred orders stays within a few kilobytes.</para>
/// <para>Reading checks the size, the leading bytes, the version, the checksum and then every field against what a
/// stage can hold; anything else is a <see cref="ReplayFormatException"/>.</para>
/// </remarks>
public static class ReplayFormat
{
    /// <summary>The version this game writes and reads.</summary>
    public const byte Version = 1;

    /// <summary>The largest file read at all; a replay of a long stage is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The most camps a replay may name.</summary>
    public const int MaxCamps = 256;

    private const byte OrderEvent = 1;
    private const byte ScaleEvent = 2;
    private const int HashBytes = 32;
    private static ReadOnlySpan<byte> Magic => "FFREPLAY"u8;

    /// <summary>The word for a result: "won", "lost" or "left".</summary>
    public static string Word(ReplayResult result) => result switch
    {
        ReplayResult.Won => "won",
        ReplayResult.Lost => "lost",
        _ => "left",
    };

    /// <summary>Appends an order event to <paramref name="events"/>, <paramref name="sinceLast"/> frames after the
    /// previous event.</summary>
    public static void AppendOrder(ReplayBuffer events, int sinceLast, int percent, ReadOnlySpan<int> sources, int target)
    {
        events.Count((uint)sinceLast);
        events.Byte(OrderEvent);
        events.Byte((byte)percent);
        events.Count((uint)sources.Length);
        for (var i = 0; i < sources.Length; i++) events.Count((uint)sources[i]);
        events.Count((uint)target);
    }

    /// <summary>Appends a change of the time scale to <paramref name="events"/>.</summary>
    public static void AppendScale(ReplayBuffer events, int sinceLast, float scale)
    {
        events.Count((uint)sinceLast);
        events.Byte(ScaleEvent);
        events.Single(scale);
    }

    /// <summary>The file's bytes for <paramref name="record"/>.</summary>
    public static byte[] Encode(ReplayRecord record)
    {
        var events = new ReplayBuffer(64 + record.Orders.Count * 8);
        var orders = record.Orders;
        var scales = record.TimeScales;
        int o = 0, s = 0, last = 0;
        Span<int> sources = stackalloc int[MaxCamps];
        while (o < orders.Count || s < scales.Count)
        {
            // Events in frame order; a change of scale comes before an order of the same frame.
            if (s < scales.Count && (o >= orders.Count || scales[s].Frame <= orders[o].Frame))
            {
                AppendScale(events, scales[s].Frame - last, scales[s].Scale);
                last = scales[s++].Frame;
                continue;
            }
            var order = orders[o++];
            for (var i = 0; i < order.Sources.Count; i++) sources[i] = order.Sources[i];
            AppendOrder(events, order.Frame - last, order.Percent, sources[..order.Sources.Count], order.Target);
            last = order.Frame;
        }
        return Encode(record, events.Written);
    }

    /// <summary>The file's bytes for <paramref name="record"/>'s header and end around events already encoded.</summary>
    public static byte[] Encode(ReplayRecord record, ReadOnlySpan<byte> events)
    {
        var file = new ReplayBuffer(128 + events.Length + 4 * record.End.Camps.Count);
        file.Bytes(Magic);
        file.Byte(Version);
        var name = Encoding.ASCII.GetBytes(record.StageName);
        file.Byte((byte)name.Length);
        file.Bytes(name);
        file.Signed(record.Level);
        file.Signed(record.UnitCountLevel);
        file.Signed(record.SpawnSpeedLevel);
        file.Byte((byte)record.Difficulty);
        file.Byte((byte)((int)record.StartPhase | (record.SkippedApproach ? 4 : 0)));
        file.Int32(record.Seed);
        file.Count((uint)record.CampCount);
        file.Count((uint)events.Length);
        file.Bytes(events);
        file.Byte((byte)record.End.Result);
        file.Count((uint)record.End.Frame);
        file.Count((uint)record.End.Camps.Count);
        foreach (var camp in record.End.Camps)
        {
            file.Byte((byte)camp.Team);
            file.Signed(camp.Count);
        }
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(file.Written, hash);
        file.Bytes(hash);
        return file.Written.ToArray();
    }

    /// <summary>Reads the replay at <paramref name="path"/>.</summary>
    /// <exception cref="ReplayFormatException">the file is not a replay this game can play (the message says why,
    /// starting with the file's name).</exception>
    /// <exception cref="IOException">the file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">the file may not be read.</exception>
    public static ReplayRecord Read(string path)
    {
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > MaxFileBytes) throw new ReplayFormatException($"{Path.GetFileName(path)} is not a Flagfall replay (it is far too large)");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        try { return Decode(bytes); }
        catch (ReplayFormatException e) { throw new ReplayFormatException(Path.GetFileName(path) + " " + e.Message); }
    }

    /// <summary>Reads a replay from its bytes.</summary>
    /// <exception cref="ReplayFormatException">the bytes are not a replay this game can play.</exception>
    public static ReplayRecord Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes || bytes.Length < Magic.Length + 1 || !bytes.StartsWith(Magic))
            throw new ReplayFormatException("is not a Flagfall replay");
        var version = bytes[Magic.Length];
        if (version > Version) throw new ReplayFormatException($"was made by a newer version of Flagfall (replay version {version}; this one plays version {Version})");
        if (version != Version) throw new ReplayFormatException($"is damaged (replay version {version} is unknown)");
        if (bytes.Length < Magic.Length + 1 + HashBytes) throw new ReplayFormatException("is damaged (it ends too soon)");
        var body = bytes[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..])) throw new ReplayFormatException("is damaged (its checksum does not match)");

        var r = new ReplayReader(body[(Magic.Length + 1)..]);
        var nameLength = r.Byte();
        var name = Encoding.ASCII.GetString(r.Take(nameLength));
        var level = r.Signed();
        if (!SimStage.TryParse(name, out var stage) || stage.AssetName != name || stage.Level != level)
            throw new ReplayFormatException("is damaged (its stage name or level is not a stage)");
        var unitCount = r.Signed();
        var spawnSpeed = r.Signed();
        var difficulty = GameDifficulties.OfStored(r.Byte()) ?? throw new ReplayFormatException("is damaged (its difficulty is unknown)");
        var start = r.Byte();
        if ((start & 3) > (int)ReplayStartPhase.AfterInput || start > 7) throw new ReplayFormatException("is damaged (its start is unknown)");
        var seed = r.Int32();
        var camps = r.CountUpTo(MaxCamps, "the number of camps");
        if (camps == 0) throw new ReplayFormatException("is damaged (it names no camps)");

        var eventsLength = r.CountUpTo(MaxFileBytes, "the length of its orders");
        var orders = new List<ReplayOrder>();
        var scales = new List<ReplayTimeScale>();
        var events = new ReplayReader(r.Take(eventsLength));
        long frame = 0;
        while (!events.AtEnd)
        {
            frame += events.Count();
            if (frame > int.MaxValue) throw new ReplayFormatException("is damaged (a frame is out of range)");
            var kind = events.Byte();
            if (kind == OrderEvent)
            {
                var percent = events.Byte();
                if (SendShare.Steps.IndexOf((int)percent) < 0)
                    throw new ReplayFormatException("is damaged (an order's share is not 25, 50, 75 or 100 %)");
                var count = events.CountUpTo(camps, "an order's camps");
                if (count == 0) throw new ReplayFormatException("is damaged (an order has no camp to send)");
                var sources = new int[count];
                for (var i = 0; i < count; i++) sources[i] = events.CountUpTo(camps - 1, "an order's camp");
                var target = events.CountUpTo(camps - 1, "an order's target");
                orders.Add(new ReplayOrder((int)frame, percent, sources, target));
            }
            else if (kind == ScaleEvent)
            {
                var scale = events.Single();
                if (!(scale >= 0f && scale <= 100f)) throw new ReplayFormatException("is damaged (a time scale is out of range)");
                scales.Add(new ReplayTimeScale((int)frame, scale));
            }
            else throw new ReplayFormatException("is damaged (it holds an unknown kind of event)");
        }

        var result = r.Byte();
        if (result > (byte)ReplayResult.Left) throw new ReplayFormatException("is damaged (its result is unknown)");
        var endFrame = r.CountUpTo(int.MaxValue, "its last frame");
        if (frame > endFrame) throw new ReplayFormatException("is damaged (an order comes after its end)");
        var endCamps = r.CountUpTo(camps, "the camps at its end");
        if (endCamps != camps) throw new ReplayFormatException("is damaged (its end names another number of camps)");
        var end = new ReplayCamp[camps];
        for (var i = 0; i < camps; i++)
        {
            var team = r.Byte();
            if (team > 4) throw new ReplayFormatException("is damaged (a camp's team is out of range)");
            end[i] = new ReplayCamp(team, r.Signed());
        }
        if (!r.AtEnd) throw new ReplayFormatException("is damaged (it goes on past its end)");

        return new ReplayRecord
        {
            StageName = name, Level = level, UnitCountLevel = unitCount, SpawnSpeedLevel = spawnSpeed,
            Difficulty = difficulty, StartPhase = (ReplayStartPhase)(start & 3), SkippedApproach = (start & 4) != 0,
            Seed = seed, CampCount = camps, Orders = orders, TimeScales = scales,
            End = new ReplayEnd((ReplayResult)result, endFrame, end),
        };
    }
}

namespace Flagfall.Engine;

/// <summary>A video backend that decodes nothing and only keeps time: a clip plays for its length on a real-time clock.</summary>
/// <remarks>The headless runs and the desktop both use it (the desktop shows no video picture). A clip is prepared
/// <see cref="PrepareSeconds"/> after it is opened. An address plays only when its length was made known with
/// <see cref="SetUrlLength"/>; any other address fails to open, as an unreachable one would.</remarks>
public sealed class TimingVideoBackend : IVideoBackend
{
    private readonly Func<double> _clock;
    private readonly Dictionary<int, Entry> _players = new();
    private readonly Dictionary<string, double> _urlLengths = new(StringComparer.Ordinal);

    /// <param name="realTimeSeconds">The real-time clock to play by (the runtime's real time since start).</param>
    public TimingVideoBackend(Func<double> realTimeSeconds) { _clock = realTimeSeconds; }

    /// <summary>Seconds from opening a video to its being prepared.</summary>
    public double PrepareSeconds { get; set; }

    /// <summary>Makes an address playable, lasting <paramref name="length"/> seconds.</summary>
    public void SetUrlLength(string url, double length) => _urlLengths[url] = length;

    public void Open(int player, VideoClip? clip, string? url)
    {
        var e = new Entry { PreparedAt = _clock() + PrepareSeconds };
        if (clip is not null) e.Length = clip.Length;
        else if (url is not null && _urlLengths.TryGetValue(url, out var length)) e.Length = length;
        else e.Error = url is null ? "no video clip or address is set" : $"cannot open video '{url}'";
        _players[player] = e;
    }

    public void Play(int player, bool loop, float speed)
    {
        if (!_players.TryGetValue(player, out var e) || e.Error is not null) return;
        Rebase(e);
        // Playing again after the end of a video that does not loop starts it over.
        if (e.Started && !e.Loop && e.Offset >= e.Length - 1e-9)
        {
            e.LoopsBefore++;
            e.Offset = 0;
        }
        e.Loop = loop;
        e.Speed = MathF.Max(0f, speed);
        e.Running = true;
        e.Started = true;
    }

    public void Pause(int player)
    {
        if (!_players.TryGetValue(player, out var e)) return;
        Rebase(e);
        e.Running = false;
    }

    public void SetParameters(int player, bool loop, float speed)
    {
        if (!_players.TryGetValue(player, out var e)) return;
        Rebase(e);
        e.Loop = loop;
        e.Speed = MathF.Max(0f, speed);
    }

    public VideoStatus GetStatus(int player)
    {
        if (!_players.TryGetValue(player, out var e)) return default;
        if (e.Error is not null) return new VideoStatus(false, false, 0, 0, 0, e.Error);
        var now = _clock();
        var prepared = now >= e.PreparedAt - 1e-9;
        if (!prepared) return new VideoStatus(false, false, 0, 0, 0, null);
        var played = Played(e, now);
        if (e.Length <= 0) return new VideoStatus(true, false, 0, 0, e.LoopsBefore + (e.Started ? 1 : 0), null);
        if (e.Loop)
        {
            var passes = (int)Math.Floor(played / e.Length + 1e-9);
            return new VideoStatus(true, e.Running, Math.Max(0, played - passes * e.Length), e.Length, e.LoopsBefore + passes, null);
        }
        var ended = played >= e.Length - 1e-9;
        return new VideoStatus(true, e.Running && !ended, Math.Min(played, e.Length), e.Length, e.LoopsBefore + (ended ? 1 : 0), null);
    }

    public void Release(int player) => _players.Remove(player);

    public void Update(float realDeltaSeconds) { }

    // Time runs from the later of the last change and the moment the video is prepared.
    private double Played(Entry e, double now)
    {
        if (!e.Running) return e.Offset;
        var from = Math.Max(e.Since, e.PreparedAt);
        return e.Offset + Math.Max(0, now - from) * e.Speed;
    }

    // Folds the time played so far into the offset, so a change of speed or looping applies from now on.
    private void Rebase(Entry e)
    {
        var now = _clock();
        var played = Played(e, now);
        if (e.Length > 0 && e.Loop)
        {
            var passes = (int)Math.Floor(played / e.Length + 1e-9);
            e.LoopsBefore += passes;
            played = Math.Max(0, played - passes * e.Length);
        }
        else if (played >= e.Length - 1e-9)
        {
            played = e.Length;
            e.Running = false;
        }
        e.Offset = played;
        e.Since = now;
    }

    private sealed class Entry
    {
        public double Length;
        public double PreparedAt;
        public double Offset;
        public double Since;
        public bool Running;
        public bool Started;
        public bool Loop;
        public float Speed = 1f;
        public int LoopsBefore;
        public string? Error;
    }
}

namespace Flagfall.Engine.Tests.Store;

/// <summary>A clock for the store that only moves when a test says so.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private long _ticks;

    public DateTimeOffset Now { get; set; } = new(2026, 12, 23, 10, 15, 0, TimeSpan.Zero);

    public void Advance(TimeSpan by)
    {
        _ticks += by.Ticks;
        Now += by;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

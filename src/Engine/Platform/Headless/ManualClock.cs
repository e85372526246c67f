/*
 * Stores UTC time and an offset, and derives local time from their sum on every read, so Advance
 * moves both clocks together.
 */
namespace Flagfall.Engine;

/// <summary>A wall clock that only moves when told to.</summary>
public sealed class ManualClock : ILocalClock
{
    public ManualClock(DateTime utcNow, TimeSpan? offset = null)
    {
        // Relabels without converting: a 12:00 marked Local becomes 12:00 UTC.
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Offset = offset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan Offset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + Offset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

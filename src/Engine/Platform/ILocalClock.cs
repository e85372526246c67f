namespace Flagfall.Engine;

/// <summary>The device's wall clock (local time and UTC).</summary>
public interface ILocalClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

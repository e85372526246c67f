namespace Flagfall.Engine;

/// <summary>The base of every pointer-event interface the event system delivers to components.</summary>
public interface IEventSystemHandler
{
}

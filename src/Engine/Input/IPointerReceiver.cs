namespace Flagfall.Engine;

/// <summary>Something that handles the pointer right after it is latched, before any behaviour updates (the UI event system).</summary>
public interface IPointerReceiver
{
    void ProcessPointer(PointerInput pointer);
}

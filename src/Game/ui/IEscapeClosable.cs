namespace Flagfall.Game;

/// <summary>A popup the Esc key may close, the way its own close or "no" button does.</summary>
/// <remarks>Popups without it (the new-island gift, the lost-connection notice) stay until their own condition ends them.</remarks>
public interface IEscapeClosable
{
    void CloseByEscape();
}

namespace Flagfall.Game;

/// <summary>The lost-connection notice; the hub opens it and pauses the game while the network is unreachable.</summary>
/// <remarks>Its text and art live in its asset; it binds nothing.</remarks>
public sealed class UI_PopupInternet : UI_Popup
{
    public override void Init() => base.Init();
}

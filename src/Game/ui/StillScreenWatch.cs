using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Tells the host, every frame, whether only ambient decoration moves on the game screen (the lobby with
/// nothing going on), so the window may draw less often then.</summary>
/// <remarks>Not still: a stage or a camera move, an opening or closing popup, the gold counting up, coins flying, the
/// end panel or the offline reward.</remarks>
public sealed class StillScreenWatch : Behaviour
{
    protected override void LateUpdate()
    {
        var screen = Managers.Game.UI_GameScene;
        var top = Managers.UI.TopPopup;
        Runtime.App.ScreenStill = screen.Exists() && screen!.IsLobbyIdle && !screen.IsAnimating
            && !(top.Exists() && top!.IsTransition);
    }

    protected override void OnDisable() => Runtime.App.ScreenStill = false;
}

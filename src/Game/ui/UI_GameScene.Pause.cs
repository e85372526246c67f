using Flagfall.Engine;

namespace Flagfall.Game;

// Pausing and playing again: the pause menu, the exit popup holding the battle still, and a retry that starts the
// same level over at once.
public sealed partial class UI_GameScene
{
    private static readonly object ExitPopupHold = new();
    private GamePause? _pause;

    /// <summary>What holds the battle still while the pause menu or the exit popup is open.</summary>
    public GamePause Pause => _pause ??= SceneObject.GetOrAddComponent<GamePause>();

    /// <summary>True while the exit confirmation is shown.</summary>
    public bool IsExitPopupShown => IsShown(Images.ExitPopup);

    /// <summary>True while the defeat panel is shown.</summary>
    public bool IsDefeatShown => IsShown(Images.EndingBG) && IsShown(Images.LoseImage);

    /// <summary>True in the lobby with nothing else going on: no stage, no camera move, no end panel, no offline reward.</summary>
    public bool IsLobbyIdle
    {
        get
        {
            var game = Managers.Game;
            return IsShown(Images.Lobby) && !game.IsStageStart && !game.IsApproaching && !game.IsReturning
                && !game.currentStageObj.Exists() && !IsShown(Images.EndingBG) && !IsShown(Images.OfflineRewardPopup);
        }
    }

    private void AwakeControls()
    {
        _ = Pause;
        SceneObject.GetOrAddComponent<KeyboardControls>();
        SceneObject.GetOrAddComponent<StillScreenWatch>();
    }

    /// <summary>True while a stage is coming in or being played (not yet won, lost or left).</summary>
    public bool IsInStage => Managers.Game.IsStageStart || Managers.Game.IsApproaching;

    /// <summary>Opens the pause menu over a stage coming in or being played (once).</summary>
    public void OpenPauseMenu()
    {
        if (!IsInStage || Managers.UI.TopPopup is UI_PausePopup) return;
        Managers.UI.ShowPopupUI<UI_PausePopup>();
    }

    /// <summary>Plays the stage again at once, from the pause menu, the keys or the defeat panel: the battle starts
    /// over in the same frame, with nothing paid.</summary>
    public void RetryStage()
    {
        var game = Managers.Game;
        var defeat = IsDefeatShown;
        if (game.IsReturning || (!IsInStage && !defeat)) return;
        Pause.ReleaseAll();
        if (defeat) CloseEndingUI();
        Runtime.Log.Info("Retrying level " + Number(game.TryLevel + 1L));
        game.RestartStage();
    }

    /// <summary>True while the gold counts up or coins or tickets fly to the counters.</summary>
    public bool IsAnimating => _goldCounting is not null || Time.RealtimeSinceStartup < _burstUntil;

    // The stage driver loads the level after the screen is made: the start button reads it again on the first frame.
    protected override void Start() => RefreshStartLevel();

    /// <summary>The start button says which level it starts.</summary>
    public void RefreshStartLevel()
    {
        var label = Util.FindChild<Text>(SceneObject, "StartLevelText", recursive: true);
        if (label is not null) label.Content = "LEVEL " + Number(Managers.Game.TryLevel + 1);
    }

    // By number, not through the Enum overload: this runs every frame and must not box.
    private bool IsShown(Images which) => Get<Image>((int)which)?.SceneObject.ActiveSelf == true;
}

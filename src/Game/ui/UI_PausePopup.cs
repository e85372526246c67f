using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The pause menu of a stage: the battle stands still while it is open; resume, retry the stage, go back to
/// the map, or open the settings above it.</summary>
/// <remarks>Opened by Esc, Space or P during a stage. The pause is let go when the popup goes, however it goes.</remarks>
public sealed class UI_PausePopup : UI_Popup, IEscapeClosable
{
    public enum Buttons { ResumeButton, RetryButton, MapButton, SettingsButton }

    private GamePause? _pause;

    public override void Init()
    {
        base.Init();
        Bind<Button>(typeof(Buttons));
        GetButton(Buttons.ResumeButton)?.AddButtonEvent(Resume);
        GetButton(Buttons.RetryButton)?.AddButtonEvent(Retry);
        GetButton(Buttons.MapButton)?.AddButtonEvent(BackToMap);
        GetButton(Buttons.SettingsButton)?.AddButtonEvent(OpenSettings);
        _pause = Managers.Game.UI_GameScene?.Pause;
        _pause?.Hold(this);
        OpenPop(Panel);
    }

    /// <summary>Closes the menu; the battle goes on.</summary>
    public void Resume()
    {
        if (_isTransition) return;
        _pause?.Release(this);
        ClosePop(Panel);
    }

    /// <summary>Closes the menu and plays the stage again from its start.</summary>
    public void Retry() => LeaveThen(screen => screen.RetryStage());

    /// <summary>Closes the menu and leaves the stage without a reward, back to the world map.</summary>
    public void BackToMap() => LeaveThen(screen => screen.GoToHome());

    public void OpenSettings() => Managers.UI.ShowPopupUI<UI_SettingPopup>();

    public void CloseByEscape() => Resume();

    private void LeaveThen(Action<UI_GameScene> leave)
    {
        if (Managers.UI.TopPopup != this) return;
        _pause?.Release(this);
        ClosePopupUI();
        var screen = Managers.Game.UI_GameScene;
        if (screen.Exists()) leave(screen!);
    }

    protected override void OnDestroy() => _pause?.Release(this);
}

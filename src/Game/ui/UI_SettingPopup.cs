namespace Flagfall.Game;

/// <summary>The settings window with the haptic feedback switch; opened by the lobby's settings button.</summary>
public sealed class UI_SettingPopup : UI_Popup, IEscapeClosable
{
    public enum Buttons { BG, CloseButton, HapticButton }

    public enum Images { HapticOn }

    public override void Init()
    {
        base.Init();
        Bind<Engine.Image>(typeof(Images));
        Bind<Engine.Button>(typeof(Buttons));
        BindingEvents();
        GetImage(Images.HapticOn)?.SceneObject.SetActive(Managers.Data.UseHaptic);
        OpenPop(Panel);
    }

    private void BindingEvents()
    {
        GetButton(Buttons.BG)?.AddButtonEvent(OnClickCloseButton);
        GetButton(Buttons.CloseButton)?.AddButtonEvent(OnClickCloseButton);
        GetButton(Buttons.HapticButton)?.AddButtonEvent(OnClickHapticButotn, boingAnim: true);
    }

    public void OnClickCloseButton() => ClosePop(Panel);

    public void CloseByEscape() => OnClickCloseButton();

    /// <summary>Flips haptic feedback for this run (it is not saved: every launch starts with it off).</summary>
    public void OnClickHapticButotn()
    {
        Managers.Data.UseHaptic = !Managers.Data.UseHaptic;
        GetImage(Images.HapticOn)?.SceneObject.SetActive(Managers.Data.UseHaptic);
    }
}

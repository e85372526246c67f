using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The settings window: music and effects volumes, the sound switch, the screen shake (haptic feedback)
/// switch, the colour-blind palette switch and the difficulty (Relaxed, Normal, Hard); opened by the lobby's settings
/// button and from the pause menu.</summary>
/// <remarks>The volumes and the sound switch are kept in the store by the sound director, the difficulty by the player
/// data; the haptic switch is not saved, so every launch starts with it off. A difficulty chosen during a stage holds
/// from the next stage on.</remarks>
public sealed class UI_SettingPopup : UI_Popup, IEscapeClosable
{
    /// <summary>How much one press of minus or plus changes a volume.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The width of a volume bar, in canvas units.</summary>
    public const float VolumeBarWidth = 300f;

    public enum Buttons { BG, CloseButton, HapticButton, SoundButton, MusicDown, MusicUp, EffectsDown, EffectsUp, ColorBlindButton, DifficultyRelaxed, DifficultyNormal, DifficultyHard }

    public enum Images { HapticOn, SoundOn, MusicFill, EffectsFill, ColorBlindOn, DifficultyRelaxedOn, DifficultyNormalOn, DifficultyHardOn }

    public enum Texts { MusicValue, EffectsValue }

    public override void Init()
    {
        base.Init();
        Bind<Image>(typeof(Images));
        Bind<Button>(typeof(Buttons));
        Bind<Text>(typeof(Texts));
        BindingEvents();
        GetImage(Images.HapticOn)?.SceneObject.SetActive(Managers.Data.UseHaptic);
        GetImage(Images.ColorBlindOn)?.SceneObject.SetActive(Managers.Data.ColorBlindPalette);
        RefreshSound();
        RefreshDifficulty();
        OpenPop(Panel);
    }

    private void BindingEvents()
    {
        GetButton(Buttons.BG)?.AddButtonEvent(OnClickCloseButton);
        GetButton(Buttons.CloseButton)?.AddButtonEvent(OnClickCloseButton);
        GetButton(Buttons.HapticButton)?.AddButtonEvent(OnClickHapticButotn, boingAnim: true);
        GetButton(Buttons.SoundButton)?.AddButtonEvent(OnClickSoundButton, boingAnim: true);
        GetButton(Buttons.MusicDown)?.AddButtonEvent(() => ChangeMusic(-VolumeStep));
        GetButton(Buttons.MusicUp)?.AddButtonEvent(() => ChangeMusic(VolumeStep));
        GetButton(Buttons.EffectsDown)?.AddButtonEvent(() => ChangeEffects(-VolumeStep));
        GetButton(Buttons.EffectsUp)?.AddButtonEvent(() => ChangeEffects(VolumeStep));
        GetButton(Buttons.ColorBlindButton)?.AddButtonEvent(OnClickColorBlindButton, boingAnim: true);
        GetButton(Buttons.DifficultyRelaxed)?.AddButtonEvent(() => ChooseDifficulty(GameDifficulty.Relaxed), boingAnim: true);
        GetButton(Buttons.DifficultyNormal)?.AddButtonEvent(() => ChooseDifficulty(GameDifficulty.Normal), boingAnim: true);
        GetButton(Buttons.DifficultyHard)?.AddButtonEvent(() => ChooseDifficulty(GameDifficulty.Hard), boingAnim: true);
    }

    /// <summary>Chooses how hard the enemy presses (kept across restarts); a stage under way keeps the difficulty it
    /// started with, the next one takes this.</summary>
    public void ChooseDifficulty(GameDifficulty difficulty)
    {
        Managers.Data.Difficulty = difficulty;
        RefreshDifficulty();
    }

    private void RefreshDifficulty()
    {
        var chosen = Managers.Data.Difficulty;
        GetImage(Images.DifficultyRelaxedOn)?.SceneObject.SetActive(chosen == GameDifficulty.Relaxed);
        GetImage(Images.DifficultyNormalOn)?.SceneObject.SetActive(chosen == GameDifficulty.Normal);
        GetImage(Images.DifficultyHardOn)?.SceneObject.SetActive(chosen == GameDifficulty.Hard);
    }

    public void OnClickCloseButton() => ClosePop(Panel);

    public void CloseByEscape() => OnClickCloseButton();

    /// <summary>Flips haptic feedback for this run (it is not saved: every launch starts with it off).</summary>
    public void OnClickHapticButotn()
    {
        Managers.Data.UseHaptic = !Managers.Data.UseHaptic;
        GetImage(Images.HapticOn)?.SceneObject.SetActive(Managers.Data.UseHaptic);
    }

    /// <summary>Switches between the usual team colours and the colour-blind palette (kept across restarts), and
    /// repaints the camps and the units on the field at once.</summary>
    public void OnClickColorBlindButton()
    {
        var data = Managers.Data;
        data.ColorBlindPalette = !data.ColorBlindPalette;
        GetImage(Images.ColorBlindOn)?.SceneObject.SetActive(data.ColorBlindPalette);
        for (var team = 0; team < UnitSprites.TeamCount; team++)
            foreach (var camp in Managers.EnemyCon.GetTeamCamps(team))
                if (camp.Exists()) camp.ApplyTeamColors();
        foreach (var unit in Managers.UnitCon.ActiveUnits)
            if (unit.Exists()) unit.ApplyTeamSprites();
    }

    /// <summary>Turns all sound on or off (kept across restarts).</summary>
    public void OnClickSoundButton()
    {
        var director = Managers.Sound.Director;
        if (director is null) return;
        director.Muted = Managers.Data.UseSound;
        RefreshSound();
    }

    public void ChangeMusic(float by)
    {
        var director = Managers.Sound.Director;
        if (director is null) return;
        director.MusicVolume = Step(director.MusicVolume, by);
        RefreshSound();
    }

    public void ChangeEffects(float by)
    {
        var director = Managers.Sound.Director;
        if (director is null) return;
        director.EffectsVolume = Step(director.EffectsVolume, by);
        RefreshSound();
        director.Play(SoundEffect.Coins);
    }

    // Volumes move in tenths and land exactly on them, however they were stored.
    private static float Step(float value, float by) => Math.Clamp(MathF.Round((value + by) * 10f) / 10f, 0f, 1f);

    private void RefreshSound()
    {
        var director = Managers.Sound.Director;
        GetImage(Images.SoundOn)?.SceneObject.SetActive(Managers.Data.UseSound);
        ShowVolume(Images.MusicFill, Texts.MusicValue, director?.MusicVolume ?? 0f);
        ShowVolume(Images.EffectsFill, Texts.EffectsValue, director?.EffectsVolume ?? 0f);
    }

    private void ShowVolume(Images fill, Texts label, float value)
    {
        var image = GetImage(fill);
        if (image is not null)
        {
            var rect = image.SceneObject.GetRectTransform();
            rect.SizeDelta = rect.SizeDelta with { X = VolumeBarWidth * value };
            image.SceneObject.SetActive(value > 0f);
        }
        var text = GetText(label);
        if (text is not null) text.Content = (int)MathF.Round(value * 100f) + "%";
    }
}

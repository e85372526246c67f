using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>On its own level, 2.2 s into the stage, pauses the game behind a popup until the popup's exit button is
/// pressed; on any other level it removes its object when it first becomes active.</summary>
/// <remarks>The exit button sets the time scale back to exactly 1, removes the popup and its own listeners, and removes
/// the tutorial. A stage already left (or ended) by the time the popup is due gets no popup, and a popup without its
/// exit button resumes the game at once, so the pause can always end.</remarks>
public abstract class PausingTutorial : Behaviour
{
    /// <summary>The level index this tutorial plays on.</summary>
    protected abstract int TutorialLevel { get; }
    /// <summary>The popup asset shown over the game screen.</summary>
    protected abstract string PopupAsset { get; }
    /// <summary>The name of the popup's exit button.</summary>
    protected abstract string ExitButton { get; }

    protected override void Start()
    {
        if (Managers.Game.Level == TutorialLevel) StartRoutine(ShowPopup());
        else SceneObject.Destroy();
    }

    public IEnumerator ShowPopup()
    {
        yield return Util.WaitGet(2.2f);
        if (!Managers.Game.IsStageStart && !Managers.Game.IsApproaching)
        {
            SceneObject.Destroy();
            yield break;
        }
        Time.TimeScale = 0f;
        var screen = Managers.Game.Screen as Component;
        var popup = Managers.Resource.Instantiate(PopupAsset, screen.Exists() ? screen!.Transform : null);
        if (popup?.Transform is RectTransform rect)
        {
            // Full screen over the game screen, whatever the asset's own placement.
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
        var exit = popup is null ? null : Util.FindChild<Button>(popup, ExitButton, recursive: true);
        if (exit is null)
        {
            Time.TimeScale = 1f;
            Managers.Resource.Destroy(popup);
            SceneObject.Destroy();
            yield break;
        }
        exit.OnClick.AddListener(() =>
        {
            Time.TimeScale = 1f;
            Managers.Resource.Destroy(popup);
            exit.OnClick.RemoveAllListeners();
            SceneObject.Destroy();
        });
    }
}

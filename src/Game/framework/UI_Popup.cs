using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A popup window: sorted above what is shown, opening and closing with a 0.3 s scale animation.</summary>
/// <remarks>The animations run on unscaled time, so popups move while the game is paused. A second open or close
/// while one animation runs is ignored unless forced.</remarks>
public abstract class UI_Popup : UI_Base
{
    public const float PopDuration = 0.3f;

    protected bool _isTransition;

    /// <summary>True while an open or close animation runs.</summary>
    public bool IsTransition => _isTransition;

    public override void Init() => Managers.UI.SetCanvas(SceneObject, sort: true);

    public virtual void ClosePopupUI() => Managers.UI.ClosePopupUI(this);

    /// <summary>Scales <paramref name="part"/> from 0 to 1 (OutBack), then runs <paramref name="action"/>.</summary>
    public void OpenPop(Transform part, Action? action = null, bool isForced = false)
    {
        if (!isForced && _isTransition) return;
        _isTransition = true;
        Managers.Sound.Director?.Play(SoundEffect.PopupOpen);
        part.LocalScale = System.Numerics.Vector2.Zero;
        part.DoScale(1f, PopDuration).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            _isTransition = false;
            action?.Invoke();
        });
    }

    /// <summary>Scales <paramref name="part"/> to 0 (InBack), closes this popup, then runs <paramref name="action"/>.</summary>
    public void ClosePop(Transform part, Action? action = null, bool isForced = false)
    {
        if (!isForced && _isTransition) return;
        _isTransition = true;
        part.DoScale(0f, PopDuration).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            _isTransition = false;
            ClosePopupUI();
            action?.Invoke();
        });
    }

    /// <summary>The animated panel: the popup's second child.</summary>
    protected Transform Panel => Transform.GetChild(1);
}

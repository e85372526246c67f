
using Flagfall.Engine;

namespace Flagfall.Game;

public static partial class Extension
{
    public const string ButtonAnimationName = "ButtonAnimation";

    public static void BindEvent(this SceneObject go, Action<PointerEventData> action, Define.UIEvent type = Define.UIEvent.Click) =>
        UI_Base.BindEvent(go, action, type);

    public static void BindEvent(this SceneObject go, Action action) => UI_Base.BindEvent(go, action);

    /// <summary>Makes <paramref name="action"/> the button's only click listener, with the button's click sound
    /// before it; <paramref name="boingAnim"/> gives it the "ButtonAnimation" press animation.</summary>
    public static void AddButtonEvent(this Button go, Action action, bool boingAnim = false)
    {
        go.OnClick.RemoveAllListeners();
        go.OnClick.AddListener(() =>
        {
            Managers.Sound.Director?.Play(SoundEffect.Click);
            action();
        });
        if (!boingAnim) return;
        go.Transition = Transition.Animation;
        var animator = go.SceneObject.GetOrAddComponent<Animator>();
        animator.Controller = Managers.Resource.Load<AnimatorController>(ButtonAnimationName);
    }

    /// <summary>Replaces the anchored x and keeps y.</summary>
    public static void SetPositionX(this RectTransform rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition with { X = x };

    /// <summary>Replaces the anchored y and keeps x.</summary>
    public static void SetPositionY(this RectTransform rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };

    /// <summary>Replaces the alpha of the graphic's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    /// <summary>Plays every emitter on the system's object and on its active descendants.</summary>
    public static void PlayAllParticle(this ParticleEmitter particle)
    {
        foreach (var e in particle.SceneObject.GetComponentsInChildren<ParticleEmitter>()) e.Play();
    }

    /// <summary>Stops every emitter on the system's object and its active descendants; live particles finish.</summary>
    public static void StopAllParticle(this ParticleEmitter particle)
    {
        foreach (var e in particle.SceneObject.GetComponentsInChildren<ParticleEmitter>()) e.Stop();
    }

}

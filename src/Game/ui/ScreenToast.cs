using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A short message over the screen that fades out by itself ("No video right now").</summary>
/// <remarks>Runs on real time, so it also goes away while the game is paused. It never takes a press.</remarks>
public sealed class ScreenToast : Behaviour
{
    /// <summary>Seconds the message stays fully visible before it fades.</summary>
    public const float HoldSeconds = 1.8f;

    /// <summary>Seconds of the fade.</summary>
    public const float FadeSeconds = 0.4f;

    internal Text? Message;

    private CanvasGroup? _group;
    private double _shownAt;

    /// <summary>True while the message is on screen.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The message shown (or last shown).</summary>
    public string Content => Message?.Content ?? "";

    public void Show(string message)
    {
        if (Message is not null) Message.Content = message;
        _group ??= GetOrAddComponent<CanvasGroup>();
        _group.Alpha = 1f;
        _group.BlocksRaycasts = false;
        _shownAt = Time.RealtimeSinceStartup;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var age = (float)(Time.RealtimeSinceStartup - _shownAt);
        if (age >= HoldSeconds + FadeSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (_group is not null) _group.Alpha = age <= HoldSeconds ? 1f : 1f - (age - HoldSeconds) / FadeSeconds;
    }
}

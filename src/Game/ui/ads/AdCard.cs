using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Game;

/// <summary>A full-screen ad card while it plays: the countdown, the play bar, the close button and, for a rewarded
/// card, the "reward earned" ribbon once it has run to the end.</summary>
/// <remarks>
/// <para>The card runs on real time, so a paused game (time scale 0) does not stop it. An interstitial can be closed
/// from <see cref="InterstitialCloseAfter"/> seconds on (or at its end, if shorter); a rewarded card can be closed at
/// any moment, and closing it before its end forfeits the reward. After the end the card stays until the player
/// closes it, as an ad does.</para>
/// <para>It reports once, when it is gone: <see cref="AdPresentationOutcome.Completed"/> when closed after its end,
/// <see cref="AdPresentationOutcome.ClosedEarly"/> when closed before, <see cref="AdPresentationOutcome.Failed"/> when
/// it was removed without a close (its scene object destroyed).</para>
/// </remarks>
public sealed class AdCard : Behaviour
{
    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public const float InterstitialCloseAfter = 5f;

    internal bool Rewarded;
    internal Image? CountdownRing;
    internal Text? CountdownText;
    internal Button? CloseButton;
    internal Image? ProgressFill;
    internal SceneObject? Progress;
    internal Text? Caption;
    internal SceneObject? RewardRibbon;
    internal RectTransform? Showcase;
    internal RectTransform[] Marchers = [];
    internal VideoClip? PromoClip;
    internal Image? PromoPicture;
    internal Button? PromoInstall;
    internal string? PromoUrl;

    private Action<AdPresentationOutcome>? _finished;
    private float _duration;
    private double _startedAt;
    private bool _playing;
    private bool _ended;
    private Vector2[] _marchFrom = [];
    private Vector2 _showcaseFrom;
    private int _shownSeconds = -1;

    /// <summary>Seconds of real time the card has played.</summary>
    public float Elapsed => _playing ? (float)(Time.RealtimeSinceStartup - _startedAt) : 0f;

    /// <summary>True once the card has run for its whole length.</summary>
    public bool IsComplete => _playing && Elapsed >= _duration;

    /// <summary>True while the close button is offered.</summary>
    public bool CanClose => _playing && !_ended && (Rewarded || IsComplete || Elapsed >= InterstitialCloseAfter);

    public bool IsRewarded => Rewarded;

    /// <summary>Starts the card: it runs <paramref name="durationSeconds"/> of real time and then calls
    /// <paramref name="finished"/> once, when it is gone.</summary>
    public void Play(float durationSeconds, Action<AdPresentationOutcome> finished)
    {
        _duration = float.IsFinite(durationSeconds) ? MathF.Max(0f, durationSeconds) : 0f;
        _finished = finished;
        _startedAt = Time.RealtimeSinceStartup;
        _playing = true;
        _marchFrom = Marchers.Select(m => m.AnchoredPosition).ToArray();
        _showcaseFrom = Showcase?.AnchoredPosition ?? Vector2.Zero;
        CloseButton?.OnClick.AddListener(Close);
        PromoInstall?.OnClick.AddListener(OpenStore);
        Refresh();
    }

    /// <summary>Closes the card as its close button does (nothing while the button is not offered).</summary>
    public void Close()
    {
        if (!CanClose) return;
        End(IsComplete ? AdPresentationOutcome.Completed : AdPresentationOutcome.ClosedEarly);
    }

    protected override void Update()
    {
        if (_playing && !_ended) Refresh();
    }

    protected override void OnDestroy()
    {
        // Removed without a close (the scene went, or the presenter was replaced): nothing was watched.
        if (!_ended) Report(AdPresentationOutcome.Failed);
    }

    private void Refresh()
    {
        var elapsed = Elapsed;
        var complete = elapsed >= _duration;
        var remaining = MathF.Max(0f, _duration - elapsed);
        var seconds = (int)MathF.Ceiling(remaining);
        if (CountdownText is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            CountdownText.Content = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            CountdownText.SceneObject.Transform.Parent!.SceneObject.SetActive(!complete);
        }
        if (CountdownRing is not null) CountdownRing.FillAmount = _duration > 0f ? remaining / _duration : 0f;
        if (ProgressFill is not null) ProgressFill.FillAmount = _duration > 0f ? MathF.Min(1f, elapsed / _duration) : 1f;
        CloseButton?.SceneObject.SetActive(CanClose);
        if (complete)
        {
            RewardRibbon?.SetActive(true);
            if (RewardRibbon is not null) Progress?.SetActive(false);
            if (Caption is not null) Caption.Content = Rewarded ? "Close the video to collect your reward" : "Thanks for watching";
        }

        // A little life in the "video": the soldiers march on the spot, the picture floats.
        var t = (float)Time.RealtimeSinceStartup;
        for (var i = 0; i < Marchers.Length && i < _marchFrom.Length; i++)
            Marchers[i].AnchoredPosition = _marchFrom[i] + new Vector2(18f * MathF.Sin(t * 2.2f + i), 14f * MathF.Abs(MathF.Sin(t * 6f + i * 1.3f)));
        if (Showcase is not null) Showcase.AnchoredPosition = _showcaseFrom + new Vector2(0f, 12f * MathF.Sin(t * 1.4f));
        if (PromoPicture is not null && PromoClips.Frame(PromoClip, elapsed) is { } frame) PromoPicture.Sprite = frame;
    }

    /// <summary>Opens the promoted game's store page in the browser (a web address only); the card plays on.</summary>
    public void OpenStore()
    {
        if (!UrlRules.IsWebAddress(PromoUrl))
        {
            Runtime.Log.Warning("Not opening the promoted game's store link: only http and https addresses are opened");
            return;
        }
        if (!Runtime.Services.Urls.Open(PromoUrl!)) Runtime.Log.Warning("The promoted game's store page could not be opened");
    }

    private void End(AdPresentationOutcome outcome)
    {
        if (_ended) return;
        Report(outcome);
        SceneObject.Destroy();
    }

    private void Report(AdPresentationOutcome outcome)
    {
        _ended = true;
        var finished = _finished;
        _finished = null;
        finished?.Invoke(outcome);
    }
}

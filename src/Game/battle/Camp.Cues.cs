using Flagfall.Engine;

namespace Flagfall.Game;

// What a camp shows beyond its count: a ring that flashes out when the player loses it, and a "MAX" tag while a camp
// of a side sits at its capacity and grows no more.
public sealed partial class Camp
{
    /// <summary>Seconds one flash of the fallen camp's ring takes; it flashes <see cref="FallFlashes"/> times.</summary>
    public const float FallFlashSeconds = 0.45f;

    /// <summary>How often the ring flashes out when the player loses the camp.</summary>
    public const int FallFlashes = 3;

    private const float FallRingFrom = 0.8f;
    private const float FallRingTo = 2.2f;

    private SpriteRenderer? _fallFlash;
    private SceneObject? _fullTag;
    private bool _fullShown;
    // Made once and replayed: a camp can fall again and again in a long battle.
    private Tween? _flashScale;
    private Tween? _flashFade;
    private double _flashUntil = double.NegativeInfinity;

    /// <summary>Connects the ring of a fallen camp and the tag of a full one; the camp asset calls it.</summary>
    public void BindCues(SpriteRenderer fallFlash, SceneObject fullTag)
    {
        _fallFlash = fallFlash;
        _fullTag = fullTag;
    }

    /// <summary>True while the "MAX" tag shows: a camp of a side at its capacity, which grows no more until it sends
    /// or loses units. Neutral camps, which only wait to be taken, show none.</summary>
    public bool IsFullShown => _fullShown;

    /// <summary>True while the ring of a camp the player has just lost flashes.</summary>
    public bool IsFallFlashing => _fallFlash is not null && _fallFlash.SceneObject.ActiveSelf && Time.GameTime < _flashUntil;

    /// <summary>The ring of a fallen camp; none on a camp built without one.</summary>
    public SpriteRenderer? FallFlash => _fallFlash;

    private void RefreshFullCue()
    {
        var full = TeamIndex != 0 && _unitCount >= Capacity;
        if (full == _fullShown) return;
        _fullShown = full;
        _fullTag?.SetActive(full);
    }

    /// <summary>Flashes the ring out from the camp a few times; played when the player loses it.</summary>
    private void FlashFall()
    {
        var ring = _fallFlash;
        if (ring is null) return;
        var t = ring.Transform;
        ring.SceneObject.SetActive(true);
        t.LocalScale = new System.Numerics.Vector2(FallRingFrom);
        ring.Color = Color.White;
        _flashUntil = Time.GameTime + FallFlashSeconds * FallFlashes;
        PrepareFallFlash();
        _flashScale!.Restart();
        _flashFade!.Restart();
    }

    private void HideFallFlash() => _fallFlash?.SceneObject.SetActive(false);

    // The first fall of a battle must not make its tweens in the thick of it: they are made paused at start-up and
    // replayed from then on.
    private void PrepareFallFlash()
    {
        if (_fallFlash is null || (_flashScale is { IsActive: true } && _flashFade is { IsActive: true })) return;
        _flashScale?.Kill();
        _flashFade?.Kill();
        _flashScale = _fallFlash.Transform.DoScale(FallRingTo, FallFlashSeconds).SetEase(Ease.OutSine)
            .SetLoops(FallFlashes, LoopType.Restart).SetAutoKill(false).SetTarget(this).Pause();
        _flashFade = _fallFlash.DoFade(0f, FallFlashSeconds).SetEase(Ease.Linear)
            .SetLoops(FallFlashes, LoopType.Restart).SetAutoKill(false).SetTarget(this).OnComplete(HideFallFlash).Pause();
    }
}

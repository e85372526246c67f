using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>One stage's area on an island: its picture, and the grey overlay it keeps until the stage is cleared.</summary>
/// <remarks>The picture is the area object's own sprite, the overlay its first child's; both are looked up on first use.
/// Fades run on scaled game time.</remarks>
public sealed class Area : Behaviour
{
    private SpriteRenderer? _spriteRenderer;
    private SpriteRenderer? _graySprite;
    private bool _looked;

    /// <summary>Seconds of the area's fades.</summary>
    public float fadeTime = 0.5f;

    /// <summary>True once the area's stage has been cleared; never reset.</summary>
    public bool IsClear;

    /// <summary>The area picture.</summary>
    public SpriteRenderer? Picture
    {
        get { LookUp(); return _spriteRenderer; }
    }

    /// <summary>The grey overlay of a stage not yet cleared.</summary>
    public SpriteRenderer? GrayOverlay
    {
        get { LookUp(); return _graySprite; }
    }

    private void LookUp()
    {
        if (_looked) return;
        _looked = true;
        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (Transform.ChildCount > 0) _graySprite = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>Fades the picture and the overlay in (in-cubic, <see cref="fadeTime"/>); the sequence is returned paused
    /// for the caller's own sequence.</summary>
    public Sequence ShowSprite() => Fade(1f);

    /// <summary>Fades the picture and the overlay out, like <see cref="ShowSprite"/>.</summary>
    public Sequence HideSprite() => Fade(0f);

    private Sequence Fade(float alpha)
    {
        LookUp();
        var sequence = Tweens.Sequence();
        if (_spriteRenderer is not null) sequence.Join(_spriteRenderer.DoFade(alpha, fadeTime).SetEase(Ease.InCubic));
        if (_graySprite is not null) sequence.Join(_graySprite.DoFade(alpha, fadeTime).SetEase(Ease.InCubic));
        return sequence.Pause();
    }

    /// <summary>Stops the overlay's tweens and tints it to <paramref name="color"/> over 0.3 s, linear.</summary>
    public void ChangeOutLineColor(Color color)
    {
        LookUp();
        if (_graySprite is null) return;
        _graySprite.DoKill();
        _graySprite.DoColor(color, 0.3f).SetEase(Ease.Linear);
    }

    /// <summary>Draws the area of the stage that plays next in its own colours rather than grey and padlocked: its
    /// overlay stays in place, undrawn, so that the marker flag under it keeps following the island's fades.</summary>
    public void MarkNext(bool isNext)
    {
        LookUp();
        if (_graySprite is not null) _graySprite.Enabled = !isNext;
    }

    /// <summary>Whether the area is drawn grey and padlocked: not cleared and not the next to play.</summary>
    public bool LooksLocked
    {
        get { LookUp(); return !IsClear && _graySprite is { Enabled: true } && _graySprite.SceneObject.ActiveSelf; }
    }

    /// <summary>Marks the area cleared and hides its overlay for good.</summary>
    public void SetAreaClear()
    {
        LookUp();
        IsClear = true;
        _graySprite?.SceneObject.SetActive(false);
    }
}

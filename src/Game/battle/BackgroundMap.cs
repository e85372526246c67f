using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>One island of the world map: its picture, its outline and its stage areas; shows, hides and slides itself.</summary>
/// <remarks>When the island object is created it takes its first child's sprite as the picture, its second child's as
/// the outline, remembers where it stands and collects its areas in hierarchy order (area i is stage
/// <see cref="startLV"/> + i). The returned sequences are paused: they play inside the caller's sequence.</remarks>
public sealed class BackgroundMap : Behaviour
{
    /// <summary>The island's billboard; active while the island is shown. May be none.</summary>
    public SceneObject? mainInGameAd;

    private SpriteRenderer? _mainSpriteRenderer;
    private SpriteRenderer? _outLineSpriteRenderer;

    /// <summary>The areas in hierarchy order.</summary>
    public Area[]? areas;

    /// <summary>Where the island stood when the scene was loaded; restored each time it is shown.</summary>
    public Vector2 originPos;

    /// <summary>The stage index of the first area.</summary>
    public int startLV;

    public SpriteRenderer? Picture => _mainSpriteRenderer;
    public SpriteRenderer? Outline => _outLineSpriteRenderer;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) _mainSpriteRenderer = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        if (Transform.ChildCount > 1) _outLineSpriteRenderer = Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>();
        originPos = Transform.Position;
        areas ??= SceneObject.GetComponentsInChildren<Area>(includeInactive: true);
    }

    public void SetStartLV(int lv) => startLV = lv;

    public int GetAreaCount()
    {
        areas ??= SceneObject.GetComponentsInChildren<Area>(includeInactive: true);
        return areas.Length;
    }

    /// <summary>Puts the island back where it stood and fades it in; areas behind the current level are cleared first.</summary>
    public Sequence Show()
    {
        mainInGameAd?.SetActive(true);
        Transform.LocalScale = Vector2.One;
        Transform.Position = originPos;
        var sequence = Tweens.Sequence();
        if (_mainSpriteRenderer is not null) sequence.Join(_mainSpriteRenderer.DoFade(1f, 0.5f));
        if (_outLineSpriteRenderer is { Enabled: true }) sequence.Join(_outLineSpriteRenderer.DoFade(1f, 0.5f));
        var level = Managers.Game.Level;
        var list = areas ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            if (i < level - startLV) list[i].SetAreaClear();
            else list[i].MarkNext(i == level - startLV);
            sequence.Join(list[i].ShowSprite());
        }
        return sequence.Pause();
    }

    /// <summary>Sets the alpha of the picture, the outline and every area's picture and overlay at once.</summary>
    public void SetAlpha(float alpha)
    {
        static void Set(SpriteRenderer? r, float a)
        {
            if (r is not null) r.Color = r.Color with { A = a };
        }
        Set(_mainSpriteRenderer, alpha);
        Set(_outLineSpriteRenderer, alpha);
        foreach (var area in areas ?? [])
        {
            Set(area.Picture, alpha);
            Set(area.GrayOverlay, alpha);
        }
    }

    /// <summary>Marks cleared every area before <paramref name="currentLv"/>, and the area of <paramref name="currentLv"/>
    /// as the next to play.</summary>
    public void SetClearArea(int currentLv)
    {
        var list = areas ?? [];
        for (var i = 0; i < list.Length; i++)
            if (i < currentLv - startLV) list[i].SetAreaClear();
            else list[i].MarkNext(i == currentLv - startLV);
    }

    /// <summary>Fades the island out over 1 s, starting 0.6 s after the sequence starts; its billboard goes at once.</summary>
    public Sequence Hide()
    {
        mainInGameAd?.SetActive(false);
        var sequence = Tweens.Sequence();
        if (_mainSpriteRenderer is not null) sequence.Join(_mainSpriteRenderer.DoFade(0f, 1f));
        if (_outLineSpriteRenderer is { Enabled: true }) sequence.Join(_outLineSpriteRenderer.DoFade(0f, 1f));
        foreach (var area in areas ?? []) sequence.Join(area.HideSprite());
        return sequence.SetDelay(0.6f).Pause();
    }

    /// <summary>Nothing happens on the island when a stage is cleared; the areas change when it is shown again.</summary>
    public void StageClear(int stageNum) { }

    /// <summary>The index of the area a stage is played on: its own on a first pass; otherwise the first area not yet
    /// cleared, or, when all are, the stage's own area kept inside the island.</summary>
    public int AreaIndexOf(int stageNum)
    {
        var count = GetAreaCount();
        if (count == 0) return -1;
        if (stageNum < count) return Math.Clamp(stageNum - startLV, 0, count - 1);
        for (var i = 0; i < count; i++)
            if (!areas![i].IsClear) return i;
        return Math.Clamp(stageNum - startLV, 0, count - 1);
    }

    /// <summary>Slides the island by whatever brings the stage's area under <paramref name="center"/>, over 1 s with an
    /// out-sine ease, relative to where the island is when the tween starts.</summary>
    public Tween MoveToDirctionByStage(int stageNum, Vector2 center)
    {
        var index = AreaIndexOf(stageNum);
        var delta = index < 0 ? Vector2.Zero : center - areas![index].Transform.Position;
        return Transform.DoMove(delta, 1f).SetRelative().SetEase(Ease.OutSine);
    }
}

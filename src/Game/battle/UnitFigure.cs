using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Draws a marching unit as one picture of its whole figure instead of its five parts, and its parts again
/// whenever they move on their own (fighting, dying).</summary>
/// <remarks>
/// <para>Sits on the unit's object beside the sprite renderer that shows the figure. While the unit marches (or walks
/// up to its paired enemy) every part but the body stands at rest, and the body only bobs: the figure then shows the
/// picture whose body lift is nearest to the body's height (<see cref="UnitFigures"/> follows it every frame after the
/// animators), and the parts' renderers are off, so the field draws and sorts one sprite for the unit instead of
/// five. Fighting and dying bring the parts back, as does a team with no figure pictures.</para>
/// <para>Main thread only; nothing here allocates after the unit's first dressing.</para>
/// </remarks>
public sealed class UnitFigure : Component
{
    private SpriteRenderer? _renderer;
    private SpriteRenderer?[] _parts = [];
    private Transform? _body;
    private Sprite?[] _frames = [];
    private bool _dressed;
    private bool _marching;
    private int _step = -1;

    /// <summary>Where this figure stands in its runtime's list of shown figures; -1 while not listed.</summary>
    internal int ListIndex = -1;

    /// <summary>True while the unit is drawn as its one figure.</summary>
    public bool Whole { get; private set; }

    /// <summary>The body part, whose height picks the picture.</summary>
    internal Transform? Body => _body;

    /// <summary>The renderer that draws the figure.</summary>
    public SpriteRenderer? Renderer => _renderer;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>();
        var children = Transform.Children;
        _parts = new SpriteRenderer?[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            _parts[i] = children[i].SceneObject.GetComponent<SpriteRenderer>();
            if (children[i].Name == UnitBob.BodyPart) _body = children[i];
        }
        _frames = new Sprite?[UnitBob.Steps];
    }

    protected override void OnEnable()
    {
        if (Whole) UnitFigures.Of(Runtime).Add(this);
    }

    protected override void OnDisable() => UnitFigures.Of(Runtime).Remove(this);

    /// <summary>Takes the figure pictures of <paramref name="type"/> in <paramref name="teamIndex"/>'s colours from
    /// <paramref name="resources"/>; without all of them the unit keeps being drawn from its parts.</summary>
    public void Dress(ResourceManager resources, Define.UnitType type, int teamIndex, bool colorBlind)
    {
        var dressed = _frames.Length > 0;
        for (var step = 0; step < _frames.Length; step++)
        {
            var name = UnitSprites.FigureName(type, teamIndex, colorBlind, step);
            _frames[step] = name is null ? null : resources.Load<Sprite>(name);
            dressed &= _frames[step] is not null;
        }
        _dressed = dressed;
        _step = -1;
        Apply();
    }

    /// <summary>Draws the unit as its figure while <paramref name="marching"/> (and dressed), from its parts otherwise.</summary>
    public void SetMarching(bool marching)
    {
        _marching = marching;
        Apply();
    }

    /// <summary>Shows the picture whose body lift is nearest to the body's height now.</summary>
    internal void Follow()
    {
        if (_body is null || _renderer is null) return;
        var step = UnitBob.StepFor(_body.LocalPosition.Y);
        if (step == _step) return;
        _step = step;
        _renderer.Sprite = _frames[step];
    }

    private void Apply()
    {
        var whole = _marching && _dressed && _renderer is not null;
        if (whole == Whole)
        {
            if (whole) Follow();
            return;
        }
        Whole = whole;
        if (_renderer is not null) _renderer.Enabled = whole;
        foreach (var part in _parts)
            if (part is not null) part.Enabled = !whole;
        if (!IsActiveAndEnabled) return;
        var figures = UnitFigures.Of(Runtime);
        if (whole)
        {
            figures.Add(this);
            Follow();
        }
        else figures.Remove(this);
    }
}

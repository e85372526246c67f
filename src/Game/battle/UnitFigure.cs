using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Draws a unit from as few pictures as what it is doing allows: one of its whole figure while it marches, one
/// of its still parts under its moving ones while it fights, its five parts while it dies.</summary>
/// <remarks>
/// <para>Sits on the unit's object beside the sprite renderer that shows the picture. While the unit marches (or walks
/// up to its paired enemy) every part but the body stands at rest and the body only bobs: the renderer shows the whole
/// figure whose body lift is nearest to the body's height (<see cref="UnitFigures"/> follows it every frame after the
/// animators) and the parts' renderers are off, so the field draws and sorts one sprite for the unit instead of five.
/// While it fights, its first <see cref="TorsoParts"/> parts (the ones its attack leaves still) are one picture at the
/// body's height and the rest are drawn each as itself over it. Dying, or dressed in a team with no pictures, it is
/// drawn from its parts.</para>
/// <para>Main thread only; nothing here allocates after the unit's first dressing.</para>
/// </remarks>
public sealed class UnitFigure : Component
{
    private SpriteRenderer? _renderer;
    private SpriteRenderer?[] _parts = [];
    private Transform? _body;
    private Sprite?[] _whole = [];
    private Sprite?[] _torso = [];
    private bool _dressed;
    private UnitState _state = UnitState.Die;
    private int _step = -1;

    /// <summary>Where this figure stands in its runtime's list of shown figures; -1 while not listed.</summary>
    internal int ListIndex = -1;

    /// <summary>The list this figure stands in while <see cref="ListIndex"/> is one.</summary>
    internal UnitFigures? ListedIn;

    /// <summary>The bob's step whose picture is shown; -1 for none yet.</summary>
    internal int ShownStep => _step;

    /// <summary>How many of the first parts the fighting torso's picture draws (the rest are drawn over it).</summary>
    public int TorsoParts { get; set; }

    /// <summary>How the unit is drawn now.</summary>
    public UnitFigurePose Pose { get; private set; }

    /// <summary>True while the unit is drawn as its one whole figure.</summary>
    public bool Whole => Pose == UnitFigurePose.Whole;

    /// <summary>The body part, whose height picks the picture.</summary>
    internal Transform? Body => _body;

    /// <summary>The renderer that draws the figure or the torso.</summary>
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
        _whole = new Sprite?[UnitBob.Steps];
        _torso = new Sprite?[UnitBob.Steps];
    }

    protected override void OnEnable()
    {
        if (Pose != UnitFigurePose.Parts) UnitFigures.Of(Runtime).Add(this);
    }

    protected override void OnDisable() => UnitFigures.Of(Runtime).Remove(this);

    /// <summary>Takes the pictures of <paramref name="type"/> in <paramref name="teamIndex"/>'s colours from
    /// <paramref name="resources"/>; without all of them the unit keeps being drawn from its parts.</summary>
    public void Dress(ResourceManager resources, Define.UnitType type, int teamIndex, bool colorBlind)
    {
        var dressed = _whole.Length > 0;
        for (var step = 0; step < _whole.Length; step++)
        {
            _whole[step] = Load(resources, UnitSprites.FigureName(type, teamIndex, colorBlind, step));
            _torso[step] = Load(resources, UnitSprites.TorsoName(type, teamIndex, colorBlind, step));
            dressed &= _whole[step] is not null && _torso[step] is not null;
        }
        _dressed = dressed;
        _step = -1;
        Apply();
    }

    private static Sprite? Load(ResourceManager resources, string? name) => name is null ? null : resources.Load<Sprite>(name);

    /// <summary>Draws the unit as what <paramref name="state"/> allows: whole while it marches or walks up to its enemy,
    /// as its torso and moving parts while it fights, from its parts while it dies.</summary>
    public void SetState(UnitState state)
    {
        _state = state;
        Apply();
    }

    /// <summary>Shows the picture whose body lift is nearest to the body's height now.</summary>
    internal void Follow()
    {
        if (_body is null || _renderer is null) return;
        var step = UnitBob.StepFor(_body.LocalPosition.Y);
        if (step == _step) return;
        Show(step);
        // The list keeps the step shown beside the figure, so that its pass reads the figure only when it changes.
        if (ListIndex >= 0) ListedIn?.Shows(ListIndex, step);
    }

    /// <summary>Shows the picture of step <paramref name="step"/> of the bob (the figure is shown, with a renderer).</summary>
    internal void Show(int step)
    {
        _step = step;
        _renderer!.Sprite = (Pose == UnitFigurePose.Torso ? _torso : _whole)[step];
    }

    private void Apply()
    {
        var pose = !_dressed || _renderer is null ? UnitFigurePose.Parts : _state switch
        {
            UnitState.Move or UnitState.Match => UnitFigurePose.Whole,
            UnitState.Fight when TorsoParts > 0 => UnitFigurePose.Torso,
            _ => UnitFigurePose.Parts,
        };
        if (pose == Pose)
        {
            if (pose != UnitFigurePose.Parts) Follow();
            return;
        }
        Pose = pose;
        _step = -1;
        if (_renderer is not null) _renderer.Enabled = pose != UnitFigurePose.Parts;
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } part)
                part.Enabled = pose == UnitFigurePose.Parts || (pose == UnitFigurePose.Torso && i >= TorsoParts);
        if (!IsActiveAndEnabled) return;
        var figures = UnitFigures.Of(Runtime);
        if (pose == UnitFigurePose.Parts) figures.Remove(this);
        else
        {
            figures.Add(this);
            Follow();
        }
    }
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Draws a unit from as few pictures as what it is doing allows: one of its whole figure while it marches, one
/// of its still parts under its moving ones while it fights, its five parts while it dies.</summary>
/// <remarks>
/// <para>Sits on the unit's object beside the sprite renderer that shows the picture. While the unit marches (or walks
/// up to its paired enemy) every part but the body stands at rest and the body only bobs: the renderer plays the whole
/// figure's pictures at each height of the bob in turn (<see cref="UnitBob.FramesPerBob"/> to a bob, picked by the
/// game clock when drawn, so a marching unit costs nothing a frame) and the parts' renderers are off, so the field
/// draws and sorts one sprite for the unit instead of five. While it fights, its first <see cref="TorsoParts"/> parts
/// (the ones its attack leaves still) are one picture at the body's height and the rest are drawn each as itself over
/// it. Dying, or dressed in a team with no pictures, it is drawn from its parts; marching so, its body bobs
/// (<see cref="UnitFigures"/> lifts it).</para>
/// <para>Main thread only; nothing here allocates after the unit's first dressing.</para>
/// </remarks>
public sealed class UnitFigure : Component
{
    private SpriteRenderer? _renderer;
    private SpriteRenderer?[] _parts = [];
    private Transform? _body;
    private Sprite?[] _whole = [];
    private Sprite?[] _torso = [];
    // The marching pictures in the order the bob shows them, one per frame of the bob (entries of _whole).
    private Sprite?[] _frames = [];
    private bool _dressed;
    private UnitState _state = UnitState.Die;

    /// <summary>Where this figure stands in its runtime's list of figures that bob from their parts; -1 while not listed.</summary>
    internal int ListIndex = -1;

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
        _frames = new Sprite?[UnitBob.FramesPerBob];
    }

    protected override void OnEnable()
    {
        if (BobsFromParts) UnitFigures.Of(Runtime).Add(this);
    }

    protected override void OnDisable() => UnitFigures.Of(Runtime).Remove(this);

    // Marching while drawn from its parts: only then does the body itself bob.
    private bool BobsFromParts => Pose == UnitFigurePose.Parts && _state is UnitState.Move or UnitState.Match;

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
        // Refilled in place: a renderer playing them shows the new palette at once, in the same phase of the bob.
        for (var frame = 0; frame < _frames.Length; frame++) _frames[frame] = _whole[UnitBob.StepOfFrame(frame)];
        _dressed = dressed;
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

    /// <summary>The torso's picture at the body's height now.</summary>
    private void ShowTorso() => _renderer!.Sprite = _torso[UnitBob.StepFor(_body?.LocalPosition.Y ?? 0f)];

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
            // Dressed again: the marching pictures changed in place; the torso is shown in its new colours.
            if (pose == UnitFigurePose.Torso) ShowTorso();
            List();
            return;
        }
        Pose = pose;
        if (_renderer is not null) _renderer.Enabled = pose != UnitFigurePose.Parts;
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i] is { } part)
                part.Enabled = pose == UnitFigurePose.Parts || (pose == UnitFigurePose.Torso && i >= TorsoParts);
        // The march begins from the ground, as the bob does.
        if (pose == UnitFigurePose.Whole) _renderer!.PlayFrames(_frames, UnitBob.Period);
        else if (pose == UnitFigurePose.Torso) ShowTorso();
        List();
    }

    // In the list of figures that bob from their parts exactly while marching so.
    private void List()
    {
        if (!IsActiveAndEnabled) return;
        var figures = UnitFigures.Of(Runtime);
        if (BobsFromParts) figures.Add(this);
        else figures.Remove(this);
    }
}

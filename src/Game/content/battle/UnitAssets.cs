using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Registers the unit assets: the pooled "SwordMan", "SpearMan" and "BowMan", their animation controllers,
/// and the team sprites "Body1" … "Body4" and "Hand1" … "Hand4".</summary>
/// <remarks>
/// <para>A unit object carries its type's class, an animator and a circle collider on the unit layer; its direct
/// children are sprites in this order: shadow, body (team), hat, weapon, hand (team). While it marches it is drawn
/// from one picture of those five instead (its <see cref="UnitFigure"/>, "Figure{type}{team}_{lift}" and
/// "FigureCb…" in the colour-blind palette), which looks the same and costs a fifth; while it fights, from one
/// picture of the parts its attack leaves still ("Torso…") and the moving parts over it.</para>
/// <para>Clips: "Move" loops every 0.4 s and moves no part (the figure's pictures bob); "Attack" loops with one hit (the <see cref="Unit.Attack"/> event)
/// per pass — sword 0.8 s with the hit at 0.4 s, spear 0.55 s at 0.45 s, bow 0.4 s at 0.15 s; "Die" lasts 0.6 s (the
/// figure tips over and fades) and ends with the <see cref="Unit.SelfReturnUnit"/> event.</para>
/// <para>The attack rhythms are what make the counters hold on the field, since the damage table alone changes no
/// number of hits to kill: a spear lands its second (killing) hit on a sword at 1.0 s, before the sword's second at
/// 1.2 s; a bow, shooting from its long range while the spear still walks up, lands its two hits on a spear at 0.15
/// and 0.55 s, before the spear's first at 0.45 s after it arrives; a sword, slow as it is, needs one hit on a bow and
/// lands it long before the bow's fifth (1.75 s).</para>
/// </remarks>
public static class UnitAssets
{
    /// <summary>Radius of a unit's collider on the unit layer, in world units.</summary>
    public const float ColliderRadius = Unit.ColliderRadius;

    /// <summary>Height of a unit's collider centre above its position (at its feet), in world units.</summary>
    public const float ColliderLift = Unit.ColliderLift;

    /// <summary>Seconds of one pass of the marching bob.</summary>
    public const float MoveLength = UnitBob.Period;

    /// <summary>How high the marching bob lifts the body, in world units.</summary>
    public const float BobHeight = UnitBob.Height;

    /// <summary>The name of the body's child, the part the marching bob lifts.</summary>
    public const string BodyPart = UnitBob.BodyPart;

    /// <summary>Seconds of the death animation; the unit returns to its pool at its end.</summary>
    public const float DieLength = 0.6f;

    /// <summary>Seconds of one attack pass of <paramref name="type"/> (one hit per pass).</summary>
    public static float AttackLength(Define.UnitType type) => UnitRhythm.AttackLength(type);

    /// <summary>When in its attack pass a unit of <paramref name="type"/> lands its hit.</summary>
    public static float HitTime(Define.UnitType type) => UnitRhythm.HitTime(type);

    /// <summary>The animation controller's asset name of <paramref name="type"/>.</summary>
    public static string ControllerName(Define.UnitType type) => "UnitAnimator_" + type;

    private static readonly string[] _children = ["Shadow", BodyPart, "Hat", "Weapon", "Hand"];

    /// <summary>A unit's parts at rest, in child (and draw) order, with the team's body and hand given.</summary>
    private static UnitPart[] Parts(Define.UnitType type, Sprite hat, Sprite weapon, Sprite? body, Sprite? hand) =>
    [
        new("Shadow", UnitArt.Shadow, Vector2.Zero, 0f),
        new(BodyPart, body, Vector2.Zero, 0f),
        new("Hat", hat, UnitArt.HeadPosition, 0f),
        // A spear is carried slanted forward, ready to thrust.
        new("Weapon", weapon, UnitArt.HandPosition, type == Define.UnitType.Spear ? -55f : 0f),
        new("Hand", hand, UnitArt.HandPosition, 0f),
    ];

    public static void Register(Assets assets)
    {
        foreach (var colorBlind in (bool[])[false, true])
            for (var team = 0; team < Define.TeamColors.Length; team++)
            {
                var body = UnitSprites.BodyName(team, colorBlind);
                var hand = UnitSprites.HandName(team, colorBlind);
                assets.Register(body, UnitArt.Body(body, TeamPalette.Of(team, colorBlind)));
                assets.Register(hand, UnitArt.Hand(hand, TeamPalette.Of(team, colorBlind)));
            }
        foreach (var type in (Define.UnitType[])[Define.UnitType.Sword, Define.UnitType.Spear, Define.UnitType.Bow])
        {
            var controller = Controller(type);
            assets.Register(ControllerName(type), controller);
            var hat = UnitArt.Hat(type);
            var weapon = UnitArt.Weapon(type);
            var torso = TorsoParts(controller);
            var prefab = Prefab(type, controller, Parts(type, hat, weapon, null, null), torso);
            assets.Register(prefab.Name, prefab);
            RegisterFigures(assets, type, hat, weapon, torso);
        }
    }

    /// <summary>How many of a unit's first parts its attack leaves still: the fighting torso drawn as one picture,
    /// the parts from the first one the attack moves on drawn each as itself over it.</summary>
    private static int TorsoParts(AnimatorController controller)
    {
        var moved = controller.FindState("Attack")!.Clip!.Tracks.Select(t => t.Path).ToHashSet();
        var still = 0;
        while (still < _children.Length && !moved.Contains(_children[still])) still++;
        return still;
    }

    /// <summary>The marching figures and fighting torsos of <paramref name="type"/>: for every team of both palettes,
    /// one picture of each per height of the bob (each painted only when first drawn).</summary>
    private static void RegisterFigures(Assets assets, Define.UnitType type, Sprite hat, Sprite weapon, int torsoParts)
    {
        foreach (var colorBlind in (bool[])[false, true])
            for (var team = 0; team < UnitSprites.TeamCount; team++)
            {
                var parts = Parts(type, hat, weapon,
                    assets.Load<Sprite>(UnitSprites.BodyName(team, colorBlind)), assets.Load<Sprite>(UnitSprites.HandName(team, colorBlind)));
                var torso = parts[..torsoParts];
                for (var step = 0; step < UnitBob.Steps; step++)
                {
                    var name = UnitSprites.FigureName(type, team, colorBlind, step)!;
                    assets.Register(name, UnitFigureArt.Figure(name, parts, step));
                    var torsoName = UnitSprites.TorsoName(type, team, colorBlind, step)!;
                    assets.Register(torsoName, UnitFigureArt.Figure(torsoName, torso, step));
                }
            }
    }

    private static Prefab Prefab(Define.UnitType type, AnimatorController controller, UnitPart[] parts, int torsoParts) =>
        new(UnitController.AssetNameOf(type), root =>
        {
            root.Layer = Layers.Unit;
            // Neutral body and hand until the unit is given a team: Init dresses them in the team's colours.
            foreach (var part in parts) Part(root, part);
            // Hidden until the unit marches in a team's colours.
            var figure = root.AddComponent<SpriteRenderer>();
            figure.Enabled = false;
            root.AddComponent<UnitFigure>().TorsoParts = torsoParts;
            var collider = root.AddComponent<CircleCollider2D>();
            collider.Radius = ColliderRadius;
            collider.Offset = new Vector2(0f, ColliderLift);
            _ = type switch
            {
                Define.UnitType.Spear => (Unit)root.AddComponent<SpearMan>(),
                Define.UnitType.Bow => root.AddComponent<BowMan>(),
                _ => root.AddComponent<SwordMan>(),
            };
            root.AddComponent<Animator>().Controller = controller;
            root.AddComponent<Poolable>();
        });

    private static void Part(SceneObject root, UnitPart part)
    {
        var child = new SceneObject(root.Runtime, part.Name, root.Transform);
        child.Transform.LocalPosition = part.Position;
        child.Transform.LocalRotation = part.Rotation;
        child.Layer = Layers.Unit;
        child.AddComponent<SpriteRenderer>().Sprite = part.Sprite;
    }

    /// <summary>The three states of a unit of <paramref name="type"/>: "Move" (default), "Attack" and "Die".</summary>
    public static AnimatorController Controller(Define.UnitType type)
    {
        var controller = new AnimatorController(ControllerName(type));
        controller.AddState("Move", MoveClip());
        controller.AddState("Attack", AttackClip(type));
        controller.AddState("Die", DieClip());
        return controller;
    }

    // No track: the bob is in the marching figure's pictures, which its renderer plays by itself (UnitFigure), and
    // thousands of units march at once: a track would cost every one of them every frame.
    private static AnimationClip MoveClip() => new("Move", MoveLength, loop: true);

    private static AnimationClip AttackClip(Define.UnitType type)
    {
        var length = AttackLength(type);
        var hit = HitTime(type);
        var clip = new AnimationClip("Attack", length, loop: true);
        var hx = UnitArt.HandPosition.X;
        switch (type)
        {
            case Define.UnitType.Spear:
                // The spear is held slanted forward; draw back, then thrust on the hit.
                var thrust = new Curve(false, (0f, hx), (hit - 0.15f, hx - 0.06f), (hit, hx + 0.1f), (length, hx));
                clip.AddLocalPositionX("Weapon", thrust);
                clip.AddLocalPositionX("Hand", thrust);
                break;
            case Define.UnitType.Bow:
                // The hand pulls the string back and lets go on the hit.
                clip.AddLocalPositionX("Hand", new Curve(false, (0f, hx), (hit - 0.05f, hx - 0.07f), (hit, hx), (length, hx)));
                break;
            default:
                // Raise the blade, then swing it down on the hit.
                clip.AddLocalRotation("Weapon", new Curve(false, (0f, 0f), (hit - 0.12f, 35f), (hit, -100f), (length, 0f)));
                break;
        }
        clip.AddEvent(hit, nameof(Unit.Attack));
        return clip;
    }

    private static AnimationClip DieClip()
    {
        var clip = new AnimationClip("Die", DieLength, loop: false);
        clip.AddLocalRotation("Body", new Curve(false, (0f, 0f), (0.25f, 80f)));
        var fade = new Curve(false, (0f, 1f), (0.2f, 1f), (DieLength, 0f));
        foreach (var child in _children) clip.AddSpriteColor(child, ColorChannel.A, fade);
        clip.AddEvent(DieLength, nameof(Unit.SelfReturnUnit));
        return clip;
    }
}

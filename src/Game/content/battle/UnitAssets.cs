using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Registers the unit assets: the pooled "SwordMan", "SpearMan" and "BowMan", their animation controllers,
/// and the team sprites "Body1" … "Body4" and "Hand1" … "Hand4".</summary>
/// <remarks>
/// <para>A unit object carries its type's class, an animator and a circle collider on the unit layer; its direct
/// children are sprites in this order: shadow, body (team), hat, weapon, hand (team).</para>
/// <para>Clips: "Move" loops every 0.4 s (a bob); "Attack" loops with one hit (the <see cref="Unit.Attack"/> event)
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
    public const float MoveLength = 0.4f;

    /// <summary>Seconds of the death animation; the unit returns to its pool at its end.</summary>
    public const float DieLength = 0.6f;

    /// <summary>Seconds of one attack pass of <paramref name="type"/> (one hit per pass).</summary>
    public static float AttackLength(Define.UnitType type) => UnitRhythm.AttackLength(type);

    /// <summary>When in its attack pass a unit of <paramref name="type"/> lands its hit.</summary>
    public static float HitTime(Define.UnitType type) => UnitRhythm.HitTime(type);

    /// <summary>The animation controller's asset name of <paramref name="type"/>.</summary>
    public static string ControllerName(Define.UnitType type) => "UnitAnimator_" + type;

    private static readonly string[] _children = ["Shadow", "Body", "Hat", "Weapon", "Hand"];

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
            var prefab = Prefab(type, controller, UnitArt.Hat(type), UnitArt.Weapon(type));
            assets.Register(prefab.Name, prefab);
        }
    }

    private static Prefab Prefab(Define.UnitType type, AnimatorController controller, Sprite hat, Sprite weapon) =>
        new(UnitController.AssetNameOf(type), root =>
        {
            root.Layer = Layers.Unit;
            Part(root, "Shadow", UnitArt.Shadow, Vector2.Zero);
            // Neutral sprites until the unit is given a team: Init dresses body and hand in the team's colours.
            Part(root, "Body", null, Vector2.Zero);
            Part(root, "Hat", hat, UnitArt.HeadPosition);
            var held = Part(root, "Weapon", weapon, UnitArt.HandPosition);
            // A spear is carried slanted forward, ready to thrust.
            if (type == Define.UnitType.Spear) held.LocalRotation = -55f;
            Part(root, "Hand", null, UnitArt.HandPosition);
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

    private static Transform Part(SceneObject root, string name, Sprite? sprite, Vector2 position)
    {
        var part = new SceneObject(root.Runtime, name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Layer = Layers.Unit;
        part.AddComponent<SpriteRenderer>().Sprite = sprite;
        return part.Transform;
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

    private static AnimationClip MoveClip()
    {
        // One track only: thousands of units march at once, and each track costs every one of them every frame.
        var bob = new Curve(false, (0f, 0f), (MoveLength / 2, 0.02f), (MoveLength, 0f));
        var clip = new AnimationClip("Move", MoveLength, loop: true);
        clip.AddLocalPositionY("Body", bob);
        return clip;
    }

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

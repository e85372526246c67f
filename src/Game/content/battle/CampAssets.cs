using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds camp objects for stage assets, and registers a plain "Camp" prefab.</summary>
/// <remarks>
/// <para>A camp object carries <see cref="Camp"/> and a circle collider of radius <see cref="ColliderRadius"/> on the
/// "Camp" layer; its children are the selection circle, the base, the flag (a parent at half scale holding pole and
/// cloth, with the owner's emblem on the cloth), the weapon badge, and the count plate with the owner's emblem at its
/// left end and the count.</para>
/// <para>Draw order: the circle, base and flag under the units (whose orders run about 9,000 to 11,000), the badge,
/// plate and count above them so that a camp's count stays readable in a crowd.</para>
/// </remarks>
public static class CampAssets
{
    /// <summary>The prefab name of a default camp (player team, swords, base capacity 30).</summary>
    public const string Name = "Camp";

    /// <summary>Radius of a camp's collider on the "Camp" layer: every lane of a wave (±0.4) touches it.</summary>
    public const float ColliderRadius = 0.7f;

    public const int CircleOrder = 10;
    public const int BaseOrder = 20;
    public const int FlagOrder = 30;
    public const int BadgeOrder = 20000;
    public const int PlateOrder = 20001;
    public const int CountOrder = 20002;
    public const int EmblemOrder = 20003;
    public const int FullTagOrder = 20004;
    public const int FallFlashOrder = 20010;

    /// <summary>Where the tag of a full camp rests: on the right half of the base, right of the flag's pole, under its
    /// cloth and above the count plate, with a gap of 0.14 to the plate.</summary>
    private static readonly Vector2 FullTagPosition = new(0.51f, 0.12f);

    /// <summary>The size of the tag's dark back (0.9 × 0.44), as the scale of the plate's picture.</summary>
    private static readonly Vector2 FullTagBackScale = new(0.9f, 0.85f);

    /// <summary>The tag's word is as tall as the count, so that it reads as well through every lens a stage uses.</summary>
    public const float FullTagFontSize = 0.36f;

    /// <summary>Where the weapon badge (0.48 wide at its scale) rests, relative to the camp.</summary>
    private static readonly Vector2 BadgePosition = new(-0.5f, -0.5f);

    /// <summary>Where the count plate (1.1 wide at its scale) rests: right of the badge with a 0.04 gap.</summary>
    private static readonly Vector2 PlatePosition = new(0.33f, -0.5f);

    /// <summary>Where the owner's emblem rests, at the plate's left end.</summary>
    private static readonly Vector2 PlateEmblemPosition = new(-0.05f, -0.5f);

    /// <summary>Where the count rests: in the middle of the plate right of the emblem.</summary>
    private static readonly Vector2 CountPosition = new(0.49f, -0.5f);

    public static void Register(Assets assets) =>
        assets.Register(Name, new Prefab(Name, root => Build(root, 1, Define.UnitType.Sword, 30)));

    /// <summary>Adds a camp named <paramref name="name"/> at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static Camp Add(Transform parent, string name, Vector2 position, int teamIndex, Define.UnitType type, int capacity)
    {
        var go = new SceneObject(parent.SceneObject.Runtime, name, parent);
        go.Transform.LocalPosition = position;
        return Build(go, teamIndex, type, capacity);
    }

    /// <summary>Dresses <paramref name="root"/> as a camp of the given team, type and base capacity.</summary>
    public static Camp Build(SceneObject root, int teamIndex, Define.UnitType type, int capacity)
    {
        var runtime = root.Runtime;
        root.Layer = Layers.Camp;

        var circle = Sprite(runtime, root.Transform, "SelectCircle", CampArt.SelectCircle, new Vector2(0, 0.05f), CircleOrder);
        circle.Transform.LocalScale = Vector2.Zero;
        Sprite(runtime, root.Transform, "Base", CampArt.Base, Vector2.Zero, BaseOrder);

        var flagRoot = new SceneObject(runtime, "FlagRoot", root.Transform);
        flagRoot.Transform.LocalPosition = new Vector2(-0.05f, 0.05f);
        flagRoot.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        Sprite(runtime, flagRoot.Transform, "Pole", CampArt.Pole, Vector2.Zero, FlagOrder);
        var flag = Sprite(runtime, flagRoot.Transform, "Flag", CampArt.Cloth, new Vector2(0.24f, 1.9f), FlagOrder + 1);
        // The emblem sits on the cloth left of its notch, and follows the flag's pulses.
        var flagEmblem = Sprite(runtime, flagRoot.Transform, "FlagEmblem", TeamEmblemArt.Of(teamIndex), new Vector2(0.72f, 1.45f), FlagOrder + 2);
        flagEmblem.Transform.LocalScale = new Vector2(0.8f, 0.8f);

        // Badge and plate sit side by side under the base, with a small gap, so that no part of the weapon's
        // picture (the blade or the spear head is on its right) is hidden behind the count.
        var weapon = Sprite(runtime, root.Transform, "Weapon", CampArt.Weapons[(int)type], BadgePosition, BadgeOrder);
        weapon.Transform.LocalScale = new Vector2(0.75f, 0.75f);
        var plate = Sprite(runtime, root.Transform, "TextBackground", CampArt.Plate, PlatePosition, PlateOrder);
        plate.Transform.LocalScale = new Vector2(1.1f, 1f);
        var plateEmblem = Sprite(runtime, root.Transform, "PlateEmblem", TeamEmblemArt.Of(teamIndex), PlateEmblemPosition, EmblemOrder);
        plateEmblem.Transform.LocalScale = new Vector2(0.4f, 0.4f);

        var textObject = new SceneObject(runtime, "UnitCount", root.Transform);
        textObject.Transform.LocalPosition = CountPosition;
        var text = textObject.AddComponent<WorldText>();
        // 14 pixels or more in the 540×960 view through the widest lens a stage uses.
        text.FontSize = 0.36f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.1f, 0.14f, 0.25f, 0.9f);
        text.OutlineThickness = 0.02f;
        text.SortingOrder = CountOrder;

        // A camp the player loses flashes a ring; a camp at capacity, which grows no more, wears a "MAX" tag.
        var flash = Sprite(runtime, root.Transform, "FallFlash", CampArt.FallRing, Vector2.Zero, FallFlashOrder);
        flash.SceneObject.SetActive(false);
        var tag = new SceneObject(runtime, "FullTag", root.Transform);
        tag.Transform.LocalPosition = FullTagPosition;
        var back = Sprite(runtime, tag.Transform, "FullTagBack", CampArt.Plate, Vector2.Zero, FullTagOrder);
        back.Transform.LocalScale = FullTagBackScale;
        back.Color = new Color(0.1f, 0.14f, 0.25f, 0.92f);
        var tagText = new SceneObject(runtime, "FullTagText", tag.Transform);
        tagText.Transform.LocalPosition = new Vector2(0f, 0.01f);
        var max = tagText.AddComponent<WorldText>();
        max.Content = "MAX";
        max.FontSize = FullTagFontSize;
        max.Bold = true;
        max.Color = Color.FromHex("#FFD54A");
        max.SortingOrder = FullTagOrder + 1;
        tag.SetActive(false);

        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = ColliderRadius;

        var camp = root.AddComponent<Camp>();
        camp.TeamIndex = teamIndex;
        camp.Type = type;
        camp.MaxUnitCount = capacity;
        camp.Bind(flag, text, circle, plate, weapon, CampArt.Weapons);
        camp.BindEmblems(flagEmblem, plateEmblem, TeamEmblemArt.Emblems);
        camp.BindCues(flash, tag);
        // Shown at once in the asset's colours; start-up sets the real count and colour.
        camp.UnitCount = camp.UnitCount;
        camp.ApplyTeamColors();
        return camp;
    }

    private static SpriteRenderer Sprite(Runtime runtime, Transform parent, string name, Sprite sprite, Vector2 position, int order)
    {
        var go = new SceneObject(runtime, name, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}

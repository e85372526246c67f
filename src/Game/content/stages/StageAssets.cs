using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Builds the stage prefab of a checked stage: the root with its <see cref="Stage"/> values, the ground with its
/// collider on the "Map" layer, a little decoration, the camps, the billboard anchor and the tutorial.</summary>
/// <remarks>Draw order: the ground and its decoration lie under the camps and units; the island of the world map
/// lies over all of it.</remarks>
internal static class StageAssets
{
    public const int GroundOrder = -1000;
    public const int DecorOrder = -990;

    public static Prefab Create(StageDefinition stage)
    {
        var tutorialWarned = false;
        return new Prefab(stage.Name, root => Build(root, stage, ref tutorialWarned));
    }

    private static void Build(SceneObject root, StageDefinition stage, ref bool tutorialWarned)
    {
        var runtime = root.Runtime;
        var values = root.AddComponent<Stage>();
        values.StageFOV = stage.CameraSize;
        values.StageDelayMin = stage.DelayMin;
        values.StageDelayMax = stage.DelayMax;

        var ground = new SceneObject(runtime, "Ground", root.Transform) { Layer = Layers.Map };
        var field = ground.AddComponent<SpriteRenderer>();
        field.Sprite = GroundArt.GroundOf(stage.GroundSize, stage.GroundColor);
        field.SortingOrder = GroundOrder;
        ground.AddComponent<BoxCollider2D>().Size = stage.GroundSize;

        Decorate(root.Transform, stage);

        for (var i = 0; i < stage.Camps.Count; i++)
        {
            var camp = stage.Camps[i];
            CampAssets.Add(root.Transform, "Camp" + i, camp.Position, camp.Team, camp.Unit, camp.Capacity);
        }

        if (stage.AdSlot is { } slot)
        {
            var anchor = new SceneObject(runtime, "AdSlotAnchor", root.Transform);
            anchor.Transform.LocalPosition = slot.Position;
            anchor.Transform.LocalScale = new Vector2(slot.Scale);
            values.AdSlotAnchor = anchor.Transform;
        }

        if (stage.Tutorial is { } tutorial)
        {
            if (Assets.Of(runtime).Load<Prefab>(tutorial) is { } prefab) prefab.Instantiate(runtime, root.Transform);
            else if (!tutorialWarned)
            {
                tutorialWarned = true;
                runtime.Log.Warning($"Stage '{stage.Name}': tutorial '{tutorial}' is not an asset; the stage plays without it");
            }
        }
    }

    /// <summary>Scatters tufts, stones and flowers over the field, the same way every time for a stage, never on or
    /// next to a camp.</summary>
    private static void Decorate(Transform root, StageDefinition stage)
    {
        var rng = new Random(StableHash(stage.Name));
        var half = stage.GroundSize * 0.5f - new Vector2(0.5f);
        var count = (int)(stage.GroundSize.X * stage.GroundSize.Y / 6f);
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2((rng.NextSingle() * 2f - 1f) * half.X, (rng.NextSingle() * 2f - 1f) * half.Y);
            var clear = true;
            foreach (var camp in stage.Camps)
                if (Vector2.DistanceSquared(camp.Position, p) < 1.3f * 1.3f) { clear = false; break; }
            if (!clear) continue;
            var pick = rng.Next(6);
            var sprite = pick < 3 ? GroundArt.Tuft : pick < 5 ? GroundArt.Flower : GroundArt.Stone;
            var go = new SceneObject(root.SceneObject.Runtime, "Decor", root);
            go.Transform.LocalPosition = p;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = DecorOrder;
        }
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}

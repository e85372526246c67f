using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The asset "WorldMap": the world map object with one island per entry of the world file, each holding its
/// picture, its outline, its areas with their grey overlays and, where open water beside it allows, its billboard
/// (see <see cref="WorldMapBillboard"/>).</summary>
/// <remarks>The file is read the first time the map is made. A refused file gives a map with no islands (the message
/// was logged once), so the lobby still works while no stage can start.</remarks>
internal static class WorldMapAssets
{
    public const string Name = "WorldMap";

    /// <summary>Sorting orders: the islands lie above every stage, which they cover in the lobby and fade to reveal.</summary>
    public const int PictureOrder = 30000;

    /// <summary>The name of each island's billboard object.</summary>
    public const string BillboardName = "Billboard";

    /// <summary>The next stage's flag: a pole and a pennant in the player's colour with a soft shadow.</summary>
    public static readonly Sprite Marker = MarkerIn("world_marker", Define.TeamColors[1]);

    /// <summary>The same flag in the player's colour of the colour-blind palette.</summary>
    public static readonly Sprite MarkerColorBlind = MarkerIn("world_marker_cb", TeamPalette.ColorBlind[1]);

    private static Sprite MarkerIn(string name, Color pennant) => Sprite.Procedural(name, 64, 80, c =>
    {
        c.FillEllipse(new Vector2(22, 74), new Vector2(14, 5), new Color(0f, 0f, 0f, 0.25f));
        c.FillRoundedRect(18, 8, 6, 66, 3, Color.FromHex("#6B4A2E"));
        c.FillPolygon([new Vector2(24, 10), new Vector2(60, 22), new Vector2(24, 38)], pennant);
        c.FillCircle(new Vector2(21, 8), 5, Art.Gold);
    }, pixelsPerUnit: 16f, pivot: new Vector2(0.33f, 0.08f));

    public static void Register(Assets assets) => assets.AddProvider(name =>
    {
        if (name != Name) return null;
        if (!WorldContent.TryLoad(assets, out var islands, out var error))
        {
            Runtime.Current.Log.Error(error!);
            islands = [];
        }
        return Create(islands!);
    });

    public static Prefab Create(IReadOnlyList<IslandDefinition> islands)
    {
        // The art is made once per map asset; every instance shares its sprites.
        var art = new (Sprite Picture, Sprite Outline, Sprite[] Areas, Sprite[] Grays, (Vector2 Local, float Scale)? Billboard)[islands.Count];
        for (var i = 0; i < islands.Count; i++)
        {
            var painter = new IslandArt(islands[i]);
            var count = islands[i].Areas.Count;
            var areas = new Sprite[count];
            var grays = new Sprite[count];
            for (var a = 0; a < count; a++)
            {
                areas[a] = painter.Area(a, gray: false);
                grays[a] = painter.Area(a, gray: true);
            }
            art[i] = (painter.Picture(), painter.Outline(), areas, grays,
                WorldMapBillboard.Find(islands[i].Position, (x, y) => painter.Sample(x, y).Coast));
        }

        return new Prefab(Name, root =>
        {
            var controller = root.AddComponent<BackgroundController>();
            root.AddComponent<ClearedAreaPress>();
            var maps = new BackgroundMap[islands.Count];
            for (var i = 0; i < islands.Count; i++)
            {
                var island = islands[i];
                var go = new SceneObject(root.Runtime, "Island" + i, root.Transform);
                go.Transform.Position = island.Position;
                Renderer(go.Transform, "Picture", art[i].Picture, PictureOrder);
                Renderer(go.Transform, "Outline", art[i].Outline, PictureOrder + 1);
                for (var a = 0; a < island.Areas.Count; a++)
                {
                    var areaRenderer = Renderer(go.Transform, "Area" + a, art[i].Areas[a], PictureOrder + 2);
                    areaRenderer.Transform.LocalPosition = island.Areas[a];
                    areaRenderer.SceneObject.AddComponent<Area>();
                    Renderer(areaRenderer.Transform, "Gray", art[i].Grays[a], PictureOrder + 3);
                }
                maps[i] = go.AddComponent<BackgroundMap>();
                if (art[i].Billboard is { } spot)
                {
                    // The island's billboard, in open water beside it; it shows and goes with the island.
                    var board = new SceneObject(root.Runtime, BillboardName, go.Transform);
                    board.Transform.LocalPosition = spot.Local;
                    board.Transform.LocalScale = new Vector2(spot.Scale);
                    BillboardAssets.Build(board, PictureOrder + 5, Billboard.WorldMapPlacement);
                    maps[i].mainInGameAd = board;
                }
            }
            controller.backgrounds = maps;
            var marker = new SceneObject(root.Runtime, "Marker", root.Transform);
            var flag = marker.AddComponent<SpriteRenderer>();
            flag.Sprite = Marker;
            flag.SortingOrder = PictureOrder + 4;
            controller.marker = marker.AddComponent<WorldMapMarker>();
            controller.marker.UsualFlag = Marker;
            controller.marker.ColorBlindFlag = MarkerColorBlind;
            marker.SetActive(false);
        });
    }

    private static SpriteRenderer Renderer(Transform parent, string name, Sprite sprite, int order)
    {
        var go = new SceneObject(parent.SceneObject.Runtime, name, parent);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The world map: the islands in play order, of which only the one holding the current level is shown; it
/// also works out how many stages the world holds.</summary>
/// <remarks>Registers itself with the stage driver and picks the current island when it first becomes active, and
/// again each time the lobby comes back (<see cref="ShowMainMaps"/>). Main thread only.</remarks>
public sealed class BackgroundController : Behaviour
{
    /// <summary>The islands in play order.</summary>
    public BackgroundMap[] backgrounds = [];

    private BackgroundMap? _currentBackgroundMap;

    /// <summary>The flag on the next stage's area; none leaves the areas unmarked.</summary>
    public WorldMapMarker? marker;

    /// <summary>The island holding the current level; none before start-up or with no islands.</summary>
    public BackgroundMap? CurrentMap => _currentBackgroundMap;

    protected override void Start()
    {
        Managers.Game.Background = this;
        SetCurrentBackgroundMap();
    }

    /// <summary>Numbers the islands' areas, shows the island of the current level (with the new-island popup when that
    /// island changed) and sets the stage driver's highest stage index.</summary>
    public void SetCurrentBackgroundMap()
    {
        var areas = 0;
        foreach (var map in backgrounds) areas += map.GetAreaCount();
        if (areas > 0) Managers.Game.BringLevelIntoWorld(areas - 1);
        var level = Managers.Game.Level;
        var first = 0;
        var last = -1;
        BackgroundMap? holder = null;
        foreach (var map in backgrounds)
        {
            map.SetStartLV(first);
            last = first + map.GetAreaCount() - 1;
            if (holder is null && first <= level && level <= last) holder = map;
            first = last + 1;
        }
        if (holder is not null)
        {
            if (_currentBackgroundMap is not null && !ReferenceEquals(_currentBackgroundMap, holder))
                Managers.Game.Screen?.ShowNewIslandPopup();
            _currentBackgroundMap = holder;
            holder.SetClearArea(level);
        }
        // With no island holding the level the previous one stays current, and shown.
        foreach (var map in backgrounds) map.SceneObject.SetActive(ReferenceEquals(map, _currentBackgroundMap));
        if (marker is not null)
        {
            var current = _currentBackgroundMap;
            var index = current is null ? -1 : level - current.startLV;
            marker.Mark(current is not null && index >= 0 && index < current.GetAreaCount() ? current.areas![index] : null);
        }
        Managers.Game.LastStageNum = Math.Max(0, last);
    }

    /// <summary>Picks the current island again, then fades it in; the sequence plays inside the caller's.</summary>
    /// <remarks>An island that becomes current here was never faded out: it starts transparent, so it fades in too.</remarks>
    public Sequence ShowMainMaps()
    {
        var before = _currentBackgroundMap;
        SetCurrentBackgroundMap();
        var current = _currentBackgroundMap;
        if (current is null) return Tweens.Sequence().Pause();
        if (before is not null && !ReferenceEquals(before, current)) current.SetAlpha(0f);
        return current.Show();
    }

    /// <summary>Fades the current island out.</summary>
    public Sequence HideMainMaps() => _currentBackgroundMap?.Hide() ?? Tweens.Sequence().Pause();

    /// <summary>Slides the current island so the area of <paramref name="stageNum"/> comes under <paramref name="center"/>.</summary>
    public Tween? ZoomCurrentMap(int stageNum, System.Numerics.Vector2 center) =>
        _currentBackgroundMap?.MoveToDirctionByStage(stageNum, center);
}

using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The matchup hints of a drag: every enemy camp that the selected types beat shows an upward badge, every one
/// whose type beats them a downward one.</summary>
/// <remarks>Only enemy camps are marked: a neutral camp never sends units out, so its type fights no one. The marks are
/// placed again when the selection's types change or a camp changes hands; they go with the drag. Main thread only.</remarks>
public sealed class MatchupMarks
{
    /// <summary>The asset of a mark: two children named below, one shown.</summary>
    public const string MarkAssetName = "MatchupMark";

    /// <summary>The mark's child shown on a camp the selected types beat: an upward chevron.</summary>
    public const string FavourableName = "Favourable";

    /// <summary>The mark's child shown on a camp that beats the selected types: a downward chevron.</summary>
    public const string UnfavourableName = "Unfavourable";

    // Beside the camp's weapon badge, on the row of its count plate: left of the badge, or right of the plate where the
    // left would leave the view. A badge is about half a unit wide.
    private static readonly Vector2 LeftOffset = new(-1.02f, -0.5f);
    private static readonly Vector2 RightOffset = new(1.2f, -0.5f);
    private const float HalfWidth = 0.28f;

    private readonly List<Camp> _camps = new(16);
    private readonly List<SceneObject> _marks = new(16);
    private int _types = -1;
    private long _owners = -1;

    /// <summary>The camps marked now.</summary>
    public int Count => _marks.Count;

    /// <summary>The badge shown on <paramref name="camp"/>, or <see cref="Matchup.Even"/> when it has none.</summary>
    public Matchup MarkOf(Camp camp)
    {
        for (var i = 0; i < _camps.Count; i++)
            if (ReferenceEquals(_camps[i], camp)) return MatchupRule.Of(_types, camp.Type);
        return Matchup.Even;
    }

    /// <summary>Marks the stage's enemy camps for the types of <paramref name="selection"/>.</summary>
    public void Update(IReadOnlyList<Camp> selection)
    {
        var types = 0;
        for (var i = 0; i < selection.Count; i++)
            if (selection[i].Exists() && selection[i].TeamIndex == 1) types |= 1 << (int)selection[i].Type;
        var owners = Owners();
        if (types == _types && owners == _owners)
        {
            Follow();
            return;
        }
        _types = types;
        _owners = owners;
        Clear();
        if (types == 0) return;
        var colorBlind = Managers.Data.ColorBlindPalette;
        var camps = Managers.EnemyCon.StageCamps;
        for (var i = 0; i < camps.Count; i++)
        {
            var camp = camps[i];
            if (!camp.Exists() || camp.TeamIndex < 2) continue;
            var matchup = MatchupRule.Of(types, camp.Type);
            if (matchup == Matchup.Even) continue;
            var mark = Managers.Resource.Instantiate(MarkAssetName);
            if (mark is null) continue;
            var good = mark.Transform.Find(FavourableName)?.SceneObject.GetComponent<SpriteRenderer>();
            var bad = mark.Transform.Find(UnfavourableName)?.SceneObject.GetComponent<SpriteRenderer>();
            if (good is null || bad is null) continue;
            good.Enabled = matchup == Matchup.Favourable;
            bad.Enabled = matchup == Matchup.Unfavourable;
            (matchup == Matchup.Favourable ? good : bad).Color = TintOf(matchup, colorBlind);
            mark.Transform.Position = PlaceBeside(camp);
            _camps.Add(camp);
            _marks.Add(mark);
        }
    }

    /// <summary>The badge's tint: green and red, or in the colour-blind palette blue and orange; the chevrons' direction
    /// carries the meaning either way.</summary>
    public static Color TintOf(Matchup matchup, bool colorBlind) => matchup == Matchup.Favourable
        ? colorBlind ? Color.FromHex("#4DA3FF") : Color.FromHex("#5BD66A")
        : colorBlind ? Color.FromHex("#FF9F1C") : Color.FromHex("#F0524A");

    // Who holds each camp of the stage, folded into one number: a capture changes it.
    private static long Owners()
    {
        var camps = Managers.EnemyCon.StageCamps;
        long owners = camps.Count;
        for (var i = 0; i < camps.Count; i++) owners = owners * 5 + (camps[i].Exists() ? camps[i].TeamIndex : 0);
        return owners;
    }

    /// <summary>Where a camp's badge sits: left of its weapon badge, or right of its count plate when the left would
    /// be cut off by the edge of the view.</summary>
    public static Vector2 PlaceBeside(Camp camp)
    {
        var left = camp.Transform.Position + LeftOffset;
        var camera = Camera.MainOf(camp.Runtime);
        if (camera is null || !camera.Exists()) return left;
        return camera.WorldToScreen(left - new Vector2(HalfWidth, 0f)).X < 0f ? camp.Transform.Position + RightOffset : left;
    }

    private void Follow()
    {
        for (var i = 0; i < _marks.Count; i++)
            if (_camps[i].Exists() && _marks[i].Exists()) _marks[i].Transform.Position = PlaceBeside(_camps[i]);
    }

    /// <summary>Removes every mark.</summary>
    public void Hide()
    {
        _types = -1;
        _owners = -1;
        Clear();
    }

    private void Clear()
    {
        for (var i = 0; i < _marks.Count; i++)
            if (_marks[i].Exists()) Managers.Resource.Destroy(_marks[i]);
        _marks.Clear();
        _camps.Clear();
    }
}

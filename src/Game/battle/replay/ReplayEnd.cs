namespace Flagfall.Game;

/// <summary>Where a stage ended: how, in which of its frames, and every camp's team and count at that moment.</summary>
public sealed record ReplayEnd(ReplayResult Result, int Frame, IReadOnlyList<ReplayCamp> Camps)
{
    /// <summary>True when <paramref name="other"/> ended the same way, in the same frame, with every camp alike.</summary>
    public bool SameAs(ReplayEnd? other) =>
        other is not null && other.Result == Result && other.Frame == Frame && other.Camps.SequenceEqual(Camps);

    /// <summary>The end as the replay command prints it: the result and frame, then one camp per line.</summary>
    public IEnumerable<string> Lines()
    {
        yield return $"result: {ReplayFormat.Word(Result)}";
        yield return $"frame: {Frame}";
        for (var i = 0; i < Camps.Count; i++) yield return $"camp {i}: team {Camps[i].Team}, {Camps[i].Count} units";
    }
}

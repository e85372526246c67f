/*
 * Resolves a clip's track paths and event names against one animator's object when constructed, so
 * that playing the clip only indexes arrays. Animator shares one binding between states with the
 * same clip and builds another when the clip's version moves on.
 */
namespace Flagfall.Engine;

/// <summary>One animator's hold on one clip: each track's target and each event's receivers, found once.</summary>
internal sealed class AnimationClipBinding
{
    public AnimationClipBinding(AnimationClip clip, Animator animator)
    {
        Clip = clip;
        // Animator compares this with the clip's current version; a mismatch makes the binding
        // stale.
        Version = clip.Version;
        var obj = animator.SceneObject;
        var tracks = clip.TrackArray;
        Targets = new object?[tracks.Length];
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var at = track.Path.Length == 0 ? obj : obj.Transform.Find(track.Path)?.SceneObject;
            Targets[i] = at is null ? null : track.Resolve(at);
            // A missing target only logs: its slot stays null and sampling skips that track,
            // keeping indexes aligned with the clip's tracks.
            if (Targets[i] is null)
                obj.Runtime.Log.Warning($"Animator on '{obj.Name}': clip '{clip.Name}' animates {track.Property} of '{track.Path}' ({track.TargetType.Name}), which is missing");
        }

        var events = clip.EventArray;
        Receivers = new EventReceiver[events.Length][];
        var found = new List<EventReceiver>();
        for (var i = 0; i < events.Length; i++)
        {
            var ev = events[i];
            // A null argument gives a null type, for which Find prefers a parameterless method.
            var argumentType = ev.Argument?.GetType();
            found.Clear();
            foreach (var component in obj.Components)
            {
                var call = AnimationEventMethods.Find(component.GetType(), ev.FunctionName, argumentType);
                if (call is not null) found.Add(new EventReceiver(component, call));
            }
            if (found.Count == 0)
                obj.Runtime.Log.Warning($"Animation event '{ev.FunctionName}' of clip '{clip.Name}' has no receiver on '{obj.Name}'");
            // Copied because the list is reused for the next event; with no receivers the array is
            // empty and firing calls nothing.
            Receivers[i] = found.ToArray();
        }
    }

    public AnimationClip Clip { get; }
    public int Version { get; }

    /// <summary>The target of each track, by track index; none where it is missing.</summary>
    public object?[] Targets { get; }

    /// <summary>The components and calls of each event, by event index.</summary>
    public EventReceiver[][] Receivers { get; }

    public readonly record struct EventReceiver(Component Target, Action<object, object?> Call);
}

using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component that pays gold for the time since the previous start.</summary>
/// <remarks>Attached to "@Managers" last, when the hub is created. It has no behaviour yet: the offline reward comes
/// with the lobby's game screen.</remarks>
public sealed class OfflineRewardManager : Behaviour
{
}

namespace Flagfall.Game;

/// <summary>A file that is not a replay this game can play: foreign, damaged, or from a newer version; the message
/// says which in plain words.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

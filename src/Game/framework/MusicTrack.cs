namespace Flagfall.Game;

/// <summary>The game's music; each is the looping clip asset "music_" + its member name.</summary>
public enum MusicTrack
{
    None,
    Lobby,
    Battle,
}

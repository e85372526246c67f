namespace Flagfall.Game;

/// <summary>The game's sound effects; each is the clip asset "sfx_" + its member name.</summary>
public enum SoundEffect
{
    Send,
    ClashBlade,
    ClashSpear,
    ClashBow,
    CaptureOurs,
    CaptureLost,
    Victory,
    Defeat,
    Coins,
    Click,
    PopupOpen,
    RouletteTick,
    RouletteStop,
}

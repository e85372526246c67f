namespace Flagfall.Engine;

/// <summary>What a track's setter writes, when it is one of the clip's own setters; sampling writes those directly
/// instead of through the setter delegate.</summary>
internal enum AnimationTrackKind
{
    /// <summary>A setter given by the caller: called as it is.</summary>
    Custom,
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    Scale,
    Rotation,
    Active,
    SpriteR,
    SpriteG,
    SpriteB,
    SpriteA,
}

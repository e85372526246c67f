namespace Flagfall.Game;

/// <summary>The marching bob of a unit's body, in the steps its one-picture figure is painted at.</summary>
/// <remarks>The bob lifts the part named <see cref="BodyPart"/> by up to <see cref="Height"/>; a unit's art is painted at
/// <see cref="ArtPixelsPerUnit"/>, so there is one figure picture for every pixel of that height (<see cref="Steps"/>),
/// the nearest of which stands for the body's height in any frame.</remarks>
public static class UnitBob
{
    /// <summary>The name of the unit's part that bobs while it marches.</summary>
    public const string BodyPart = "Body";

    /// <summary>How high the body rises at the top of the bob, in world units.</summary>
    public const float Height = 0.02f;

    /// <summary>Pixels per world unit of the units' art.</summary>
    public const float ArtPixelsPerUnit = 200f;

    /// <summary>Pictures per figure: the body at rest, then lifted one more pixel each, up to the top of the bob.</summary>
    public static readonly int Steps = (int)MathF.Round(Height * ArtPixelsPerUnit) + 1;

    /// <summary>The world height the body is lifted by in picture <paramref name="step"/>.</summary>
    public static float Lift(int step) => step / ArtPixelsPerUnit;

    /// <summary>The picture whose body lift is nearest to <paramref name="bodyHeight"/> (world units above rest).</summary>
    public static int StepFor(float bodyHeight) => Math.Clamp((int)MathF.Round(bodyHeight * ArtPixelsPerUnit), 0, Steps - 1);
}

namespace Flagfall.Game;

/// <summary>The marching bob of a unit's body, in the steps its one-picture figure is painted at.</summary>
/// <remarks>The bob lifts the part named <see cref="BodyPart"/> by up to <see cref="Height"/> and back every
/// <see cref="Period"/>; a unit's art is painted at
/// <see cref="ArtPixelsPerUnit"/>, so there is one figure picture for every pixel of that height (<see cref="Steps"/>),
/// the nearest of which stands for the body's height in any frame.</remarks>
public static class UnitBob
{
    /// <summary>The name of the unit's part that bobs while it marches.</summary>
    public const string BodyPart = "Body";

    /// <summary>How high the body rises at the top of the bob, in world units.</summary>
    public const float Height = 0.02f;

    /// <summary>Seconds of one bob: up to <see cref="Height"/> in the first half, back down in the second.</summary>
    public const float Period = 0.4f;

    /// <summary>Pictures a marching figure shows over one bob, evenly in time: two a frame at 60 frames a second, so
    /// that every frame shows the height of its own moment.</summary>
    public const int FramesPerBob = 48;

    /// <summary>Pixels per world unit of the units' art.</summary>
    public const float ArtPixelsPerUnit = 200f;

    /// <summary>Pictures per figure: the body at rest, then lifted one more pixel each, up to the top of the bob.</summary>
    public static readonly int Steps = (int)MathF.Round(Height * ArtPixelsPerUnit) + 1;

    /// <summary>The world height the body is lifted by in picture <paramref name="step"/>.</summary>
    public static float Lift(int step) => step / ArtPixelsPerUnit;

    /// <summary>How high the bob lifts the body <paramref name="seconds"/> into a march, in world units: rising
    /// evenly to <see cref="Height"/> at half a period, falling evenly back to rest at its end, and again.</summary>
    public static float LiftAt(double seconds)
    {
        if (!(seconds > 0)) return 0f;
        var phase = (float)(seconds % Period / Period);
        return Height * (1f - MathF.Abs(2f * phase - 1f));
    }

    /// <summary>The step of the bob shown in picture <paramref name="frame"/> of <see cref="FramesPerBob"/>.</summary>
    public static int StepOfFrame(int frame) => StepFor(LiftAt((double)frame * Period / FramesPerBob));

    /// <summary>The picture whose body lift is nearest to <paramref name="bodyHeight"/> (world units above rest).</summary>
    public static int StepFor(float bodyHeight) => Math.Clamp((int)MathF.Round(bodyHeight * ArtPixelsPerUnit), 0, Steps - 1);
}

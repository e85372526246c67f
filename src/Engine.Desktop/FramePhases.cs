using System.Diagnostics;

namespace Flagfall.Engine.Desktop;

/// <summary>Where one frame's time went in the window, in stopwatch ticks.</summary>
/// <param name="StepTicks">The game's steps (input, update, tweens and the rest of <see cref="Runtime.Step(double)"/>).</param>
/// <param name="DrawTicks">Walking the world and the UI and handing their quads to the graphics driver.</param>
/// <param name="PresentTicks">The buffer swap: the last batch drawn, the driver's rasterising of the frame and its copy to
/// the window (with a software renderer most of a frame's pixels are filled here).</param>
public readonly record struct FramePhases(long StepTicks, long DrawTicks, long PresentTicks)
{
    public static double Milliseconds(long ticks) => ticks * 1_000.0 / Stopwatch.Frequency;
}

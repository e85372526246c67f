namespace Flagfall.Engine;

/// <summary>What a video backend reports of one player when polled.</summary>
/// <param name="Prepared">The video is open and can show frames.</param>
/// <param name="Playing">Time is running (prepared, played, not paused, not past the end).</param>
/// <param name="Time">Seconds into the current pass.</param>
/// <param name="Length">Seconds of one pass (0 until prepared).</param>
/// <param name="LoopPoints">How many times the end has been reached since the video was opened.</param>
/// <param name="Error">Why the video cannot play, or none.</param>
public readonly record struct VideoStatus(bool Prepared, bool Playing, double Time, double Length, int LoopPoints, string? Error);

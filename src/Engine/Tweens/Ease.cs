namespace Flagfall.Engine;

/// <summary>The shape of a tween's progress over its duration (see <see cref="EaseFunctions"/>).</summary>
/// <remarks>"In" eases start slowly, "Out" eases end slowly; the Back eases overshoot by the usual 1.70158.</remarks>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

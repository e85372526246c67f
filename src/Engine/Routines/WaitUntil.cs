namespace Flagfall.Engine;

/// <summary>Wait until the predicate holds (checked once per frame in the routine step).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => !predicate();
}

namespace Flagfall.Engine;

/// <summary>A custom wait: a routine that yields it resumes on the first frame <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

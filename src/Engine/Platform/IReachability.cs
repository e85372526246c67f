namespace Flagfall.Engine;

/// <summary>Network reachability; cheap enough to ask every frame.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}

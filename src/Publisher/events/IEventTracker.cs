namespace Flagfall.Publisher;

/// <summary>One analytics or attribution service that receives the game's events and decides to send, defer or drop them.</summary>
public interface IEventTracker
{
    bool IsInitialized { get; }
    void Initialize();
    void TryStage(int stageNum, string stageName = "Stage");
    void ClearStage(int stageNum, string stageName = "Stage");
    void LogCustomEvent(string eventName, Dictionary<string, string>? parameters = null);
    void LogEvent(string eventName, Dictionary<string, object>? parameters = null);
}

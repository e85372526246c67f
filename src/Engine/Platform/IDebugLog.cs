namespace Flagfall.Engine;

/// <summary>The debug log every part of the game writes its plain messages to.</summary>
public interface IDebugLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

namespace Cellblock.Game.services;

/// <summary>Where analytics events go: by name alone, or with one integer or one text parameter. May throw; the caller shields the game.</summary>
public interface IAnalyticsSdk
{
    void LogEvent(string name);
    void LogEvent(string name, string parameter, int value);
    void LogEvent(string name, string parameter, string value);
}

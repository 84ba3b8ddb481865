/*
 * Builds event names from level data and hands them to the IAnalyticsSdk registered in the current
 * world, with a log echo for level and design events. Each public method passes its work as a
 * lambda to Send, so building the name, the sink call and the echo share one catch. Without a
 * world or a registered sink, the event is silently dropped.
 */
using Cellblock.Engine.Core;

namespace Cellblock.Game.services;

/// <summary>
/// Turns game milestones into analytics events. Every call is shielded: a failure of the sink is logged as one
/// error line and the game goes on.
/// </summary>
public static class CustomAnalytics
{
    public static void logLevelStarted(string level, string levelNo) => Send(() =>
    {
        string name = "level_started_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(name);
        Log("Analytics: " + name);
        Log("Analytics: logLevelStarted:" + L(level) + ":" + levelNo);
    });

    /// <summary>
    /// The world is put in front as given, with no separator: "Ice_", "Hard Mode" and "3" send
    /// "Ice_level_started_Hard_Mode_3".
    /// </summary>
    public static void logLevelStarted(string world, string level, string levelNo) => Send(() =>
    {
        string name = "level_started_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(world + name);
        Log(world + "Analytics: " + name);
    });

    public static void logLevelFailed(string level, string levelNo) => Send(() =>
    {
        string name = "level_failed_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(name);
        Log("Analytics: " + name);
    });

    public static void logLevelFailed(string world, string level, string levelNo) => Send(() =>
    {
        string name = "level_failed_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(world + name);
        Log(world + "Analytics: " + name);
        Log("Analytics: logLevelFailed:" + world + ":" + L(level) + ":" + levelNo);
    });

    public static void logLevelCompleted(string level, string levelNo) => Send(() =>
    {
        string name = "level_completed_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(name);
        Log("Analytics: " + name);
    });

    public static void logLevelCompleted(string world, string level, string levelNo) => Send(() =>
    {
        string name = "level_completed_" + L(level) + "_" + levelNo;
        Sdk()?.LogEvent(world + name);
        Log(world + "Analytics: " + name);
    });

    public static void logDesignEvent(string eventName) => Send(() =>
    {
        string name = Underscored(eventName);
        Sdk()?.LogEvent(name);
        Log("Analytics:_" + name);
    });

    /// <summary>
    /// The currency travels as the event's parameter and the amount as its integer value.
    /// </summary>
    public static void spent_virtual_currency(string currency, int amount) => Send(() => Sdk()?.LogEvent("spend_virtual_currency", currency, amount));

    public static void earn_virtual_currency(string currency, int amount) => Send(() => Sdk()?.LogEvent("earn_virtual_currency", currency, amount));

    public static void upgrade_item(string name, string details) => Send(() => Sdk()?.LogEvent("item_updrade", name, details));

    static string L(string level) => Underscored(level);

    /// <summary>
    /// Null counts as empty text, so a null level with number "3" still gives "level_failed__3".
    /// </summary>
    static string Underscored(string text) => (text ?? "").Replace(" ", "_");

    /// <summary>
    /// Looked up on every call, so a sink registered later or a change of world takes effect at
    /// once.
    /// </summary>
    static IAnalyticsSdk? Sdk() => GameWorld.CurrentOrNull?.Services.Get<IAnalyticsSdk>();

    static void Log(string line) => GameWorld.CurrentOrNull?.Log.Info(line);

    static void Send(Action send)
    {
        // Runs synchronously. When the sink throws, the echo lines after it in the same lambda are
        // skipped and only the error line appears.
        try { send(); }
        catch (Exception e)
        {
            GameWorld.CurrentOrNull?.Log.Info("Analytics: Error in Analytics: " + e.Message);
        }
    }
}

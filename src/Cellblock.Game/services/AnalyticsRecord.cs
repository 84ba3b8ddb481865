namespace Cellblock.Game.services;

/// <summary>One analytics event as stored: when, in which session and build, its name and its one optional parameter.</summary>
public sealed record AnalyticsRecord(DateTimeOffset time, string session, string build, string name,
    string? parameter = null, int? intValue = null, string? textValue = null);

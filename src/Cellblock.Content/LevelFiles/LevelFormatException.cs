using System.Text.Json;

namespace Cellblock.Content.LevelFiles;

/// <summary>A value the level format refuses, with a message already in the format's own words.</summary>
public sealed class LevelFormatException(string message) : JsonException(message);

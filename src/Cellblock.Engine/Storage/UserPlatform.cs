namespace Cellblock.Engine;

/// <summary>Which family of user folders applies.</summary>
public enum UserPlatform { Linux, Windows, MacOS }

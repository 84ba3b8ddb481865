namespace Cellblock.Engine.Storage;

/// <summary>Which family of user folders applies.</summary>
public enum UserPlatform { Linux, Windows, MacOS }

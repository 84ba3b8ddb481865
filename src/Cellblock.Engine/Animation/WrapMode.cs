namespace Cellblock.Engine.Animation;

/// <summary>What a legacy clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once,
    Loop,
    /// <summary>Forward, then backward, and so on.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps reporting that it plays.</summary>
    ClampForever,
}

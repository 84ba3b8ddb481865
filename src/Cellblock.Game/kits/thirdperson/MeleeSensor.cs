using Cellblock.Engine.Core;

namespace Cellblock.Game.kits.thirdperson;

/// <summary>What a melee NPC notices: the tags it targets, how far it sees in front and how near it feels all round.</summary>
[CopyOnClone]
public sealed class MeleeSensor
{
    /// <summary>Tags of the objects this NPC will target.</summary>
    public List<string> detectionTags = new() { "Player" };
    /// <summary>Farthest distance at which a target inside the view angle is seen.</summary>
    public float maxDetectionDistance = 9f;
    /// <summary>Within this distance a target is noticed whichever way the NPC faces.</summary>
    public float minDetectionDistance = 2.5f;
    /// <summary>Full width of the view, in degrees.</summary>
    public float viewAngle = 110f;

    public bool Detects(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        foreach (var t in detectionTags) if (!string.IsNullOrEmpty(t) && t == tag) return true;
        return false;
    }

    public MeleeSensor Copy() => new()
    {
        detectionTags = new List<string>(detectionTags),
        maxDetectionDistance = maxDetectionDistance,
        minDetectionDistance = minDetectionDistance,
        viewAngle = viewAngle,
    };
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.scripting;

/// <summary>A 2D zone that enlarges the level entries of a list while they pass through it.</summary>
public class Detecting_ImageEffects : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.name.Contains("Level", StringComparison.Ordinal)) other.transform.localScale = new Vector3(1.05f);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.name.Contains("Level", StringComparison.Ordinal)) other.transform.localScale = Vector3.One;
    }
}

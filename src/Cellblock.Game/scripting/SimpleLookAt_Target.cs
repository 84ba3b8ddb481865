using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>Keeps its object facing a target every frame.</summary>
public class SimpleLookAt_Target : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null && target != transform) transform.LookAt(target.position);
    }
}

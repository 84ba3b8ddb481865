using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Game.npc;

/// <summary>Marks a prisoner that may be attacked; it carries no behaviour of its own.</summary>
public class PrisonerAttackHandler : Behaviour
{
    protected override void Start() { }

    protected override void Update() { }

    protected override void OnCollisionEnter(Collision collision) { }
}

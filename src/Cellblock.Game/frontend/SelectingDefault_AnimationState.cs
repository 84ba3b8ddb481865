using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Game.frontend;

/// <summary>Picks a menu character's pose (random unless fixed in the scene) and relays named triggers to its animator.</summary>
public sealed class SelectingDefault_AnimationState : Behaviour
{
    public int randomState_Selector;
    public bool notRandom;

    protected override void Start()
    {
        if (!notRandom) randomState_Selector = World.Random.Range(1, 3);
        GetComponent<Animator>()?.SetInteger("animID", randomState_Selector);
    }

    public void sendTrigger(string triggerKey) => GetComponent<Animator>()?.SetTrigger(triggerKey);
}

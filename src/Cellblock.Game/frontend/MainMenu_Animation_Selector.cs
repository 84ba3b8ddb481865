using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Game.frontend;

/// <summary>Gives a menu character one of its two idle poses at random when it starts.</summary>
public sealed class MainMenu_Animation_Selector : Behaviour
{
    protected override void Start() => GetComponent<Animator>()?.SetInteger("anim_num", World.Random.Range(1, 3));
}

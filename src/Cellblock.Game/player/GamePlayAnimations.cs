using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Game.player;

/// <summary>Rocks an interface element back and forth forever (a wobbling icon); it stands still while the game is paused.</summary>
public sealed class GamePlayAnimations : Behaviour
{
    protected override void Start()
    {
        World.GetSystem<TweenSystem>().Sequence()
            .Append(transform.TweenLocalRotate(new Vector3(0f, 0f, 10f), 1f))
            .Append(transform.TweenLocalRotate(new Vector3(0f, 0f, -10f), 0.7f))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }
}

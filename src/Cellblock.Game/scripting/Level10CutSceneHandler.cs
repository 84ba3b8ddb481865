using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>Switches on, by index, the animators of the last level's cutscene when its events ask for them.</summary>
public class Level10CutSceneHandler : Behaviour
{
    public Animator?[] animator = [];

    public void ActiveAnimator(int i)
    {
        if (i >= 0 && i < animator.Length && animator[i] != null) animator[i]!.enabled = true;
    }
}

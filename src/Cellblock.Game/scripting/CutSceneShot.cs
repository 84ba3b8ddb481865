using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Game.scripting;

/// <summary>One camera move of a cutscene: from a position to another, looking from one point to another, eased.</summary>
[CopyOnClone]
public sealed class CutSceneShot
{
    public Vector3 from, to;
    public Vector3 lookFrom, lookTo;
    public float seconds = 3f;
    public Ease ease = Ease.InOutSine;
    public float fieldOfView = 50f;
}

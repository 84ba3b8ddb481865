using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>A character of a cutscene: walks from one spot to another at a given time, then stands in its pose.</summary>
[CopyOnClone]
public sealed class CutSceneActor
{
    public Transform? actor;
    public Vector3 from, to;
    public float startAt;
    public float seconds;
    /// <summary>The animator's "AnimState" once it stands: 0 standing, 4 talking, 5 arms crossed.</summary>
    public int standState;
}

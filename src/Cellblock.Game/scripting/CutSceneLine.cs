using Cellblock.Engine.Core;

namespace Cellblock.Game.scripting;

/// <summary>A subtitle: who speaks, what, from when and for how long (seconds into the cutscene).</summary>
[CopyOnClone]
public sealed class CutSceneLine
{
    public float at;
    public float seconds = 3f;
    public string speaker = "";
    public string text = "";
}

using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Content.Props;

/// <summary>A fence of red beams that blocks the way while it is on; its object being switched off lets people through.</summary>
public sealed class LaserFence : Behaviour
{
    public MeshRenderer[] beams = [];
    public BoxCollider? blocker;

    protected override void Update()
    {
        // A faint shimmer, each beam a little out of step with the next.
        for (int i = 0; i < beams.Length; i++)
        {
            var m = beams[i].material;
            if (m == null) continue;
            float s = 0.75f + 0.25f * MathF.Sin(World.Time.Time * 9f + i * 1.7f);
            m.emission = new Color(1f * s, 0.05f * s, 0.04f * s);
        }
    }
}

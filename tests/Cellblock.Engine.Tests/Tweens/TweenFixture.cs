using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;

namespace Cellblock.Engine.Tests.Tweens;

/// <summary>A world stepped at 1/16 s, which sums exactly in binary, with a float to tween.</summary>
internal sealed class TweenFixture : IDisposable
{
    public const float Dt = 1f / 16f;
    public readonly GameWorld World;
    public float Value;

    public TweenFixture(int seed = 1)
    {
        World = new GameWorld(seed);
        World.Log.EchoToConsole = false;
    }

    public TweenSystem Tweens => World.GetSystem<TweenSystem>();

    public Tweener ValueTo(float end, float duration) =>
        Tweens.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);

    public void Seconds(float s) => World.RunFrames((int)MathF.Round(s / Dt), Dt);

    public void Dispose() => World.Dispose();
}

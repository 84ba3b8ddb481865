using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

/// <summary>One step of the tween system (what it does once a frame) with endless tweens of every kind running on interface elements.</summary>
[MemoryDiagnoser]
public class TweenStep
{
    [Params(1, 1000)]
    public int Tweens;

    GameWorld _world = null!;
    IWorldSystem _system = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld(seed: 1, new EngineLog { EchoToConsole = false });
        var canvas = new GameObject(_world, "canvas", rect: true);
        var tweens = _world.GetSystem<TweenSystem>();
        for (int i = 0; i < Tweens; i++)
        {
            var go = new GameObject(_world, $"e{i}", canvas.transform, rect: true);
            var rect = (RectTransform)go.transform;
            var image = go.AddComponent<Image>();
            // The same mix as the frame-loop tween bench: slides, fades, turns, shakes and sequences.
            switch (i % 5)
            {
                case 0: rect.TweenAnchorPos(new Vector2(100, 50), 0.7f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true); break;
                case 1: image.TweenFade(0f, 0.9f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InOutSine); break;
                case 2: rect.TweenLocalRotate(new Vector3(0, 0, 90), 1.1f).SetLoops(-1, LoopType.Incremental); break;
                case 3: rect.TweenShakeAnchorPos(0.5f, 20f).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    tweens.Sequence()
                        .Append(rect.TweenLocalRotate(new Vector3(0, 0, 10), 1f))
                        .Append(rect.TweenLocalRotate(new Vector3(0, 0, -10), 0.7f))
                        .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _world.RunFrames(10, 1f / 60f);
        _system = tweens;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Advances every tween by the last frame's 1/60 s.</summary>
    [Benchmark]
    public void Step() => _system.LateStep(_world.Time);
}

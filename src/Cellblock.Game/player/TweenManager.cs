using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

namespace Cellblock.Game.player;

/// <summary>Entrance effect of an interface element: on every switch-on it slides, turns, scales, fades and shakes it as set up.</summary>
public sealed class TweenManager : Behaviour
{
    public bool isScale = false;
    public bool isScaleLoop = false;
    public float startScale = 2f;
    public float endScale = 1f;
    public float delayDuration = 0f;
    public LoopType scaleLoopType = LoopType.Yoyo;

    public bool isPosition = true;
    public bool isLoopable = false;
    public float positionDelay = 0f;
    public bool isX = false;
    public float startX = 0f, endX = 0f;
    public bool isY = true;
    public float startY = 0f, endY = 0f;

    public bool isRotate = false;
    public float rotationDely = 0f;
    public bool isLoopabler = false;
    public bool isXr = false;
    public float startXr = 0f, endXr = 0f;
    public bool isYr = true;
    public float startYr = 0f, endYr = 0f;

    public bool isShake = false;
    public bool shakeLoop = false;
    public LoopType shakeLoopType = LoopType.Yoyo;
    public float strength = 0f;
    public float shakeDuration = 0f;

    public bool isFade = false;
    public float FadeDelay = 0f;
    public bool isChild = true;
    public bool isLoop = false;
    public LoopType fadeLoopType = LoopType.Yoyo;
    public float startFadeVal = 1f, endFadeVal = 0f;

    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public RectTransform? rect;

    // Fades target the graphics, not the rectangle, so they are tracked to be stopped on the next switch-on.
    [ShareOnClone] List<Tween> _fades = new(); // running fades stay with their own object; OnCloned starts the copy empty

    protected override void OnCloned(Component source) => _fades = new List<Tween>();

    protected override void OnEnable()
    {
        rect = transform as RectTransform;
        var tweens = World.GetSystem<TweenSystem>();
        foreach (var t in _fades) t.Kill();
        _fades.Clear();
        if (rect == null)
        {
            World.Log.Error($"TweenManager on {name}: not an interface element, no effects");
            return;
        }
        tweens.Kill(rect);

        if (isPosition)
        {
            var current = rect.anchoredPosition;
            rect.anchoredPosition = new Vector2(isX ? startX : current.X, isY ? startY : current.Y);
            var end = new Vector2(isX ? endX : current.X, isY ? endY : current.Y);
            rect.TweenAnchorPos(end, duration).SetEase(ease).SetUpdate(true).SetLoops(isLoopable ? -1 : 1).SetDelay(positionDelay);
        }

        if (isRotate)
        {
            var current = rect.localEulerAngles;
            rect.localEulerAngles = new Vector3(isXr ? startXr : current.X, isYr ? startYr : current.Y, 0f);
            var end = new Vector3(isXr ? endXr : current.X, isYr ? endYr : current.Y, 0f);
            rect.TweenLocalRotate(end, duration).SetEase(ease).SetUpdate(true).SetLoops(isLoopabler ? -1 : 1).SetDelay(rotationDely);
        }

        if (isScale)
        {
            rect.localScale = new Vector3(startScale);
            // Every finished pass shakes, so a looping scale shakes each time round.
            rect.TweenScale(endScale, duration).SetUpdate(true).OnStepComplete(Shake).SetDelay(delayDuration)
                .SetLoops(isScaleLoop ? -1 : 1, scaleLoopType);
        }

        if (isFade)
        {
            // With isChild the element's own image is one of the images below and is faded there, once.
            var own = isChild ? null : GetComponent<Image>();
            if (own != null)
            {
                own.color = own.color with { a = startFadeVal };
                _fades.Add(own.TweenFade(endFadeVal, duration).SetUpdate(true).SetDelay(FadeDelay));
            }
            if (isChild)
            {
                foreach (var image in GetComponentsInChildren<Image>(true))
                {
                    image.color = image.color with { a = startFadeVal };
                    _fades.Add(image.TweenFade(endFadeVal, duration).SetEase(ease).SetUpdate(true)
                        .SetLoops(isLoop ? -1 : 1, fadeLoopType).SetDelay(FadeDelay));
                }
                foreach (var text in GetComponentsInChildren<Text>(true))
                {
                    text.color = text.color with { a = startFadeVal };
                    _fades.Add(text.TweenFade(endFadeVal, duration).SetEase(ease).SetUpdate(true));
                }
            }
        }

        if (isShake)
        {
            rect.TweenShakeAnchorPos(shakeDuration, strength, 10, 90, false).SetEase(ease).SetUpdate(true)
                .SetLoops(shakeLoop ? -1 : 1, shakeLoopType);
        }
    }

    /// <summary>One shake of the element with the tween library's defaults (scaled time, default ease, fading out).</summary>
    public void Shake()
    {
        if (!isShake) return;
        if (rect == null) { World.Log.Error($"TweenManager on {name}: Shake before the element was switched on"); return; }
        rect.TweenShakeAnchorPos(shakeDuration, strength, 10, 90, false);
    }
}

/*
 * Builds tweens that write a component's properties and hands each to the TweenSystem of that
 * component's world, whose Add puts it in the list that LateStep advances. The component a
 * shortcut is called on becomes the tween's target, and KillTweens finds tweens by that same
 * reference. Properties are reached through closures, so a start value is read when the tween
 * starts up, not when the shortcut is called. No shortcut stops an earlier tween on the same
 * property: both keep writing, so kill the old one first if they would overlap.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tweens;

/// <summary>
/// Tween shortcuts on transforms, interface rectangles and graphics. Each starts at once and returns the
/// tween for chaining; left-out settings are the <see cref="TweenDefaults"/>.
/// </summary>
public static class TweenExtensions
{
    /// <summary>
    /// Goes through the component's own world, so adding and killing for one component meet in the
    /// same list. The component must already belong to a world.
    /// </summary>
    static TweenSystem Tweens(Component c) => c.World.GetSystem<TweenSystem>();

    /// <summary>
    /// The end is a world position. With snapping every written value is rounded per axis, the last
    /// one too, so an end of 2.6 lands on 3.
    /// </summary>
    public static Tweener TweenMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tweens(t).Add(new ValueTweener<Vector3, Vector3Math>(t, () => t.position, v => t.position = v, end, duration, snapping));

    public static Tweener TweenLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Tweens(t).Add(new ValueTweener<Vector3, Vector3Math>(t, () => t.localPosition, v => t.localPosition = v, end, duration, snapping));

    /// <summary>
    /// The target is the rectangle, not a graphic beside it: KillTweens on the rectangle leaves a
    /// TweenFade running, because that one is registered on the Graphic.
    /// </summary>
    public static Tweener TweenAnchorPos(this RectTransform r, Vector2 end, float duration, bool snapping = false) =>
        Tweens(r).Add(new ValueTweener<Vector2, Vector2Math>(r, () => r.anchoredPosition, v => r.anchoredPosition = v, end, duration, snapping));

    /// <summary>Turns to world Euler angles by the shortest way.</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens(t).Add(new RotationTweener(t, MathUtil.FromEuler(eulerDegrees), duration, local: false));

    /// <summary>
    /// The end is an orientation, not an amount of turning, so a full 360 degrees from the start
    /// cannot be expressed here.
    /// </summary>
    public static Tweener TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens(t).Add(new RotationTweener(t, end, duration, local: false));

    /// <summary>Turns to local Euler angles by the shortest way.</summary>
    public static Tweener TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens(t).Add(new RotationTweener(t, MathUtil.FromEuler(eulerDegrees), duration, local: true));

    public static Tweener TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens(t).Add(new RotationTweener(t, end, duration, local: true));

    public static Tweener TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens(t).Add(new ValueTweener<Vector3, Vector3Math>(t, () => t.localScale, v => t.localScale = v, end, duration));

    /// <summary>
    /// Spreads one factor over the three axes: 2 ends at (2, 2, 2), so uneven proportions are gone
    /// by the end.
    /// </summary>
    public static Tweener TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Tweens the opacity (colour alpha) only.</summary>
    public static Tweener TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tweens(g).Add(new ValueTweener<float, FloatMath>(g, () => g.color.a, a => g.color = g.color with { a = a }, endAlpha, duration));

    /// <summary>
    /// Writes all four channels, alpha included. Alongside a TweenFade on the same graphic,
    /// whichever was added later sets the alpha, since the list is played in order.
    /// </summary>
    public static Tweener TweenColor(this Graphic g, Color end, float duration) =>
        Tweens(g).Add(new ValueTweener<Color, ColorMath>(g, () => g.color, c => g.color = c, end, duration));

    /// <summary>
    /// Uses the same strength on each axis: the default 1 becomes (1, 1, 1), so depth shakes as
    /// well.
    /// </summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength = TweenDefaults.PositionShakeStrength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool snapping = TweenDefaults.Snapping, bool fadeOut = TweenDefaults.FadeOut) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the world position around where it is when the shake starts, per-axis strength.</summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool snapping = TweenDefaults.Snapping, bool fadeOut = TweenDefaults.FadeOut) =>
        Tweens(t).Add(ShakeTweener.OfValue(t, () => t.position, v => t.position = v, duration, strength, vibrato, randomness, snapping, fadeOut, planar: false));

    /// <summary>
    /// Strength 100 becomes (100, 100) here and (100, 100, 0) in the overload below, which keeps
    /// the shake in the plane.
    /// </summary>
    public static Tweener TweenShakeAnchorPos(this RectTransform r, float duration, float strength = TweenDefaults.AnchorShakeStrength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool snapping = TweenDefaults.Snapping, bool fadeOut = TweenDefaults.FadeOut) =>
        r.TweenShakeAnchorPos(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the anchored position in the rectangle's plane around where it is when the shake starts.</summary>
    public static Tweener TweenShakeAnchorPos(this RectTransform r, float duration, Vector2 strength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool snapping = TweenDefaults.Snapping, bool fadeOut = TweenDefaults.FadeOut) =>
        Tweens(r).Add(ShakeTweener.OfValue(r, () => new Vector3(r.anchoredPosition, 0f), v => r.anchoredPosition = new Vector2(v.X, v.Y),
            duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut, planar: true));

    /// <summary>
    /// Equal strength about each axis; unlike the position shakes it offers no snapping.
    /// </summary>
    public static Tweener TweenShakeRotation(this Transform t, float duration, float strength = TweenDefaults.RotationShakeStrength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool fadeOut = TweenDefaults.FadeOut) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by Euler offsets (degrees, per axis) around the rotation at the start.</summary>
    public static Tweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = TweenDefaults.Vibrato,
        float randomness = TweenDefaults.Randomness, bool fadeOut = TweenDefaults.FadeOut) =>
        Tweens(t).Add(new ShakeTweener(t, () =>
        {
            // Read inside the outer lambda so that the rotation is taken when the shake asks for
            // its writer, not when this method is called. The returned writer keeps this one
            // value.
            var start = t.localRotation;
            // Each offset is applied to the captured start, never to the current rotation, so
            // offsets do not pile up and a zero offset restores the start exactly. Multiplying on
            // the right turns about the object's own axes.
            return offset => t.localRotation = start * MathUtil.FromEuler(offset);
        }, duration, strength, vibrato, randomness, fadeOut, planar: false));

    /// <summary>Kills every tween on this component; returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens(c).Kill(c, complete);
}

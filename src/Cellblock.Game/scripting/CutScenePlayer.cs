/*
 * Drives a cutscene from its own clock for as long as the component is enabled. OnEnable takes the
 * main camera tag, the canvases below the letterbox and the player's rig, and remembers what it
 * took. LateUpdate advances elapsed, and Pose derives the camera, actors, subtitle and skip ring
 * from it. OnDisable gives back what was taken. Nothing here ends the cutscene: after the last
 * shot the picture holds until something switches the object off.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;

namespace Cellblock.Game.scripting;

/// <summary>
/// Plays a cutscene object while it is switched on: its camera follows the shots and becomes the main camera,
/// its characters walk and pose, the letterbox shows with the subtitles and the skip ring.
/// </summary>
public class CutScenePlayer : Behaviour
{
    public CutSceneShot[] shots = [];
    public CutSceneLine[] subtitles = [];
    public CutSceneActor[] actors = [];
    public GameObject? letterbox;
    public Text? subtitleText;
    public Image? skipRing;

    /// <summary>Seconds of scaled time since the cutscene was switched on.</summary>
    public float elapsed { get; private set; }

    /// <summary>
    /// These hold just what OnEnable changed, so OnDisable leaves a canvas or rig that was already
    /// off as it was.
    /// </summary>
    readonly List<Camera> _untagged = new();
    readonly List<Canvas> _hidden = new();
    CutSceneLine? _shownLine;
    Behaviour? _heldRig;
    bool _subtitlesOn = true;

    protected override void OnEnable()
    {
        elapsed = 0f;
        _shownLine = null;
        // Read once per run; without a preference store the subtitles stay on.
        _subtitlesOn = World.Services.Get<PrefsStore>() is not { } store || GameSettings.Subtitles(store);
        if (subtitleText != null) subtitleText.text = "";
        var mine = GetComponent<Camera>();
        if (mine != null)
        {
            foreach (var c in World.Scenes.FindObjectsOfType<Camera>(false))
            {
                // The tag has to be unique, or a lookup of the main camera could still find the
                // gameplay one.
                if (c == mine || !c.CompareTag("MainCamera")) continue;
                c.gameObject.tag = "Untagged";
                _untagged.Add(c);
            }
            gameObject.tag = "MainCamera";
        }
        foreach (var a in actors) if (a.actor != null) a.actor.gameObject.SetActive(true);
        letterbox?.SetActive(true);
        HideHud();
        // The player watches: the rig takes no input until the cutscene is over.
        var rig = core.Gameplay_Script_Handler.gsh?.playerTransform?.GetComponent<kits.thirdperson.ThirdPersonRig>();
        // A rig that is already off is not recorded, otherwise OnDisable would switch on one that
        // something else had disabled.
        if (rig != null && rig.enabled)
        {
            rig.enabled = false;
            _heldRig = rig;
        }
        // Poses at time 0 at once, before the first LateUpdate moves the clock.
        Pose();
    }

    protected override void OnDisable()
    {
        // The objects may have been destroyed while the cutscene ran, so each is checked before it
        // is touched.
        foreach (var c in _untagged) if (c != null && !c.gameObject.IsDestroyed) c.gameObject.tag = "MainCamera";
        _untagged.Clear();
        foreach (var a in actors) if (a.actor != null && !a.actor.gameObject.IsDestroyed) a.actor.gameObject.SetActive(false);
        letterbox?.SetActive(false);
        foreach (var c in _hidden) if (!c.IsDestroyed) c.enabled = true;
        _hidden.Clear();
        if (_heldRig != null && !_heldRig.IsDestroyed) _heldRig.enabled = true;
        _heldRig = null;
    }

    // The playing HUD stays out of the picture; overlays drawn above the letterbox (loading, fade) are left alone.
    void HideHud()
    {
        var own = letterbox?.GetComponentInParent<Canvas>();
        if (own == null) return;
        foreach (var c in World.Scenes.FindObjectsOfType<Canvas>(false))
        {
            // With the letterbox canvas at order 10, an enabled canvas at 5 is hidden, while those
            // at 10 or 20 stay.
            if (c == own || !c.enabled || c.sortingOrder >= own.sortingOrder) continue;
            c.enabled = false;
            _hidden.Add(c);
        }
    }

    protected override void LateUpdate()
    {
        elapsed += World.Time.DeltaTime;
        Pose();
    }

    void Pose()
    {
        PlaceCamera();
        foreach (var a in actors) PlaceActor(a);
        if (subtitleText != null && _subtitlesOn)
        {
            CutSceneLine? line = null;
            // The first match wins and the end is exclusive: a line at 2 lasting 3 seconds shows
            // from 2 until just before 5.
            foreach (var l in subtitles)
                if (elapsed >= l.at && elapsed < l.at + l.seconds) { line = l; break; }
            // Writes only when the line changes, or when the widget was emptied while a line is
            // due.
            if (line != _shownLine || subtitleText.text.Length == 0 && line != null)
            {
                _shownLine = line;
                subtitleText.text = line == null ? "" : line.speaker.Length > 0 ? $"<b>{line.speaker}:</b> {line.text}" : line.text;
            }
        }
        if (skipRing != null)
        {
            float hold = CutSceneSkip.Of(World).HoldProgress;
            skipRing.fillAmount = hold;
            skipRing.enabled = hold > 0f;
        }
    }

    void PlaceCamera()
    {
        if (shots.Length == 0) return;
        float t = elapsed;
        // Subtracts the length of each finished shot from the clock: with shots of 3 and 2
        // seconds, elapsed 4 leaves t = 1, so the second shot is at u = 0.5. Once all have run
        // out, the last shot at u = 1 remains.
        var shot = shots[^1];
        float u = 1f;
        foreach (var s in shots)
        {
            if (t < s.seconds) { shot = s; u = s.seconds > 0f ? t / s.seconds : 1f; break; }
            t -= s.seconds;
        }
        float e = Eases.Evaluate(shot.ease, Math.Clamp(u, 0f, 1f));
        transform.position = Vector3.Lerp(shot.from, shot.to, e);
        var look = Vector3.Lerp(shot.lookFrom, shot.lookTo, e);
        // A look point on top of the camera gives no direction, so the rotation is then kept.
        if (Vector3.DistanceSquared(look, transform.position) > 1e-6f) transform.LookAt(look);
        var cam = GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = shot.fieldOfView;
    }

    void PlaceActor(CutSceneActor a)
    {
        if (a.actor == null) return;
        // With startAt 2 and seconds 4, elapsed 3 gives u = 0.25. Before the start the actor waits
        // at its from spot; with zero seconds it stands at its to spot from the outset.
        float u = a.seconds > 0f ? Math.Clamp((elapsed - a.startAt) / a.seconds, 0f, 1f) : 1f;
        bool walking = a.seconds > 0f && elapsed >= a.startAt && u < 1f;
        a.actor.position = Vector3.Lerp(a.from, a.to, u);
        var dir = a.to - a.from;
        dir.Y = 0f;
        // Height is dropped so that a slope does not tilt the body. On arrival the last facing
        // stays.
        if (dir.LengthSquared() > 1e-4f && u < 1f) a.actor.rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        a.actor.GetComponent<Animator>()?.SetInteger("AnimState", walking ? 1 : a.standState);
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Hud;

/// <summary>
/// The melee player's health and stamina bars, a red marker on a ring round the middle of the screen pointing to
/// where each blow that lands came from, and "Knocked out" on a dark backing when the player goes down.
/// </summary>
public sealed class PlayerStatusView : Behaviour
{
    /// <summary>Seconds a hit marker takes to fade.</summary>
    public const float MarkerSeconds = 1.2f;
    /// <summary>Distance of the hit marker from the screen's middle, in reference units: outside the fight, inside the HUD corners.</summary>
    public const float MarkerRadius = 300f;

    public Image health = null!, stamina = null!, marker = null!;
    public GameObject knockedOut = null!;

    static readonly Color HealthColor = new(0.85f, 0.22f, 0.2f);
    static readonly Color StaminaColor = new(0.95f, 0.75f, 0.2f);

    /// <summary>Builds the bars (top left, under the pause and objective buttons), the hit marker and the knock-out line on <paramref name="canvas"/>.</summary>
    public static PlayerStatusView Build(Transform canvas, out RectTransform bars)
    {
        bars = UiBuilder.Panel(canvas, UiPlace.At(0f, 1f, 30f, -110f, 340f, 74f), new Color(0.05f, 0.06f, 0.08f, 0.7f), "Player Status").rectTransform;
        bars.GetComponent<Image>()!.raycastTarget = false;
        var healthFill = UiBuilder.Bar(bars, UiPlace.TopRow(8f, 30f, 10f), 1f, HealthColor, name: "Health");
        Caption(healthFill.transform.parent!, "HEALTH");
        var staminaFill = UiBuilder.Bar(bars, UiPlace.TopRow(44f, 22f, 10f), 1f, StaminaColor, name: "Stamina");
        Caption(staminaFill.transform.parent!, "STAMINA");

        var hit = UiBuilder.Image(canvas, UiPlace.Center(0f, 0f, 240f, 26f), color: new Color(1f, 0.15f, 0.1f), name: "Hit Marker");
        hit.raycastTarget = false;
        hit.gameObject.SetActive(false);

        var down = UiBuilder.Panel(canvas, UiPlace.Center(0f, 120f, 760f, 110f), new Color(0f, 0f, 0f, 0.72f), "Knocked Out");
        down.raycastTarget = false;
        UiBuilder.Label(down.transform, UiPlace.Fill(8f), Gameplay_Script_Handler.KnockedOut, 64, TextAnchor.MiddleCenter, HealthColor).bold = true;
        down.gameObject.SetActive(false);

        return bars.gameObject.AddComponent<PlayerStatusView>(v =>
        {
            v.health = healthFill;
            v.stamina = staminaFill;
            v.marker = hit;
            v.knockedOut = down.gameObject;
        });
    }

    static void Caption(Transform bar, string text)
    {
        var label = UiBuilder.Label(bar, UiPlace.Fill(2f), text, 18, TextAnchor.MiddleLeft, name: "Caption");
        label.raycastTarget = false;
    }

    int _hitsSeen;
    float _markerAge = float.PositiveInfinity;
    Vector3 _from;

    /// <summary>The marker's angle on screen, clockwise from straight up, in degrees (0 = in front of the camera).</summary>
    public float MarkerAngle { get; private set; }
    public bool MarkerShown => marker.gameObject.activeSelf;

    static ThirdPersonRig? Rig =>
        Gameplay_Script_Handler.gsh?.playerTransform is { IsDestroyed: false } t && t.gameObject.activeInHierarchy ? t.GetComponent<ThirdPersonRig>() : null;

    protected override void LateUpdate()
    {
        var rig = Rig;
        // Once the level is over the player object goes; the bars keep what they last showed rather than read as dead.
        if (rig != null)
        {
            health.fillAmount = Math.Clamp(rig.currentHealth / MathF.Max(1f, rig.maxHealth), 0f, 1f);
            stamina.fillAmount = Math.Clamp(rig.currentStamina / MathF.Max(1f, rig.maxStamina), 0f, 1f);
        }
        bool down = rig != null && rig.isDead;
        if (knockedOut.activeSelf != down) knockedOut.SetActive(down);

        if (rig != null && rig.hitsTaken != _hitsSeen)
        {
            _hitsSeen = rig.hitsTaken;
            _from = rig.lastHitFrom;
            _markerAge = 0f;
        }
        else _markerAge += World.Time.UnscaledDeltaTime;
        bool show = rig != null && _markerAge < MarkerSeconds;
        if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
        if (!show) return;
        PlaceMarker(rig!.transform.position);
        marker.color = marker.color with { a = 1f - _markerAge / MarkerSeconds };
    }

    // Round the middle of the screen by the attacker's bearing from the camera's view: ahead is up, behind is down.
    void PlaceMarker(Vector3 player)
    {
        var cam = World.FindSystem<Cellblock.Engine.Rendering.RenderRegistry>()?.MainCamera?.transform;
        var to = _from - player;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        var forward = cam?.forward ?? Vector3.UnitZ;
        var right = cam?.right ?? Vector3.UnitX;
        forward.Y = 0f;
        right.Y = 0f;
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        MarkerAngle = angle * 180f / MathF.PI;
        var rt = marker.rectTransform;
        rt.anchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * MarkerRadius;
        rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Platform;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// Mouse and right-stick look on the camera pivot: yaw, pitch and the weapon's recoil. Mouse motion is
/// applied raw in the frame it is read; the optional smoothing is the player's choice.
/// </summary>
public sealed class LookController : Behaviour
{
    /// <summary>Store key of the field of view (degrees), a setting like the look sensitivity.</summary>
    /// <summary>Store key of the look smoothing (0 = raw).</summary>
    public const string SmoothingPrefsKey = "lookSmoothing";

    public PlayerInputState? InputComponent;
    public Camera? cam;
    /// <summary>Extra factor on the engine's look sensitivity.</summary>
    public float sensitivity = 1f;
    /// <summary>Lowered while a scope is up.</summary>
    public float sensitivityScale = 1f;
    /// <summary>0 = raw mouse; towards 1 the view trails the mouse.</summary>
    public float smoothing;
    public float fieldOfView = 70f;
    /// <summary>Field of view asked for by an aimed weapon; 0 = none.</summary>
    public float zoomFov;
    public float minPitch = -85f, maxPitch = 85f;

    public float yaw, pitch;
    /// <summary>Horizontal and vertical recoil, degrees; the weapons add to them and they return to 0.</summary>
    public float recoilX, recoilY;
    /// <summary>Rate at which recoil returns to 0, as a fraction per second.</summary>
    public float recoilRecovery = 9f;
    public float horizontalDelta;
    public float lastMovedTime;
    public Quaternion originalRotation = Quaternion.Identity, xQuaternion = Quaternion.Identity, yQuaternion = Quaternion.Identity;
    /// <summary>The third-person camera places the pivot itself.</summary>
    public bool thirdPerson;
    /// <summary>The third-person camera orbits without turning the player's aim.</summary>
    public bool idleOrbit;

    Vector2 _smoothed;

    protected override void Start()
    {
        if (World.Services.Get<PrefsStore>() is { } store)
        {
            fieldOfView = Math.Clamp(store.GetFloat(MyGameConstants.FieldOfViewKey, fieldOfView), 40f, 110f);
            smoothing = Math.Clamp(store.GetFloat(SmoothingPrefsKey, smoothing), 0f, 0.95f);
        }
        var start = transform.eulerAngles;
        pitch = -MathUtil.Wrap180(start.X);
        yaw = start.Y;
        var gsh = Gameplay_Script_Handler.gsh;
        if (gsh != null && gsh.levelHandler != null && gsh.levelHandler.fpsLevel) yaw = gsh.GetYRotation();
        if (cam != null) cam.fieldOfView = fieldOfView;
        Apply();
    }

    protected override void Update()
    {
        InputComponent?.Poll();
        float dt = World.Time.DeltaTime;
        var raw = (InputComponent?.look ?? Vector2.Zero) * (sensitivity * sensitivityScale);
        // At the pause time scale nothing turns, so the view is still when play resumes.
        if (World.Time.TimeScale < 0.01f) raw = Vector2.Zero;
        // While this look is in control the mouse is captured; a dialog or the pause stops the look and frees it.
        else if (InputComponent is not { inputEnabled: false } && InputActions.Of(World)[ActionNames.Look].IsLive) CursorLock.Of(World).Capture();
        Vector2 d = raw;
        if (smoothing > 0f)
        {
            _smoothed = Vector2.Lerp(_smoothed, raw, 1f - smoothing);
            d = _smoothed;
        }
        horizontalDelta = d.X;
        if (d != Vector2.Zero) lastMovedTime = World.Time.Time;
        yaw = MathUtil.Wrap360(yaw + d.X);
        pitch = Math.Clamp(pitch + d.Y, minPitch, maxPitch);
        float k = MathF.Min(1f, recoilRecovery * dt);
        recoilX -= recoilX * k;
        recoilY -= recoilY * k;

        if (cam != null)
        {
            float targetFov = zoomFov > 0f ? zoomFov : fieldOfView;
            cam.fieldOfView = MathUtil.MoveTowards(cam.fieldOfView, targetFov, 400f * World.Time.UnscaledDeltaTime);
        }
        if (!thirdPerson) Apply();
    }

    /// <summary>Turns the pivot to the current look, recoil included.</summary>
    public void Apply()
    {
        xQuaternion = MathUtil.FromEuler(0f, yaw + recoilX, 0f);
        yQuaternion = MathUtil.FromEuler(-(pitch + recoilY), 0f, 0f);
        transform.rotation = xQuaternion * yQuaternion;
    }

    /// <summary>Adds a recoil kick in degrees (up, right).</summary>
    public void AddRecoil(float up, float right)
    {
        recoilY += up;
        recoilX += right;
    }
}

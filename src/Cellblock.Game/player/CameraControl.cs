/*
 * Places the camera once a frame, after the player has moved, in first person or in third.
 * LateUpdate averages the frame time, runs Frame when the game is not paused and the player parts
 * exist, and then runs LandingDip. Frame settles which view is wanted, smooths the eye position
 * into camPos, and hands over to ThirdPerson or FirstPerson. thirdPersonActive is the wanted view
 * and tpState is the view already entered; when they differ, the method that runs does its
 * one-time entry work first. The two views hand their heading over through vertical, horizontal
 * and the look controller's yaw and pitch, so those must be current when the view changes.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Game.player;

/// <summary>
/// The shooter rig's view: first person at the smoothed eye with lean, bob, roll and the landing dip, or
/// an over-the-shoulder orbit kept in front of walls. A tap of the toggle switches between them.
/// </summary>
public class CameraControl : Behaviour
{
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public Transform? myTransform;
    public FirstPersonWalker? WalkerComponent;
    public ViewBobProfile? ViewBobComponent;
    public LookController? LookComponent;
    public FirstPersonPlayer? PlayerStateComponent;
    public PlayerInputState? InputComponent;
    public WeaponSway? WeaponSwayComponent;
    public CameraBobAnimator? CameraBobComponent;
    public Animator? AnimatorComponent;
    public PlayerWeaponRack? WeaponRackComponent;
    public WeaponProfile? CurrentWeaponComponent;
    public PlayerBodyModel? BodyModelComponent;
    public bool constantLooking;
    /// <summary>
    /// Extra angles in degrees that FirstPerson adds to the camera's own rotation; Frame clears
    /// them once the animator's current state is past 99 percent, so a finished animation stops
    /// pushing the view.
    /// </summary>
    public Vector3 CameraAnglesAnim;
    public Quaternion tempCamAngles;
    public float deltaAmt;
    public float returnSpeedAmt = 4f;
    public bool landState;
    public float landStartTime;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public float landValue;
    public float gunDown;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public Transform? playerObjTransform;
    public Transform? mainCameraTransform;
    /// <summary>
    /// A time stamp this class reads but does not write. For 0.75 s after it the eye gets no
    /// smoothing time and the weapon's landing offset is held at 0.
    /// </summary>
    public float movingTime;
    public Vector3 targetPos = Vector3.One;
    public Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = Vector3.One;
    public float rollAmt, lookRollAmt;
    public Vector2 offset;
    public Vector2 offsetAmt;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float vertical, horizontal;
    public float verticalMin = -25f, verticalMax = 85f;
    public bool angleState;
    public bool tpState;
    public float tpPressTime;
    /// <summary>
    /// True when the current press has been dealt with, so letting go of the toggle changes
    /// nothing.
    /// </summary>
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating, rotated;
    public float zoomDistance;
    public float previousZoomDist;
    public bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    /// <summary>
    /// The camera's distance is smoothedDistance plus currentDistance: the first eases towards the
    /// chosen zoom, the second is the correction for walls, normally zero or negative, and
    /// targetDistance is where that correction is heading.
    /// </summary>
    public float smoothedDistance, targetDistance, currentDistance;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public bool tpSwitching;
    public bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float distanceVelocity, dampVelocity;
    public float dampOrg;
    public float stancePosAmt;
    public bool viewUnderwater;
    public LayerMask clipMask = Physics.DefaultRaycastLayers;

    /// <summary>The smoothed frame time: an average over the last frames, so one slow frame does not jolt the eye.</summary>
    public float smoothedFrameTime;

    /// <summary>The camera pivot: the parent of this transform.</summary>
    Transform Pivot => myTransform!.parent ?? myTransform;

    /// <summary>
    /// Without playerObj the walker stays null, and then neither Frame nor LandingDip does any
    /// work.
    /// </summary>
    protected override void Start()
    {
        myTransform = transform;
        playerObjTransform = playerObj?.transform;
        mainCameraTransform = Gameplay_Script_Handler.gsh?.Fps_Camera?.transform ?? transform;
        if (playerObj != null)
        {
            PlayerStateComponent = playerObj.GetComponent<FirstPersonPlayer>();
            weaponObj = PlayerStateComponent?.weaponObj ?? weaponObj;
            WalkerComponent = playerObj.GetComponent<FirstPersonWalker>();
            ViewBobComponent = playerObj.GetComponent<ViewBobProfile>();
            InputComponent = playerObj.GetComponent<PlayerInputState>();
        }
        var parent = transform.parent;
        if (parent != null)
        {
            LookComponent = parent.GetComponent<LookController>();
            CameraBobComponent = parent.GetComponent<CameraBobAnimator>();
        }
        if (weaponObj != null)
        {
            WeaponSwayComponent = weaponObj.GetComponent<WeaponSway>();
            WeaponRackComponent = weaponObj.GetComponent<PlayerWeaponRack>();
        }
        AnimatorComponent = GetComponent<Animator>();
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
        // Both smoothed values start at their targets, so the eye does not glide in from (1, 1, 1)
        // or rise from height 0 when the level opens.
        if (playerObjTransform != null) tempLerpPos = playerObjTransform.position;
        if (WalkerComponent != null) dampOrg = WalkerComponent.eyeHeight;
    }

    /// <summary>Turns the third-person view on (for an interface control).</summary>
    public void activeThirdPerson() => thirdPersonActive = true;

    /// <summary>The angle reduced modulo 360 (keeping the dividend's sign), then clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        // The remainder is not wrapped to a signed half turn: 370 becomes 10, but 350 stays 350
        // and clamps to 85 under the vertical limits, not to -10.
        angle %= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>How far the third-person camera must come in so nothing stands between it and the player; 0 when clear.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        // The result is a correction to add to the zoom. With zoomDistance 6.5 and a wall hit at
        // 4, it is 4 - 6.5 - 0.5 = -3, which leaves the camera at 3.5, half a unit before the hit.
        if (!Physics.SphereCast(target, sphereSizeTpCol, direction, out var hit, zoomDistance, clipMask, QueryTriggerInteraction.Ignore)) return 0f;
        if (hit.collider.CompareTag("Usable") || hit.collider.CompareTag("NoHitMark")) return 0f;
        return hit.distance - zoomDistance + rayTestPadding;
    }

    protected override void LateUpdate()
    {
        var t = World.Time;
        float time = t.Time, dt = t.DeltaTime, scale = t.TimeScale;
        // The first frame is taken as it is; after that the average moves a fifth of the way to
        // each new value. At an average of 0.016 s, a 0.05 s frame raises it to about 0.023 s.
        smoothedFrameTime = smoothedFrameTime <= 0f ? dt : smoothedFrameTime + (dt - smoothedFrameTime) * 0.2f;
        float sdt = smoothedFrameTime;
        // Zero time scale must be kept out because ThirdPerson divides by it.
        if (scale > 0f && dt > 0f && sdt > 0f && time > 0f && playerObjTransform != null && WalkerComponent != null && LookComponent != null)
            Frame(time, dt, sdt, scale);
        LandingDip(time, dt);
    }

    void Frame(float time, float dt, float sdt, float scale)
    {
        var input = InputComponent;
        input?.Poll();
        var walker = WalkerComponent!;
        var look = LookComponent!;
        var player = playerObjTransform!;
        bool aiming = PlayerStateComponent != null && PlayerStateComponent.zoomed;
        var rack = WeaponRackComponent;
        CurrentWeaponComponent = rack?.CurrentWeaponComponent;
        var weapon = CurrentWeaponComponent;
        // The time from which a newly drawn weapon may zoom. Without a rack there is no weapon
        // either, so the value is -10 and the checks against it pass at once.
        float switchReady = (rack?.switchTime ?? -10f) + (weapon?.readyTime ?? 0f);

        // 1. View toggle.
        if (allowThirdPerson && input != null)
        {
            if (input.toggleCameraPress)
            {
                tpPressTime = time;
                tpPressState = false;
                // From first person the press itself changes the view and marks itself as used;
                // otherwise the release of the same press would send the view straight back.
                if (!thirdPersonActive)
                {
                    thirdPersonActive = true;
                    tpPressState = true;
                }
            }
            if (input.toggleCameraHold)
            {
                // Holding for more than 0.2 s in third person starts a free orbit, unless the
                // player is aiming.
                if (time > tpPressTime + 0.2f && !aiming) rotating = true;
            }
            else
            {
                // A release within 30 frame times of the press, 0.5 s at 60 frames a second,
                // counts as a tap. Leaving third person only raises tpSwitching here, so the
                // camera can travel in before the view changes.
                if (time < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
                }
                rotating = false;
                if (idleRotating) rotated = false;
                tpPressState = true;
            }
        }

        // 2. Scope drop.
        if (weapon != null && weapon.zoomIsScope)
        {
            // Aiming a scoped weapon from third person drops to first person, and tpScopeState
            // remembers to return when aiming ends. Changing to a weapon without a scope forgets
            // that return.
            if (aiming && thirdPersonActive && time > switchReady)
            {
                tpScopeState = true;
                thirdPersonActive = false;
            }
            if (tpScopeState && !aiming)
            {
                thirdPersonActive = true;
                tpScopeState = false;
            }
        }
        else tpScopeState = false;

        // 3. Animated angles.
        if (AnimatorComponent != null && AnimatorComponent.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;

        // 4. Eye anchor.
        targetPos = player.position;
        // Lean shifts the anchor in first person alone; the orbit stays centred on the player.
        if (!thirdPersonActive) targetPos += player.right * walker.leanPos;

        // 5. Smoothing time.
        if (time < movingTime + 0.75f) lerpSpeedAmt = 0f;
        else
        {
            bool detached = PlayerStateComponent != null && PlayerStateComponent.removePrefabRoot;
            bool normalPlace = detached ? player.parent == null : player.parent == walker.mainObj?.transform;
            // The smoothing time grows by one second per second, so after a spell at zero it takes
            // 0.075 s to reach its normal value and the lag comes in without a jerk. Under any
            // parent but the usual one it heads for 0.01, which keeps the eye tight to the player.
            lerpSpeedAmt = MathUtil.MoveTowards(lerpSpeedAmt, normalPlace ? camSmoothSpeed : 0.01f, dt);
        }

        // 6. Smoothed eye.
        tempLerpPos = Damp.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, sdt);
        // Eye height is damped apart from position, with the walker's own time. It is kept up in
        // third person too, though only first person uses it, so the height is right on return.
        dampOrg = Damp.SmoothDamp(dampOrg, walker.eyeHeight, ref dampVelocity, walker.eyeSmoothTime, sdt);

        // 7. Stance offset.
        float c = walker.crouched && walker.moving ? 0.5f * offsetAmt.Y
            : walker.prone ? -0.7f * offsetAmt.Y
            : walker.swimming && aiming ? -0.3f * offsetAmt.Y : 0f;
        // The cases above are tried in order, so crouching while moving wins over prone, and prone
        // over swimming while aimed. The eased result raises or lowers the third-person camera
        // only.
        stancePosAmt = MathUtil.Lerp(stancePosAmt, c, dt * 4f);

        // 8. Eye position.
        var anim = CameraBobComponent?.camPosAnim ?? Vector2.Zero;
        var bobAmt = ViewBobComponent?.camPosBobAmt ?? Vector2.Zero;
        // Third person leaves out eye height and bob, because ThirdPerson adds offsetAmt.Y as its
        // height when it places the camera.
        camPos = thirdPersonActive
            ? tempLerpPos + player.up * stancePosAmt
            : tempLerpPos + player.right * (anim.X * bobAmt.X) + Vector3.UnitY * (dampOrg + anim.Y * bobAmt.Y);

        // When ThirdPerson finishes a switch it clears thirdPersonActive after this test, so
        // FirstPerson takes over on the next frame.
        if (thirdPersonActive) ThirdPerson(time, sdt, scale, aiming, switchReady, weapon, rack);
        else FirstPerson(time, dt);
    }

    void ThirdPerson(float time, float sdt, float scale, bool aiming, float switchReady, WeaponProfile? weapon, PlayerWeaponRack? rack)
    {
        var walker = WalkerComponent!;
        var look = LookComponent!;
        var player = playerObjTransform!;
        var pivot = Pivot;
        var input = InputComponent;

        // Entry work for third person. The yaw and rotation come from the pivot, so the orbit
        // starts facing the way first person looked, and the weapon sway is stopped until
        // FirstPerson turns it on again.
        if (!tpState)
        {
            look.lastMovedTime = time;
            look.yaw = pivot.eulerAngles.Y;
            camRotation = pivot.rotation;
            currentDistance = 0f;
            // Starts close in, at 0.45 or at 0.3 when sprinting, and eases out to 6.5 with the
            // default maxZoom.
            smoothedDistance = tpModeSwitchZoomDist - (walker.sprintActive ? 0.35f : 0.2f);
            zoomDistance = maxZoom * 0.65f;
            if (WeaponSwayComponent != null) WeaponSwayComponent.enabled = false;
            tpState = true;
        }

        if (weaponObj != null) weaponObj.transform.rotation = myTransform!.rotation;
        look.thirdPerson = true;

        horizontal = look.yaw;
        vertical = look.pitch + look.recoilY;
        vertical = ClampAngle(vertical, verticalMin, verticalMax);
        horizontal = ClampAngle(horizontal, -360f, 360f);

        smoothedDistance = MathUtil.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + player.up * offsetAmt.Y * 1.25f;
        // Covers 0.35 of the remaining turn in a frame of 1/60 s. Dividing by the time scale keeps
        // the turn at real-time speed in slow motion: a scaled frame of 1/120 s at scale 0.5 gives
        // 0.35 again.
        camRotation = Damp.Slerp(camRotation, MathUtil.FromEuler(-vertical, horizontal, 0f), sdt * 0.35f * 60f / scale);
        // Dividing the sideways offset by the distance cancels the later multiplication, so the
        // shoulder shift stays the same size at each zoom: an offset of 0.5 at distance 5 gives
        // 0.1, and 0.1 times 5 is 0.5 again. Zero distance keeps the last direction.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-Vector3.UnitZ - Vector3.UnitX * offsetAmt.X / smoothedDistance, camRotation);

        // Travel into first person: the offset centres itself and rises to head height while the
        // zoom closes in. Walls are not tested during this.
        if (tpSwitching)
        {
            float k = sdt * 6f;
            offsetAmt = new Vector2(MathUtil.Lerp(offsetAmt.X, 0f, k), MathUtil.Lerp(offsetAmt.Y, fpZoomHeadHeight, k));
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Damp.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, World.Time.DeltaTime);
            // At the default 0.65 the change happens once the camera is nearer than 0.85. Waiting
            // for 0.65 exactly would not do, since the easing only creeps towards it.
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
                if (BodyModelComponent != null) BodyModelComponent.switchTime = time;
                targetPos2 = camPos + player.up * offsetAmt.Y * (walker.capsuleHeight * 0.5f);
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // The correction eases, but may not lag more than 0.5 behind a wall. If the target
            // drops from 0 to -3, the value is cut to -2.5 at once, which at a settled zoom is the
            // hit distance itself; moving back out is gradual.
            currentDistance = MathF.Min(targetDistance + 0.5f, Damp.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, World.Time.DeltaTime));
            float k = sdt * 6f;
            offsetAmt = new Vector2(MathUtil.Lerp(offsetAmt.X, offset.X, k), MathUtil.Lerp(offsetAmt.Y, offset.Y, k));
            if (aiming)
            {
                // The zoom is saved on the first aiming frame only; saving it later would store
                // minZoom and lose the player's own distance.
                if (!zoomState)
                {
                    zoomState = true;
                    previousZoomDist = zoomDistance;
                }
                if (time > switchReady && (weapon == null || weapon.meleeSwingDelay == 0f)) zoomDistance = minZoom;
            }
            else
            {
                if (zoomState)
                {
                    zoomState = false;
                    zoomDistance = previousZoomDist;
                }
                // The wheel changes the zoom only during a held orbit, by 5 units for each unit of
                // wheel movement.
                if (rotating) zoomDistance = Math.Clamp(zoomDistance + World.Input.MouseWheel * -5f, minZoom, maxZoom);
            }
        }

        // Any of these actions makes the camera follow through the pivot; with none of them, or
        // during a held orbit, this transform turns alone and the pivot keeps its heading.
        bool acting = input != null && (input.moveX != 0f || input.moveY != 0f || input.fireHold || input.grenadeHold || input.meleePress);
        acting |= weapon != null && time < weapon.releaseTime + 0.1f;
        acting |= rack != null && rack.offhandThrowActive;
        acting |= constantLooking || aiming;
        bool follow = !rotating && acting;
        Transform placed;
        if (follow)
        {
            if (!angleState)
            {
                // rotated is set when the player moved during a held orbit. Taking the pivot's
                // yaw, untouched since the orbit began, swings the view back to the old heading.
                // If the player stood still, the orbited heading is kept.
                if (rotated)
                {
                    look.yaw = pivot.eulerAngles.Y;
                    rotated = false;
                }
                // The orbit left this transform with its own local pose; it must be cleared, or
                // that pose would be added to the pivot's from here on.
                myTransform!.localPosition = Vector3.Zero;
                myTransform.localRotation = Quaternion.Identity;
                angleState = true;
            }
            idleRotating = false;
            look.idleOrbit = false;
            pivot.rotation = camRotation;
            placed = pivot;
        }
        else
        {
            if (angleState)
            {
                pivot.rotation = myTransform!.rotation;
                angleState = false;
            }
            if (rotating && input != null && (input.moveX != 0f || input.moveY != 0f))
            {
                rotated = true;
                idleRotating = false;
            }
            else idleRotating = true;
            look.idleOrbit = true;
            myTransform!.rotation = camRotation;
            placed = myTransform;
        }

        // With zoom 6.5 and a wall correction of -3, the camera sits 3.5 along direction.
        placed.position = camPos + direction * (currentDistance + smoothedDistance) + player.up * offsetAmt.Y;
        if (!walker.moving && ViewBobComponent != null)
        {
            ViewBobComponent.sideSway = 0f;
            ViewBobComponent.raiseSway = 0f;
        }
    }

    void FirstPerson(float time, float dt)
    {
        var walker = WalkerComponent!;
        var look = LookComponent!;
        var pivot = Pivot;
        var bob = ViewBobComponent;

        // Entry work for first person: the pivot and the look controller take the last orbit
        // angles. vertical already contains recoilY, so recoil is zeroed along with this instead
        // of being counted twice.
        if (tpState)
        {
            look.lastMovedTime = time;
            look.enabled = false;
            pivot.rotation = MathUtil.FromEuler(-vertical, horizontal, 0f);
            myTransform!.rotation = pivot.rotation;
            look.enabled = true;
            look.yaw = horizontal;
            look.pitch = vertical;
            look.horizontalDelta = 0f;
            look.recoilX = look.recoilY = 0f;
            look.originalRotation = look.xQuaternion = look.yQuaternion = Quaternion.Identity;
            if (WeaponSwayComponent != null)
            {
                WeaponSwayComponent.enabled = true;
                WeaponSwayComponent.localSide = WeaponSwayComponent.localRaise = 0f;
            }
            tpState = false;
            idleRotating = rotated = angleState = false;
            look.idleOrbit = false;
        }

        // Both transforms are placed, since the orbit may have left this one away from its pivot.
        pivot.position = camPos;
        myTransform!.position = camPos;
        look.thirdPerson = false;

        // In the first second of a level the high rate makes any starting tilt vanish quickly.
        returnSpeedAmt = World.Time.TimeSinceLevelLoad < 1f ? 32f : bob == null ? 4f : viewUnderwater ? bob.rollReturnSpeedUnderwater : bob.rollReturnSpeed;
        float scale = World.Time.TimeScale;
        if (walker.sprintActive)
        {
            rollAmt = bob?.sprintStrafeRoll ?? 0f;
            lookRollAmt = (1f - scale) * -1000f * (bob?.bulletTimeLookRoll ?? 0f);
        }
        else
        {
            rollAmt = bob?.walkStrafeRoll ?? 0f;
            // Water wins over slow motion. At time scale 0.5 the slow-motion factor is -250, and
            // -500 in the sprint branch, where normal speed gives no look roll at all.
            lookRollAmt = viewUnderwater ? (bob?.swimLookRoll ?? 0f) * -100f
                : scale < 1f ? (1f - scale) * -500f * (bob?.bulletTimeLookRoll ?? 0f)
                : (bob?.lookRoll ?? 0f) * -100f;
        }

        // Removes part of last frame's tilt before new tilt is added below. Without it the
        // additions would pile up. Both sides scale with dt and the return speed, so a steady lean
        // of 1 settles near 3 degrees of roll, and the speed only decides how soon.
        myTransform.localRotation = Damp.Slerp(myTransform.localRotation, Quaternion.Identity, dt * returnSpeedAmt);
        deltaAmt = Math.Clamp(dt, 0f, 1f) * 75f;
        var e = myTransform.localEulerAngles;
        var A = CameraBobComponent?.camAngleAnim ?? Vector3.Zero;
        var B = bob?.camAngleBobAmt ?? Vector3.Zero;
        var K = CameraAnglesAnim;
        float r = returnSpeedAmt;
        float side = bob?.sideSway ?? 0f;
        // The bob axes cross over: the animation's Y drives pitch and its X drives yaw.
        float X = e.X - A.Y * B.Y * deltaAmt + deltaAmt * K.X;
        float Y = e.Y - A.X * B.X * deltaAmt + deltaAmt * K.Y;
        float Z = e.Z - A.Z * B.Z * deltaAmt + deltaAmt * K.Z
            - 3f * walker.leanAmt * dt * r - walker.inputX * rollAmt * dt * r - side * lookRollAmt * dt * r;
        tempCamAngles = MathUtil.FromEuler(X, Y, Z);
        myTransform.localRotation = tempCamAngles;
    }

    void LandingDip(float time, float dt)
    {
        var walker = WalkerComponent;
        if (walker == null) return;
        // Being near the ground and not jumping starts one dip; landState blocks another until the
        // walker has left the ground and the last dip has run out.
        if (walker.fallingDistance < 1.25f && !walker.jumping)
        {
            if (!landState)
            {
                landStartTime = time;
                landState = true;
            }
        }
        else if (landState && time > landStartTime + landTime) landState = false;

        if (time < landStartTime + landTime)
        {
            // Sinks for the first half of landTime and rises for the second. With the defaults
            // landValue reaches about -0.175, giving a gunDown of about -0.05, or -0.0175 when
            // aiming. The 0.1 cap keeps one long frame from making a deep jump.
            float step = landAmt * MathF.Min(0.1f, dt);
            if (time < landStartTime + landTime * 0.5f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;
        bool aiming = PlayerStateComponent != null && PlayerStateComponent.zoomed;
        gunDown = landValue * (aiming ? 0.1f : 0.3f);
        // The dip reaches the weapon through the bob profile; camPos does not include it.
        if (ViewBobComponent != null) ViewBobComponent.gunJumpOffset = time > movingTime + 0.75f ? gunDown : 0f;
    }
}

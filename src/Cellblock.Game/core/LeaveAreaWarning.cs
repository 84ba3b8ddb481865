using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Game.core;

/// <summary>
/// Beside the leave-area trigger: warns the player on screen before the edge of the area fails the level, so leaving it
/// is never a surprise. It shows while the player's collider is within <see cref="margin"/> metres of a side of the volume.
/// </summary>
public sealed class LeaveAreaWarning : Behaviour
{
    /// <summary>The words on screen; the QA bot reads them as a player does.</summary>
    public const string Message = "Go back! You are leaving the area";

    /// <summary>How far inside the edge the warning starts, in metres (never more than a quarter of the area's width).</summary>
    public float margin = 4f;

    Collider? _player;
    BoxCollider? _box;
    GameObject? _panel;

    /// <summary>Whether the warning is on screen now.</summary>
    public bool Showing => _panel != null && _panel.activeSelf;

    /// <summary>Metres from the player to the nearest side of the area (negative outside); +inf before the player is known.</summary>
    public float DistanceToEdge { get; private set; } = float.PositiveInfinity;

    protected override void Start()
    {
        var canvas = UiBuilder.Canvas(World, "Leave Area Warning", sortingOrder: 6);
        var panel = UiBuilder.Panel(canvas.transform, UiPlace.Center(0f, 170f, 640f, 70f), new Color(0.35f, 0.04f, 0.04f, 0.85f), "Warning");
        panel.raycastTarget = false;
        UiBuilder.Label(panel.transform, UiPlace.Fill(6f), Message, 34, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        _panel = panel.gameObject;
        _panel.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelFailTriggerHandler.IsPlayer(other.gameObject)) _player = other;
    }

    protected override void Update()
    {
        var box = _box ??= GetComponent<BoxCollider>();
        var gsh = Gameplay_Script_Handler.gsh;
        bool show = false;
        if (box != null && _player != null && !_player.IsDestroyed && _player.gameObject.activeInHierarchy)
        {
            // Sideways only: nobody leaves through the floor or the sky.
            var local = transform.InverseTransformPoint(_player.transform.position) - box.center;
            var half = box.size / 2f;
            DistanceToEdge = MathF.Min(half.X - MathF.Abs(local.X), half.Z - MathF.Abs(local.Z));
            float near = MathF.Min(margin, MathF.Min(box.size.X, box.size.Z) / 4f);
            show = DistanceToEdge < near && (gsh == null || !gsh.level_complete_or_fail_event);
        }
        if (_panel != null && _panel.activeSelf != show) _panel.SetActive(show);
    }

    protected override void OnDisable()
    {
        if (_panel != null) _panel.SetActive(false);
    }
}

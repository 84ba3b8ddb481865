using System.Numerics;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Game.kits.touch;

/// <summary>
/// The on-screen movement stick: the one movement axis the rig reads. The keyboard and the gamepad's left stick
/// feed it, and its knob can be dragged with the mouse. <see cref="stopMovement"/> holds it at rest.
/// </summary>
public sealed class TouchJoystick : Selectable
{
    /// <summary>While set the axis reads zero, whatever the player does.</summary>
    public bool stopMovement;
    /// <summary>Knob travel in canvas units that gives a full deflection.</summary>
    public float radius = 90f;
    public RectTransform? knob;

    Vector2 _axis;
    Vector2 _dragCentre;
    bool _dragging;

    public float Horizontal => _axis.X;
    public float Vertical => _axis.Y;
    public Vector2 Direction => _axis;
    public bool isDragging => _dragging;

    /// <summary>Lets go of the stick as if the finger were lifted.</summary>
    public void Release()
    {
        _dragging = false;
        _axis = Vector2.Zero;
        MoveKnob();
    }

    protected override bool TakesDrag => true;

    protected override void OnPointerDown(Vector2 screen)
    {
        if (rectTransform == null) return;
        _dragging = true;
        var b = rectTransform.ScreenBounds;
        _dragCentre = new Vector2(b.x + b.width * 0.5f, b.y + b.height * 0.5f);
        Drag(screen);
    }

    protected override void OnPointerDrag(Vector2 screen)
    {
        if (_dragging) Drag(screen);
    }

    void Drag(Vector2 screen)
    {
        float r = radius * (rectTransform?.CanvasScale ?? 1f);
        // Screen y grows downwards; the stick's up is forward.
        var d = new Vector2(screen.X - _dragCentre.X, _dragCentre.Y - screen.Y) / MathF.Max(r, 1f);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        _axis = d;
    }

    protected override void Update()
    {
        if (_dragging && !World.Input.GetMouseButton(MouseButton.Left)) Release();
        if (stopMovement) _axis = Vector2.Zero;
        else if (!_dragging) _axis = InputActions.Of(World)[ActionNames.Move].Vector;
        MoveKnob();
    }

    void MoveKnob()
    {
        if (knob != null) knob.anchoredPosition = _axis * radius;
    }
}

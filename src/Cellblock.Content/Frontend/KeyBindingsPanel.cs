/*
 * Builds the key bindings dialog and captures the next press for the chosen cell. Build makes a
 * row for each button action, with a keyboard cell and a gamepad cell, and returns the dialog
 * switched off. Clicking a cell calls Listen, which sets _listening; Update then scans the input
 * each frame until something is pressed or Escape cancels. A press goes through KeyRebinding, is
 * saved to the preferences, and all the cells are read again from the actions. Closing the dialog
 * drops a capture in progress.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Storage;
using Cellblock.Engine.UI;
using Cellblock.Game.frontend;

namespace Cellblock.Content.Frontend;

/// <summary>
/// The key bindings list: press a row's keyboard or gamepad cell, then the new key or button (Escape cancels).
/// Clashes with other actions are named under the list; bindings are saved at once; a button resets them all.
/// </summary>
internal sealed class KeyBindingsPanel : Behaviour
{
    /// <summary>
    /// Pad selects both which binding the label shows and which devices Update scans.
    /// </summary>
    sealed record Cell(InputAction Action, bool Pad, Text Label);

    [ShareOnClone] readonly List<Cell> _cells = new();
    [ShareOnClone] Cell? _listening;
    /// <summary>
    /// The first frame whose input may become the binding.
    /// </summary>
    int _listenFrom;
    Text _status = null!;

    public static GameObject Build(GameWorld world, Transform canvas)
    {
        var dim = MenuStyle.Dialog(canvas, "Key Bindings", 1300, 940, out var card);
        // The component sits on the dialog's root, the object that Done switches off, so closing
        // always runs OnDisable.
        var panel = dim.gameObject.AddComponent<KeyBindingsPanel>();
        MenuStyle.Title(card, UiPlace.TopRow(16f, 70f), "KEY BINDINGS", 50);
        UiBuilder.Label(card, UiPlace.TopRow(90f, 40f, 60f), "Action", 26, TextAnchor.MiddleLeft, MenuStyle.Dim);
        UiBuilder.Label(card, new UiPlace(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(520f, -90f), new(330f, 40f)), "Keyboard / mouse", 26, TextAnchor.MiddleCenter, MenuStyle.Dim);
        UiBuilder.Label(card, new UiPlace(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(880f, -90f), new(330f, 40f)), "Gamepad", 26, TextAnchor.MiddleCenter, MenuStyle.Dim);
        var list = UiBuilder.ScrollList(card, UiPlace.Stretch(40f, 200f, 40f, 140f), new Color(0f, 0f, 0f, 0.3f));
        // Actions of other kinds get no row, because a cell captures a single press.
        foreach (var action in InputActions.Of(world).All.Where(a => a.Kind == InputActionKind.Button))
        {
            var row = UiBuilder.Element(list.content!, UiPlace.TopRow(0f, 58f), action.Name);
            UiBuilder.Label(row, UiPlace.Stretch(20f, 0f, 760f, 0f), Pretty(action.Name), 28);
            panel.AddCell(row, action, pad: false, x: 480f);
            panel.AddCell(row, action, pad: true, x: 840f);
        }
        UiBuilder.StackVertically(list.content!, 4f, 6f);
        panel._status = UiBuilder.Label(card, UiPlace.At(0.5f, 0f, 0f, 130f, 1200f, 56f), "", 28, TextAnchor.MiddleCenter, MenuStyle.Accent);
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, -220f, 30f, 400f, 80f), "Reset to defaults", panel.ResetAll, name: "Reset Bindings");
        MenuStyle.Button(card, UiPlace.At(0.5f, 0f, 220f, 30f, 400f, 80f), "Done", () => dim.gameObject.SetActive(false), name: "Close Bindings");
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>
    /// Turns "use_item" into "Use item". The name must not be empty, since its first character is
    /// read directly.
    /// </summary>
    static string Pretty(string name) => char.ToUpperInvariant(name[0]) + name[1..].Replace('_', ' ');

    void AddCell(RectTransform row, InputAction action, bool pad, float x)
    {
        var button = MenuStyle.Button(row, new UiPlace(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(x, 0f), new(330f, 50f)), "", null, 26, pad ? "Pad" : "Keys");
        var cell = new Cell(action, pad, button.GetComponentInChildren<Text>()!);
        // Added after the button exists, because the cell it captures needs the button's own
        // label.
        button.onClick.AddListener(() => Listen(cell));
        _cells.Add(cell);
        Refresh(cell);
    }

    static void Refresh(Cell c) => c.Label.text = KeyRebinding.Current(c.Action, c.Pad) is { } bound ? InputNames.Display(bound) : "-";

    void Listen(Cell cell)
    {
        _listening = cell;
        // The key or button that pressed the cell must not become the binding.
        _listenFrom = World.Time.FrameCount + 1;
        cell.Label.text = "press...";
        _status.text = cell.Pad ? "Press a gamepad button (Escape cancels)" : "Press a key or mouse button (Escape cancels)";
    }

    protected override void OnDisable()
    {
        // Puts the binding's name back in place of "press...", so the dialog doesn't reopen with a
        // stale prompt.
        if (_listening != null) Refresh(_listening);
        _listening = null;
    }

    protected override void Update()
    {
        // A cell clicked in frame 100 is first scanned in frame 101.
        if (_listening is not { } cell || World.Time.FrameCount < _listenFrom) return;
        var input = World.Input;
        // Tested before the scan and for both kinds of cell, so Escape cancels a gamepad capture
        // too and can't be bound here.
        if (input.GetKeyDown(Key.Escape))
        {
            Refresh(cell);
            _listening = null;
            _status.text = "";
            return;
        }
        InputControl? pressed = null;
        if (cell.Pad)
        {
            // If several buttons go down in the same frame, the first in enum order is taken.
            foreach (var b in Enum.GetValues<GamepadButton>()) if (input.GetButtonDown(b)) { pressed = InputControl.Of(b); break; }
        }
        else
        {
            foreach (var k in Enum.GetValues<Key>()) if (input.GetKeyDown(k)) { pressed = InputControl.Of(k); break; }
            // The mouse is tried only when no key went down, so a key wins over a click in the
            // same frame.
            if (pressed == null)
                foreach (var m in Enum.GetValues<MouseButton>()) if (input.GetMouseButtonDown(m)) { pressed = InputControl.Of(m); break; }
        }
        if (pressed is not { } control) return;
        // Clashes don't stop the change: they come back as action names, and only the message and
        // its colour depend on them.
        var clashes = KeyRebinding.Rebind(InputActions.Of(World), cell.Action.Name, control);
        Save();
        _listening = null;
        foreach (var c in _cells) Refresh(c);
        _status.text = clashes.Count == 0
            ? $"{Pretty(cell.Action.Name)}: {InputNames.Display(control)}"
            : $"{InputNames.Display(control)} is also bound to {string.Join(", ", clashes.Select(Pretty))}";
        _status.color = clashes.Count == 0 ? MenuStyle.Accent : MenuStyle.Bad;
    }

    void ResetAll()
    {
        InputActions.Of(World).ResetToDefaults();
        Save();
        // Ends any capture in progress, or the next press would change a binding that was just
        // reset.
        _listening = null;
        foreach (var c in _cells) Refresh(c);
        _status.color = MenuStyle.Accent;
        _status.text = "Bindings reset to the defaults";
    }

    void Save()
    {
        // With no preferences store registered, nothing is written and the bindings stay as they
        // are in memory.
        if (World.Services.Get<PrefsStore>() is { } store) InputActions.Of(World).Save(store);
    }
}

/*
 * Checks that a press works a button only if it goes down after the button is showing and
 * interactable. Small helper behaviours change the UI from a fixed step once armed, while the
 * tests feed raw input into the fixture, step the world and count clicks. Each test ends with a
 * fresh press that does click, so the earlier zero count cannot come from a button that never
 * works.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class PressAfterAppearTests
{
    /// <summary>Shows a dialog from a fixed step, as a hit taken in physics opens the revive panel: after the frame's input was read.</summary>
    sealed class PopUp : Behaviour
    {
        public GameObject dialog = null!;
        public Selectable? focus;
        /// <summary>
        /// One-shot switch: the test sets it and the next fixed step clears it, so later steps do
        /// not show or select the dialog again.
        /// </summary>
        public bool armed;

        protected internal override void FixedUpdate()
        {
            if (!armed) return;
            armed = false;
            dialog.SetActive(true);
            // Enter and the pad button work the selected element, so without this those two cases
            // would have no target.
            focus?.Select();
        }
    }

    // A frame long enough to hold a fixed step.
    static void Frame(UiFixture f) => f.World.Step(1f / 30f);

    [Theory]
    [InlineData("mouse")]
    [InlineData("enter")]
    [InlineData("pad")]
    public void APressGoingDownAsTheDialogAppearsDoesNotWorkItsButton(string device)
    {
        using var f = new UiFixture();
        int clicks = 0;
        var dialog = UiBuilder.Element(f.Root, UiPlace.Fill(), "Dialog").gameObject;
        var button = UiBuilder.Button(dialog.transform, UiPlace.Center(0, 0, 300, 100), "Keep fighting", () => clicks++);
        dialog.SetActive(false);
        var pop = new GameObject(f.World, "pop").AddComponent<PopUp>(p => { p.dialog = dialog; p.focus = button; });
        // The middle of the 1920 x 1080 canvas, inside the button's 810..1110 by 490..590, so the
        // mouse case presses right where the button will appear.
        f.Input.Mouse = f.Px(960, 540);
        Frame(f);

        void Down(bool down)
        {
            if (device == "mouse") f.Input.Left = down;
            else if (device == "enter") { if (down) f.Input.Keys.Add(Key.Enter); else f.Input.Keys.Remove(Key.Enter); }
            else if (down) f.Input.Buttons.Add(GamepadButton.FaceDown);
            else f.Input.Buttons.Remove(GamepadButton.FaceDown);
        }

        // The press went down before the dialog was ever drawn: it was meant for the game.
        pop.armed = true;
        // Set before the frame is stepped, so the input is read while the dialog is still hidden
        // and the fixed step shows it afterwards.
        Down(true);
        Frame(f);
        // Proves the fixed step ran within this frame; otherwise zero clicks would mean nothing.
        Assert.True(dialog.activeSelf);
        Down(false);
        Frame(f);
        Assert.Equal(0, clicks);

        // A press the player makes on the dialog works it.
        Down(true);
        Frame(f);
        Down(false);
        Frame(f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonHeldWhileADialogAppearsDoesNotClickOnRelease()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var dialog = UiBuilder.Element(f.Root, UiPlace.Fill(), "Dialog").gameObject;
        UiBuilder.Button(dialog.transform, UiPlace.Center(0, 0, 300, 100), "OK", () => clicks++);
        dialog.SetActive(false);
        f.Press(f.Px(960, 540));
        dialog.SetActive(true);
        f.World.RunFrames(5);
        f.Release(f.Px(960, 540));
        Assert.Equal(0, clicks);
        f.Click(f.Px(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonMadeInteractableMidFrameTakesOnlyLaterPresses()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var button = UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 300, 100), "OK", () => clicks++);
        button.interactable = false;
        var pop = new GameObject(f.World, "enable").AddComponent<PopUpInteractable>(p => p.button = button);
        f.Frame();
        pop.armed = true;
        f.Input.Keys.Add(Key.Enter);
        Frame(f);
        f.Input.Keys.Remove(Key.Enter);
        Frame(f);
        Assert.True(button.interactable);
        Assert.Equal(0, clicks);
        f.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Unlike PopUp, the button here is active throughout and only its interactable flag changes,
    /// so no activation marks the moment from which presses count.
    /// </summary>
    sealed class PopUpInteractable : Behaviour
    {
        public Button button = null!;
        public bool armed;

        protected internal override void FixedUpdate()
        {
            if (!armed) return;
            armed = false;
            button.interactable = true;
            button.Select();
        }
    }
}

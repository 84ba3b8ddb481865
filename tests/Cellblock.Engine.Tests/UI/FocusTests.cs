/*
 * Checks how keyboard and gamepad move focus between widgets, and what submitting does. Grid lays
 * out four buttons and a slider on the fixture's canvas, and the buttons log their caption when
 * clicked. The tests tap a key or pad button, which runs through the UI system, then read
 * Ui.Selected and the click log. Nothing is selected at first, so unless a test calls Select, its
 * first direction press picks a starting widget and does not move.
 */
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class FocusTests
{
    // A 2 x 2 grid of buttons plus a slider under it:
    //   TL TR
    //   BL BR
    //   [slider]
    static (Button tl, Button tr, Button bl, Button br, Slider slider, List<string> clicks) Grid(UiFixture f)
    {
        var clicks = new List<string>();
        // The caption doubles as the logged text, so the clicks list tells which button was
        // submitted.
        Button B(string n, float x, float y) => UiBuilder.Button(f.Root, UiPlace.Center(x, y, 200, 80), n, () => clicks.Add(n));
        // Larger y is higher on the screen, so the buttons at 200 form the top row.
        var tl = B("TL", -150, 200);
        var tr = B("TR", 150, 200);
        var bl = B("BL", -150, 50);
        var br = B("BR", 150, 50);
        var slider = UiBuilder.Slider(f.Root, UiPlace.Center(0, -100, 500, 40), 0f, 10f, 5f, wholeNumbers: true);
        return (tl, tr, bl, br, slider, clicks);
    }

    [Fact]
    public void ArrowsMoveFocusByDirectionAndEnterSubmits()
    {
        using var f = new UiFixture();
        var (tl, tr, bl, br, slider, clicks) = Grid(f);
        f.Tap(Key.Down);
        Assert.Same(tl, f.Ui.Selected); // first press picks the top-left widget
        f.Tap(Key.Right);
        Assert.Same(tr, f.Ui.Selected);
        f.Tap(Key.Down);
        Assert.Same(br, f.Ui.Selected);
        f.Tap(Key.Left);
        Assert.Same(bl, f.Ui.Selected);
        f.Tap(Key.Left); // nothing further left: focus stays
        Assert.Same(bl, f.Ui.Selected);
        Assert.Equal(SelectionState.Selected, bl.currentState);
        f.Tap(Key.Enter);
        f.Tap(Key.Space);
        // Enter and Space both submit, hence two entries.
        Assert.Equal(new[] { "BL", "BL" }, clicks);
        f.Tap(Key.Down);
        Assert.Same(slider, f.Ui.Selected);
    }

    [Fact]
    public void GamepadDpadAndConfirmDriveTheSameFocus()
    {
        using var f = new UiFixture();
        var (tl, tr, _, _, _, clicks) = Grid(f);
        // FirstSelected overrides the top-left default for the first press, so DpadDown lands on
        // TR and does not move on to BR.
        f.Ui.FirstSelected = tr;
        f.Tap(GamepadButton.DpadDown);
        Assert.Same(tr, f.Ui.Selected);
        f.Tap(GamepadButton.DpadLeft);
        Assert.Same(tl, f.Ui.Selected);
        f.Tap(GamepadButton.FaceDown);
        Assert.Equal(new[] { "TL" }, clicks);
    }

    [Fact]
    public void LeftAndRightChangeAFocusedSliderInsteadOfMovingFocus()
    {
        using var f = new UiFixture();
        var (_, _, _, _, slider, _) = Grid(f);
        slider.Select();
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        f.Tap(Key.Left);
        Assert.Same(slider, f.Ui.Selected);
        // Starting at 5 in whole steps, two presses right and one left give 6.
        Assert.Equal(6f, slider.value);
        // Up lies across the slider's direction, so it still moves focus and the user cannot get
        // stuck.
        f.Tap(Key.Up);
        Assert.NotSame(slider, f.Ui.Selected);
    }

    [Fact]
    public void FocusSkipsDisabledAndHiddenWidgetsAndDropsOneThatWasHidden()
    {
        using var f = new UiFixture();
        var (tl, tr, bl, br, slider, clicks) = Grid(f);
        bl.interactable = false;
        tr.gameObject.SetActive(false);
        tl.Select();
        f.Tap(Key.Down);
        Assert.Same(slider, f.Ui.Selected); // BL is disabled, so the slider below is next
        f.Tap(Key.Up);
        Assert.Same(br, f.Ui.Selected);
        f.Tap(Key.Up);
        Assert.Same(tl, f.Ui.Selected); // TR is hidden: the only widget above BR is TL
        tl.gameObject.SetActive(false);
        // The hidden widget loses focus during the next frame, so one has to run before the check.
        f.Frame();
        Assert.Null(f.Ui.Selected);
        // With no focus, Enter must not reach the button that held it before.
        f.Tap(Key.Enter);
        Assert.Empty(clicks);
    }

    [Fact]
    public void NavigationNoneAndExplicitLinksAreRespected()
    {
        using var f = new UiFixture();
        var (tl, tr, bl, br, _, _) = Grid(f);
        tl.navigation = UiNavigation.Explicit;
        // By position Down would lead to BL, so arriving at BR proves that the explicit link was
        // followed.
        tl.selectOnDown = br;
        tl.Select();
        f.Tap(Key.Down);
        Assert.Same(br, f.Ui.Selected);
        br.navigation = UiNavigation.None;
        // TR sits right above BR, yet None keeps focus where it is.
        f.Tap(Key.Up);
        Assert.Same(br, f.Ui.Selected);
    }

    [Fact]
    public void HudCanvasThatIsNotFocusableNeverTakesKeyboardFocus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var hud = UiBuilder.Canvas(f.World, "HUD", sortingOrder: 50);
        hud.focusable = false;
        UiBuilder.Button(hud.transform, UiPlace.Center(0, 0, 200, 80), "Pause", () => clicks.Add("pause"));
        f.Tap(Key.Down);
        // Space is tried as well, as it would trigger Pause if the HUD button had taken focus.
        f.Tap(Key.Space);
        Assert.Null(f.Ui.Selected);
        Assert.Empty(clicks);

        var menu = UiBuilder.Button(f.Root, UiPlace.Center(0, 300, 200, 80), "Resume", () => clicks.Add("resume"));
        // The earlier presses left nothing selected, so this one picks the first widget on a
        // focusable canvas.
        f.Tap(Key.Down);
        f.Tap(Key.Space);
        Assert.Same(menu, f.Ui.Selected);
        Assert.Equal(new[] { "resume" }, clicks);
    }
}

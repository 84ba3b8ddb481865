/*
 * Checks how the pointer reaches widgets: which graphic takes a click, when a press counts as one,
 * and in which frame game code sees it. Most tests place widgets at fixed spots, drive the pointer
 * through the fixture's Click, Press, MoveTo and Release, and compare a log of names filled by the
 * widgets' listeners. Px takes positions measured from the bottom-left corner of a 1920 by 1080
 * screen. The first test instead scripts input frame by frame and records the order of UI
 * callbacks and Update.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class PointerTests
{
    sealed class Clicks
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Returns a listener that adds the name when it is invoked, not when it is created.
        /// </summary>
        public Action On(string name) => () => Log.Add(name);
    }

    /// <summary>Writes what game code sees of the interface in its Update: frame, pointer over it, pressed widget, slider value.</summary>
    sealed class UiWatcher : Behaviour
    {
        /// <summary>
        /// Both fields are filled by the AddComponent initialiser and must be set before the first
        /// Update.
        /// </summary>
        public List<string> log = null!;
        public Slider slider = null!;

        protected internal override void Update()
        {
            var ui = World.GetSystem<UiSystem>();
            // FrameCount has already advanced when Update runs, so one is taken off to match the
            // frame numbers of the scripted input.
            log.Add($"update {World.Time.FrameCount - 1}: {(ui.IsPointerOverUi ? "over" : "off")} {ui.Pressed?.name ?? "-"} {slider.value}");
        }
    }

    [Fact]
    public void ClickAndDragReachGameCodeInTheFrameTheyHappen()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Uses the same correction as the watcher, so callback and update entries can be compared.
        int Frame() => f.World.Time.FrameCount - 1;
        UiBuilder.Button(f.Root, UiPlace.At(0, 0, 100, 100, 200, 100), "Open", () => log.Add($"click {Frame()}"), name: "Door");
        // Track from x = 760 to 1160 on a 1920-wide screen at scale 1.
        var slider = UiBuilder.Slider(f.Root, UiPlace.Center(0, 0, 400, 40), 0f, 100f, 0f, _ => log.Add($"slide {Frame()}"), wholeNumbers: true, name: "Volume");
        new GameObject(f.World, "game").AddComponent<UiWatcher>(w => { w.log = log; w.slider = slider; });
        Vector2 door = f.Px(150, 150), quarter = f.Px(860, 540), threeQuarters = f.Px(1060, 540);
        // Press and release of the door fall in frames 1 and 2, while the slider is pressed in 3,
        // dragged in 4 and released in 5.
        f.World.Input.Source = new ScriptedInput()
            .MouseMove(1, door.X, door.Y).MouseDown(1, MouseButton.Left).MouseUp(2, MouseButton.Left)
            .MouseMove(3, quarter.X, quarter.Y).MouseDown(3, MouseButton.Left)
            .MouseMove(4, threeQuarters.X, threeQuarters.Y).MouseUp(5, MouseButton.Left);

        f.World.RunFrames(6);

        // Callbacks come before the update entry of the same frame, so game code sees the result
        // without a frame's delay. The slider reads (860 - 760) / 400 = 25 %, then 75 %; its
        // release changes no value and so adds no slide entry.
        Assert.Equal(
            ["update 0: off - 0",
             "update 1: over Door 0",
             "click 2", "update 2: over - 0",
             "slide 3", "update 3: over Volume 25",
             "slide 4", "update 4: over Volume 75",
             "update 5: over - 75"], log);
    }

    [Fact]
    public void LaterSiblingOnTopTakesTheClick()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        UiBuilder.Button(f.Root, UiPlace.At(0, 0, 100, 100, 200, 100), "A", clicks.On("A"));
        UiBuilder.Button(f.Root, UiPlace.At(0, 0, 200, 150, 200, 100), "B", clicks.On("B"));

        // A spans 100 to 300 by 100 to 200 and B 200 to 400 by 150 to 250, so this point lies in
        // both and B, added later, wins.
        f.Click(f.Px(250, 180)); // inside both
        f.Click(f.Px(120, 120)); // A only
        Assert.Equal(new[] { "B", "A" }, clicks.Log);
    }

    [Fact]
    public void HigherSortingOrderCanvasWinsEvenWhenCreatedFirst()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        f.Canvas.sortingOrder = 5;
        UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 300, 300), "Top", clicks.On("top"));
        var lower = UiBuilder.Canvas(f.World, "Lower", sortingOrder: 1);
        UiBuilder.Button(lower.transform, UiPlace.Center(0, 0, 600, 600), "Under", clicks.On("under"));

        f.Click(f.Px(960, 540));
        // 250 right of the centre is outside the 300-wide top button (150 each way) but inside the
        // 600-wide one below.
        f.Click(f.Px(960 + 250, 540));
        Assert.Equal(new[] { "top", "under" }, clicks.Log);
        // Canvases are listed by rising sorting order, not by creation.
        Assert.Equal(new[] { lower, f.Canvas }, f.Ui.Canvases);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherIsNoClick()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        var a = UiBuilder.Button(f.Root, UiPlace.At(0, 0, 100, 100, 200, 100), "A", clicks.On("A"));
        UiBuilder.Button(f.Root, UiPlace.At(0, 0, 400, 100, 200, 100), "B", clicks.On("B"));

        f.Press(f.Px(150, 150));
        Assert.Equal(SelectionState.Pressed, a.currentState);
        f.MoveTo(f.Px(450, 150));
        // Dragging off the button drops its pressed look, though the press is remembered, as the
        // second half shows.
        Assert.NotEqual(SelectionState.Pressed, a.currentState);
        f.Release(f.Px(450, 150));
        Assert.Empty(clicks.Log);

        // Leaving and coming back before the release is still a click.
        f.Press(f.Px(150, 150));
        f.MoveTo(f.Px(450, 150));
        f.MoveTo(f.Px(160, 160));
        f.Release(f.Px(160, 160));
        Assert.Equal(new[] { "A" }, clicks.Log);
    }

    [Fact]
    public void DisabledButtonGetsNoClickAndStillCoversWhatIsBelow()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 400, 400), "Below", clicks.On("below"));
        var off = UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 200, 100), "Off", clicks.On("off"));
        off.interactable = false;

        f.Click(f.Px(960, 540));
        // The disabled button must swallow the click: neither its own listener nor the one below
        // may run.
        Assert.Empty(clicks.Log);
        Assert.Equal(SelectionState.Disabled, off.currentState);

        off.interactable = true;
        f.Click(f.Px(960, 540));
        Assert.Equal(new[] { "off" }, clicks.Log);
    }

    [Fact]
    public void NonRaycastGraphicsAndNonBlockingGroupsLetThePointerThrough()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 400, 400), "Below", clicks.On("below"));
        var overlay = UiBuilder.Panel(f.Root, UiPlace.Fill());
        // Two ways to let the pointer through are stacked here: a flag on the graphic itself and
        // one on a group.
        overlay.raycastTarget = false;
        var faded = UiBuilder.Panel(f.Root, UiPlace.Fill());
        var group = faded.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);

        f.Click(f.Px(960, 540));
        Assert.Equal(new[] { "below" }, clicks.Log);
        Assert.False(f.Ui.Hovered == faded);

        group.blocksRaycasts = true;
        f.Click(f.Px(960, 540));
        // Still a single entry: the panel now takes the pointer and the button below gets no
        // second click.
        Assert.Single(clicks.Log);
        Assert.Same(faded, f.Ui.Hovered);
    }

    [Fact]
    public void HoverTintsTheTargetGraphicWithoutTouchingItsColour()
    {
        using var f = new UiFixture();
        var b = UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 200, 100), "B");
        // Without a fade the tint changes at once, so it can be compared right after the move.
        b.colors = b.colors with { fadeDuration = 0f };
        var own = b.targetGraphic!.color;
        f.MoveTo(f.Px(960, 540));
        Assert.Equal(SelectionState.Highlighted, b.currentState);
        Assert.Equal(b.colors.highlightedColor, b.targetGraphic.tint);
        // Hovering works through the separate tint, so the colour set by the user is kept for when
        // the pointer leaves.
        Assert.Equal(own, b.targetGraphic.color);
        f.MoveTo(f.Px(10, 10));
        Assert.Equal(SelectionState.Normal, b.currentState);
        Assert.Equal(Color.white, b.targetGraphic.tint);
    }

    [Fact]
    public void ClickedListenerThatThrowsIsLoggedAndOthersStillRun()
    {
        using var f = new UiFixture();
        int ran = 0;
        var b = UiBuilder.Button(f.Root, UiPlace.Center(0, 0, 200, 100), "B", () => throw new InvalidOperationException("boom"));
        // This listener is added after the throwing one, so it runs only if the exception is
        // caught per listener.
        b.onClick.AddListener(() => ran++);
        f.Click(f.Px(960, 540));
        Assert.Equal(1, ran);
        Assert.True(f.World.Log.Contains("boom"));
    }

    [Fact]
    public void ToggleFlipsOnClickAndAGroupKeepsOneOn()
    {
        using var f = new UiFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var a = UiBuilder.Toggle(f.Root, UiPlace.At(0, 1, 100, -100, 400, 60), "A", true, on => changes.Add("A" + on), group);
        var b = UiBuilder.Toggle(f.Root, UiPlace.At(0, 1, 100, -200, 400, 60), "B", false, on => changes.Add("B" + on), group);
        var solo = UiBuilder.Toggle(f.Root, UiPlace.At(0, 1, 100, -300, 400, 60), "Solo", false);

        // B's row reaches from 200 to 260 below the top edge, so 230 is its middle.
        f.Click(f.Px(300, 1080 - 230)); // B's label
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.False(a.graphic!.enabled);
        // The old toggle reports off before the new one reports on. There is no "ATrue", as
        // creating A in the on state raises no change.
        Assert.Equal(new[] { "AFalse", "BTrue" }, changes);

        f.Click(f.Px(300, 1080 - 230)); // the only one on cannot be clicked off
        Assert.True(b.isOn);

        // Solo belongs to no group, so unlike B it can also be clicked off.
        f.Click(f.Px(130, 1080 - 330));
        Assert.True(solo.isOn);
        f.Click(f.Px(130, 1080 - 330));
        Assert.False(solo.isOn);
    }

    [Fact]
    public void CopiedButtonHasItsOwnListeners()
    {
        using var f = new UiFixture();
        var clicks = new Clicks();
        var original = UiBuilder.Button(f.Root, UiPlace.At(0, 0, 100, 100, 200, 100), "A", clicks.On("A"));
        var copy = GameObject.Instantiate(original, f.Root);
        copy.rectTransform!.anchoredPosition = new Vector2(500, 100);
        copy.onClick.AddListener(clicks.On("copy only"));

        f.Click(f.Px(150, 150));
        f.Click(f.Px(550, 150));
        // The second click runs the copied listener and the added one; the original's first click
        // shows that "copy only" did not reach it.
        Assert.Equal(new[] { "A", "A", "copy only" }, clicks.Log);
        // The reference has to point to the copy's own image, or hovering the copy would tint the
        // original.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }
}

/*
 * Checks the enter and exit events that overlapping UI box colliders send to both objects. Build
 * places a 100 x 100 zone at canvas 500..600 and a smaller mover to its left, each with a collider
 * and a Recorder. The tests move, disable or destroy the mover, step a frame so that overlaps are
 * evaluated, and compare the recorded events in order.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Physics2D;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class Trigger2DTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Keeps order and repeats, so an event delivered twice fails the comparison.
        /// </summary>
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.name);
    }

    /// <summary>
    /// The mover starts at x 100..150, clear of the zone, so the pair begins without an overlap.
    /// </summary>
    static (RectTransform zone, Recorder zoneLog, RectTransform mover, Recorder moverLog, BoxCollider2D moverBox) Build(UiFixture f)
    {
        var zone = UiBuilder.Element(f.Root, UiPlace.At(0, 0, 500, 500, 100, 100), "zone");
        zone.gameObject.AddComponent<BoxCollider2D>();
        var zoneLog = zone.gameObject.AddComponent<Recorder>();
        var mover = UiBuilder.Element(f.Root, UiPlace.At(0, 0, 100, 500, 50, 50), "mover");
        var box = mover.gameObject.AddComponent<BoxCollider2D>();
        var moverLog = mover.gameObject.AddComponent<Recorder>();
        return (zone, zoneLog, mover, moverLog, box);
    }

    [Fact]
    public void EnterAndExitReachBothObjectsOnce()
    {
        using var f = new UiFixture();
        var (_, zoneLog, mover, moverLog, _) = Build(f);
        f.Frame();
        Assert.Empty(zoneLog.Events);
        mover.anchoredPosition = new Vector2(520, 520);
        f.Frame();
        // A second frame at the same place would reveal an enter repeated while the overlap lasts.
        f.Frame();
        mover.anchoredPosition = new Vector2(900, 520);
        f.Frame();
        f.Frame();
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Events);
    }

    [Fact]
    public void RotatedZonesOverlapByTheirTrueShape()
    {
        using var f = new UiFixture();
        var (zone, zoneLog, mover, _, _) = Build(f);
        // Touching the zone's bounding box corner region but not the rotated square itself.
        zone.pivot = new Vector2(0.5f, 0.5f);
        zone.anchoredPosition = new Vector2(550, 550);
        zone.localEulerAngles = new Vector3(0, 0, 45);
        mover.pivot = new Vector2(0.5f, 0.5f);
        mover.sizeDelta = new Vector2(10, 10);
        // The zone is now a diamond reaching 70.7 from (550, 550), measured as |dx| + |dy|. The
        // mover's nearest corner, (511, 511), is 39 + 39 = 78 away and so outside, though within
        // both the bounding box and the unrotated square.
        mover.anchoredPosition = new Vector2(500 + 6, 500 + 6);
        f.Frame();
        Assert.Empty(zoneLog.Events);
        // The nearest corner is now (535, 535), 15 + 15 = 30 from the centre, well inside the
        // diamond.
        mover.anchoredPosition = new Vector2(530, 530);
        f.Frame();
        Assert.Equal(new[] { "enter mover" }, zoneLog.Events);
    }

    [Theory]
    [InlineData("collider off")]
    [InlineData("object off")]
    [InlineData("destroyed")]
    public void SwitchingAZoneOffInsideDeliversOneExit(string how)
    {
        using var f = new UiFixture();
        var (_, zoneLog, mover, moverLog, box) = Build(f);
        mover.anchoredPosition = new Vector2(520, 520);
        f.Frame();
        switch (how)
        {
            case "collider off": box.enabled = false; break;
            case "object off": mover.gameObject.SetActive(false); break;
            default: GameObject.Destroy(mover.gameObject); break;
        }
        f.Frame();
        f.Frame();
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
        // The mover hears the exit too, even when it was deactivated or destroyed; the test's own
        // reference keeps its log readable.
        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Events);
        // The pair must be forgotten as well as reported, so that the overlap counts as new when
        // the collider comes back.
        Assert.Equal(0, f.World.GetSystem<Trigger2DSystem>().ActivePairCount);

        if (how == "collider off")
        {
            box.enabled = true; // back on while still inside: a fresh enter
            f.Frame();
            Assert.Equal(new[] { "enter mover", "exit mover", "enter mover" }, zoneLog.Events);
        }
    }

    [Fact]
    public void TwoSolidZonesDoNotTrigger()
    {
        using var f = new UiFixture();
        var (zone, zoneLog, mover, _, box) = Build(f);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = false;
        box.isTrigger = false;
        // The same spot gives an enter in the other tests, so only the isTrigger flags make the
        // difference.
        mover.anchoredPosition = new Vector2(520, 520);
        f.Frame();
        Assert.Empty(zoneLog.Events);
    }
}

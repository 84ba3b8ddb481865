/*
 * Checks where the third-person gun model is placed: at its aim marker or its hip marker,
 * depending on whether the player is zoomed and on which method is called. The nested Body holds a
 * world with a player and the weapons component, and Add registers a model with its two markers. A
 * test then calls the component directly and compares the model's position with the known marker
 * positions, without stepping the world.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.player;

namespace Cellblock.Game.Tests.player;

public class ThirdPersonWeaponsTests
{
    /// <summary>
    /// The three positions are all different, so the final position alone tells which pose was
    /// applied, and Start means the model was not touched.
    /// </summary>
    static readonly Vector3 AimAt = new(0f, 1.4f, 0.4f), HipAt = new(0.2f, 1f, 0.3f), Start = new(5f, 5f, 5f);

    sealed class Body : IDisposable
    {
        public readonly GameWorld World = new(seed: 1);
        public readonly FirstPersonPlayer Player;
        public readonly ThirdPersonWeapons Weapons;
        public Body()
        {
            var p = new GameObject(World, "player");
            Player = p.AddComponent<FirstPersonPlayer>();
            Weapons = new GameObject(World, "body").AddComponent<ThirdPersonWeapons>(t => t.fPSPlayer = p);
        }

        public GameObject Add(bool active, bool aimMarker = true, bool hipMarker = true)
        {
            var model = new GameObject(World, "model");
            model.transform.position = Start;
            model.SetActive(active);
            Transform? Marker(Vector3 at, float pitch)
            {
                var m = new GameObject(World, "marker").transform;
                m.position = at;
                m.eulerAngles = new Vector3(pitch, 0f, 0f);
                return m;
            }
            // A marker left out is stored as null, which is how a half-configured weapon is
            // simulated.
            Weapons.thirdPersonWeaponModels.Add(new WeaponModelSet
            {
                weaponObject = model,
                zoomedTransform = aimMarker ? Marker(AimAt, 0f) : null,
                unZoomedTransform = hipMarker ? Marker(HipAt, 30f) : null,
            });
            return model;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(false, "setGunPosition", "hip")]
    [InlineData(true, "setGunPosition", "aim")]
    [InlineData(false, "idleFiring", "aim")]
    [InlineData(false, "idleResting", "hip")]
    [InlineData(true, "idleFiring", "start")]   // aiming: the idle call leaves the gun alone
    [InlineData(true, "idleResting", "start")]
    public void TheActiveModelSnapsToThePoseTheCallAsksFor(bool aiming, string call, string pose)
    {
        using var b = new Body();
        // An inactive model is listed first, so the code has to search for the active one and
        // cannot just take index 0.
        b.Add(active: false);
        var model = b.Add(active: true);
        b.Player.zoomed = aiming;
        if (call == "setGunPosition") b.Weapons.setGunPosition();
        else b.Weapons.setGunPositionIdle(call == "idleFiring");
        var want = pose switch { "aim" => AimAt, "hip" => HipAt, _ => Start };
        Assert.Equal(want, model.transform.position);
        // Only the hip marker has a pitch, so this shows that the rotation is copied along with
        // the position.
        if (pose == "hip") Assert.Equal(30f, model.transform.eulerAngles.X, 1);
    }

    [Fact]
    public void WithoutAnActiveModelOrWithAMissingMarkerNothingMoves()
    {
        using var b = new Body();
        var hidden = b.Add(active: false);
        b.Weapons.setGunPosition();
        Assert.Equal(Start, hidden.transform.position);

        // This model lacks only its aim marker, and it still must not move to the hip. The
        // complete, active model after it stays put too: the first active model settles the matter
        // and no later one is tried.
        var incomplete = b.Add(active: true, aimMarker: false);
        var later = b.Add(active: true);
        b.Weapons.setGunPosition();
        Assert.Equal(Start, incomplete.transform.position);
        Assert.Equal(Start, later.transform.position);
    }
}

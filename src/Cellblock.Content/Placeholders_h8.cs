// Stand-ins for the rig prefabs the kits deliver: a visible capsule with the components the level core touches.
// This file goes away when the real prefabs land.
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.player;

namespace Cellblock.Content.Prefabs
{
    public static class FirstPersonRigPrefab
    {
        /// <summary>
        /// Returns the root that holds both player and camera, not the player itself, so a caller
        /// has to look below it for the tagged objects.
        /// </summary>
        public static GameObject Build(GameWorld world, Transform? parent)
        {
            var root = new GameObject(world, "FpsObjects", parent);
            var player = new GameObject(world, "FPS_Player", root.transform) { tag = "Player" };
            // The centre is half the height, so the capsule reaches from the player's origin at
            // the feet up to 1.8 m.
            player.AddComponent<CharacterMover>(m => { m.radius = 0.35f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
            player.AddComponent<FirstPersonPlayer>();
            var weapons = new GameObject(world, "Weapons", player.transform);
            weapons.AddComponent<PlayerWeaponRack>(rack =>
            {
                // Takes index 0 of the rack, so the named weapons start at index 1; adding it
                // later would shift them all.
                rack.weaponOrder.Add(new GameObject(world, "Unarmed", weapons.transform));
                foreach (var name in Enum.GetNames<Cellblock.Game.core.LevelHandler.Weapons>())
                {
                    var w = new GameObject(world, name, weapons.transform);
                    // Only these two count as owned at the start; the others exist in the rack
                    // with haveWeapon false.
                    w.AddComponent<WeaponProfile>(p => p.haveWeapon = name is "Knife" or "M1911");
                    rack.weaponOrder.Add(w);
                }
            });
            var cam = new GameObject(world, "Fps_Camera", root.transform) { tag = "MainCamera" };
            // Eye height above the rig's root: the camera is a sibling of the player, so it does
            // not move with him through the hierarchy.
            cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
            cam.AddComponent<Camera>(c => c.fieldOfView = 70f);
            cam.AddComponent<CameraControl>();
            return root;
        }
    }
}

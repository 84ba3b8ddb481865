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
    public static class ThirdPersonRigPrefab
    {
        public static GameObject Build(GameWorld world, Transform? parent)
        {
            var root = new GameObject(world, "ThirdPersonPlayer", parent) { tag = "Player" };
            root.AddComponent<CharacterMover>(m => { m.radius = 0.35f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
            root.AddComponent<ThirdPersonRig>();
            var body = new GameObject(world, "Body", root.transform);
            body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            body.transform.localScale = new Vector3(0.7f, 0.9f, 0.5f);
            body.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Capsule; r.material = new Material("jumpsuit", new Color(0.95f, 0.45f, 0.1f)); });
            var head = new GameObject(world, "Head", root.transform);
            head.transform.localPosition = new Vector3(0f, 1.65f, 0f);
            head.transform.localScale = new Vector3(0.32f);
            head.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Sphere; r.material = new Material("skin", new Color(0.85f, 0.65f, 0.5f)); });
            return root;
        }
    }

    public static class FirstPersonRigPrefab
    {
        public static GameObject Build(GameWorld world, Transform? parent)
        {
            var root = new GameObject(world, "FpsObjects", parent);
            var player = new GameObject(world, "FPS_Player", root.transform) { tag = "Player" };
            player.AddComponent<CharacterMover>(m => { m.radius = 0.35f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
            player.AddComponent<FirstPersonPlayer>();
            var weapons = new GameObject(world, "Weapons", player.transform);
            weapons.AddComponent<PlayerWeaponRack>(rack =>
            {
                rack.weaponOrder.Add(new GameObject(world, "Unarmed", weapons.transform));
                foreach (var name in Enum.GetNames<Cellblock.Game.core.LevelHandler.Weapons>())
                {
                    var w = new GameObject(world, name, weapons.transform);
                    w.AddComponent<WeaponProfile>(p => p.haveWeapon = name is "Knife" or "M1911");
                    rack.weaponOrder.Add(w);
                }
            });
            var cam = new GameObject(world, "Fps_Camera", root.transform) { tag = "MainCamera" };
            cam.transform.localPosition = new Vector3(0f, 1.6f, 0f);
            cam.AddComponent<Camera>(c => c.fieldOfView = 70f);
            cam.AddComponent<CameraControl>();
            return root;
        }
    }
}

using System.Numerics;
using Cellblock.Content.Audio;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Prefabs;

/// <summary>The third-person player: body, character mover, melee manager and rig, with the weapon list in the right hand.</summary>
public static class ThirdPersonRigPrefab
{
    /// <summary>Builds the player rig's root, tagged "Player", dressed as <paramref name="character"/> (the plain player look when null).</summary>
    public static GameObject Build(GameWorld world, Transform? parent, PlayableCharacters.Character? character = null)
    {
        var go = new GameObject(world, "ThirdPersonPlayer", parent) { tag = "Player" };
        var rig = HumanoidRig.Build(go, character?.Look ?? HumanoidLook.Player(), character?.Height ?? HumanoidRig.ReferenceHeight);
        MeleeWeaponPrefabs.BuildPlayerWeapons(world, rig.weaponSocket);
        go.AddComponent<CharacterMover>(m => { m.radius = 0.33f; m.height = 1.8f; m.center = new Vector3(0f, 0.9f, 0f); });
        var audio = go.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0.5f; a.minDistance = 3f; });
        var sounds = SoundBank.Shared;
        go.AddComponent<MeleeManager>(m =>
        {
            m.damage = 14f;
            m.staminaCost = 9f;
            m.audioSource = audio;
            m.hitClips = MeleeFighterPrefab.HitClips(sounds);
            m.blockClip = sounds.Get(SoundBank.Block);
            // The guards' side includes the warden and the guards' boss: the last story level ends when one of them falls to the player.
            m.hitProperties.damageTags.AddRange(new[] { "Enemy_Asian", "Boss_Asians", "Enemy_Blacks", "Boss_Blacks", "Enemy_Nazi", "Boss_Nazi", "Boss_Guards", "Warden", "Guards_Boss" });
        });
        go.AddComponent<ThirdPersonRig>();
        return go;
    }

    /// <summary>The player's weapon list (the level controller's player weapons), in pickup order.</summary>
    public static GameObject[] PlayerWeapons(GameObject rigRoot)
    {
        var socket = rigRoot.GetComponent<HumanoidRig>()!.weaponSocket;
        var list = new GameObject[socket.childCount];
        for (int i = 0; i < list.Length; i++) list[i] = socket.GetChild(i).gameObject;
        return list;
    }
}

using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Storage;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Content.Replay;

/// <summary>
/// One hash over what a run's outcome is made of: the player's and every NPC's position and health, the level
/// outcome and every value in the store. Two runs of the same seed and input give the same hash bit for bit.
/// </summary>
public static class StateHash
{
    public static string Compute(GameWorld world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xFF; h *= 1099511628211UL; } }
        void Float(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void Vec(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        void Text(string s) { Mix((ulong)s.Length); foreach (char c in s) Mix(c); }

        var scenes = world.Scenes;
        foreach (var rig in scenes.FindObjectsOfType<ThirdPersonRig>(true)) { Text("tp"); Vec(rig.transform.position); Float(rig.currentHealth); }
        foreach (var p in scenes.FindObjectsOfType<FirstPersonPlayer>(true)) { Text("fp"); Vec(p.transform.position); Float(p.hitPoints); }
        foreach (var b in scenes.FindObjectsOfType<MeleeNpcBrain>(true)) { Text(b.gameObject.name); Vec(b.transform.position); Float(b.currentHealth); }
        foreach (var n in scenes.FindObjectsOfType<NpcHealth>(true)) { Text(n.gameObject.name); Vec(n.transform.position); Float(n.hitPoints); }
        var gsh = Gameplay_Script_Handler.gsh;
        bool over = gsh != null && !gsh.IsDestroyed && gsh.level_complete_or_fail_event;
        Text(over ? (gsh!.level_complete != null && gsh.level_complete.activeSelf ? "completed" : "failed") : "playing");
        if (world.Services.Get<PrefsStore>() is { } store)
        {
            var keys = store.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            foreach (var k in keys) { Text(k); Mix((ulong)store.GetInt(k, 0)); Float(store.GetFloat(k, 0f)); Text(store.GetString(k, "")); }
        }
        return h.ToString("x16");
    }
}

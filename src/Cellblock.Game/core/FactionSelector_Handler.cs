/*
 * Makes one gang and the player stop treating each other as targets. Start takes the controller
 * from the static gsh, so that must be set by then, and passes its tatooNumber on to pick a row of
 * Gangs. Each NPC whose tag contains the row's word loses "Player" from its detection and damage
 * tags, and the player's damage tags and lock-on entries lose that gang.
 */
using Cellblock.Engine.Core;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;

namespace Cellblock.Game.core;

/// <summary>At the start of a melee level, makes the player's own gang friendly.</summary>
public sealed class FactionSelector_Handler : Behaviour
{
    public Gameplay_Script_Handler? _gsh;

    // Gang number → word in the members' tags, member tag, boss tag, lock-on entries cleared (member, boss).
    static readonly (string word, string member, string boss, int memberEntry, int bossEntry)[] Gangs =
    {
        ("Asian", "Enemy_Asian", "Boss_Asians", 0, 4),
        ("Black", "Enemy_Blacks", "Boss_Blacks", 3, 6),
        ("Nazi", "Enemy_Nazi", "Boss_Nazi", 2, 5),
    };

    protected override void Start()
    {
        _gsh = Gameplay_Script_Handler.gsh;
        if (_gsh != null) playerFaction_Selector(_gsh.tatooNumber);
    }

    public void playerFaction_Selector(int temp)
    {
        // Numbers count from 1: 1 picks row 0 and 3 picks row 2, while 0 or 4 changes nothing.
        if (temp < 1 || temp > Gangs.Length || _gsh == null) return;
        var (word, member, boss, memberEntry, bossEntry) = Gangs[temp - 1];
        var playerTags = _gsh.playerTransform?.GetComponent<MeleeManager>()?.hitProperties.damageTags;
        var lockOn = _gsh.mainCamera?.GetComponent<LockOnTargeting>();
        foreach (var npc in _gsh.aiControllers)
        {
            if (!npc.tag.Contains(word, StringComparison.Ordinal)) continue;
            npc.sensor.detectionTags.Remove("Player");
            npc.melee?.hitProperties.damageTags.Remove("Player");
            playerTags?.Remove(member);
            playerTags?.Remove(boss);
            if (lockOn != null)
            {
                // Blanked, not removed, so the other gangs' fixed indexes still match.
                lockOn.lockOnTags[memberEntry] = "";
                lockOn.lockOnTags[bossEntry] = "";
            }
            var marker = npc.GetComponentInChildren<MinimapMarker>(includeInactive: true);
            if (marker != null) marker.iconColor = new Color(0f, 1f, 0f, 1f);
        }
    }
}

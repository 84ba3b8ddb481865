using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;

namespace Cellblock.Game.core;

// The gang operations that scene events call on the level controller.
public partial class Gameplay_Script_Handler
{
    /// <summary>Makes every NPC whose tag contains <paramref name="temp"/> leave the player alone and fight beside the player.</summary>
    public void removeTagFor_Factions(string temp)
    {
        var playerTags = playerTransform?.GetComponent<MeleeManager>()?.hitProperties.damageTags;
        foreach (var npc in aiControllers)
        {
            if (!npc.tag.Contains(temp, StringComparison.Ordinal)) continue;
            npc.sensor.detectionTags.Remove("Player");
            var tags = npc.melee?.hitProperties.damageTags;
            tags?.Remove("Player");
            tags?.Add("PAPICHULO");
            if (temp.Contains("Blacks", StringComparison.Ordinal)) { playerTags?.Remove("Enemy_Blacks"); playerTags?.Remove("Boss_Blacks"); }
            else if (temp.Contains("Nazi", StringComparison.Ordinal)) { playerTags?.Remove("Enemy_Nazi"); playerTags?.Remove("Boss_Nazi"); }
            else if (temp.Contains("Asians", StringComparison.Ordinal)) { playerTags?.Remove("Enemy_Asian"); playerTags?.Remove("Boss_Asians"); }
        }
    }

    /// <summary>Clears every lock-on entry that contains <paramref name="temp"/>.</summary>
    public void removeTagFrom_Camera(string temp)
    {
        var tags = mainCamera?.GetComponent<LockOnTargeting>()?.lockOnTags;
        if (tags == null) return;
        for (int i = 0; i < tags.Length; i++)
            if (!string.IsNullOrEmpty(tags[i]) && tags[i].Contains(temp, StringComparison.Ordinal)) tags[i] = "";
    }

    /// <summary>Takes an NPC off the level's list; the last ordinary enemy leaving it completes the level.</summary>
    public void factionHas_Selected(MeleeNpcBrain temp)
    {
        aiControllers.Remove(temp);
        if (aiControllers.Count == 1 && aiControllers[0].name.Contains("EnemyAI", StringComparison.Ordinal))
        {
            var objectives = GetComponent<ObjectiveList_Handler>();
            objectives?.updateEvent(1);
            objectives?.updateEvent(2);
            level_complete_dailoug();
        }
    }
}

/*
 * Checks a level that has already been read and adds what it finds to two lists the caller
 * supplies, errors and warnings. Check sets up small reporters as local functions that share those
 * lists, the known place names and the table of line numbers, then walks the level section by
 * section. Doors, cutscenes and placed components go to other methods, which get the reporters as
 * delegates so that their findings land in the same lists. A finding does not stop the walk, so
 * one run can report many. The comparison with the level number's rules comes last and needs an
 * empty error list.
 */
using Cellblock.Content.Prefabs;
using Cellblock.Content.Prison;
using Cellblock.Game.core;

namespace Cellblock.Content.LevelFiles;

/// <summary>
/// The one checker of a read level: every place reference, range, name and variant, the limits, and warnings where the
/// file contradicts what its number implies (<see cref="LevelRules"/>). Entries that are missing are reported, never followed.
/// </summary>
public static class LevelChecker
{
    /// <summary>Characters of all kinds one level may put in the prison: NPCs, extras, wave spots and two per spawner.</summary>
    public const int MaxCharacters = 40;

    /// <summary>
    /// The tags a wave or a spawner may carry, matched by exact case. The error messages for both
    /// print this set, so a tag added here is accepted and listed in one step.
    /// </summary>
    static readonly HashSet<string> GangTags = new(StringComparer.Ordinal)
    {
        "Enemy_Asian", "Boss_Asians", "Enemy_Blacks", "Boss_Blacks", "Enemy_Nazi", "Boss_Nazi", "Boss_Guards",
    };

    /// <summary>
    /// Keys of lines are field paths such as "npcs[3].at". The lists of the level must not be null
    /// themselves, only their entries may be. Errors already in the list on entry also hold back
    /// the rule warnings at the end.
    /// </summary>
    public static void Check(LevelData d, string file, IReadOnlySet<string> places, IReadOnlyDictionary<string, int> lines,
        List<LevelFileError> errors, List<LevelFileError> warnings)
    {
        // Finds the line for a field by cutting its path back one step at a time until the table
        // knows it, so a missing field is reported at the nearest enclosing entry that was
        // written. With only "npcs[3]" in the table, "npcs[3].at.offset" becomes "npcs[3].at",
        // then "npcs[3]", and stops there.
        int LineOf(string field)
        {
            for (string f = field; ; )
            {
                if (lines.TryGetValue(f, out int l)) return l;
                // The later of the last dot and the last bracket ends the parent's path:
                // "waves[0].spots[2]" is cut to "waves[0].spots", and "waves[0]" to "waves".
                int cut = Math.Max(f.LastIndexOf('.'), f.LastIndexOf('['));
                if (cut <= 0) return 1;
                f = f[..cut];
            }
        }
        void Error(string field, string message) => errors.Add(new LevelFileError(file, LineOf(field), field, message));
        void Warn(string field, string message) => warnings.Add(new LevelFileError(file, LineOf(field), field, message, Warning: true));
        // Checks one reference to a place in three steps: that it is present, that its name is
        // known and not an alias misleading about its area, and that its offset is usable. The
        // warning for an alias leaves the file valid.
        void Place(string field, PlaceRef? at, bool required = true)
        {
            if (at == null)
            {
                // An optional reference that is absent passes silently; either way nothing is left
                // to look up.
                if (required) Error(field, "missing required field");
                return;
            }
            if (!places.Contains(at.Place))
            {
                // Nearest may give an empty string, in which case the hint is left out of the
                // message.
                string near = LevelText.Nearest(at.Place, places);
                // The finding points at the name inside the reference when the line table has an
                // entry for it, otherwise at the reference as a whole.
                Error(field + (lines.ContainsKey(field + ".place") ? ".place" : ""),
                    $"no place named '{LevelText.Clip(at.Place)}' in the prison{(near.Length > 0 ? $" (did you mean '{near}'?)" : "")}");
            }
            else if (PrisonPlaces.Aliases.TryGetValue(at.Place, out var target) && PrisonPlaces.AreaOf(at.Place) is var area
                && area != PrisonPlaces.AreaOf(target) && PrisonPlaces.Areas.Contains(area))
                // corridor.start/mid/end are the first levels' names for block A's hall, not places in the corridor.
                Warn(field + (lines.ContainsKey(field + ".place") ? ".place" : ""),
                    $"'{at.Place}' is an old name kept for stored files: it is {target}, not in the {area}; write '{target}'");
            // Runs for unknown names too, so both mistakes show in one pass. The limit holds for
            // each axis by itself: 60 passes and 60.5 does not. The length is tested first, and
            // NaN or infinity is refused by IsFinite.
            if (at.Offset.Length != 3 || at.Offset.Any(v => !float.IsFinite(v) || MathF.Abs(v) > 60f))
                Error(field + ".offset", "needs three numbers (x, y, z) of at most 60 m");
        }
        void Positive(string field, float value, float max)
        {
            // Written as a negated comparison because NaN fails every comparison: "value <= 0"
            // would let it through, while !(value > 0) catches it. The other range checks here use
            // the same form.
            if (!(value > 0f) || value > max) Error(field, $"must be more than 0 and at most {max}");
        }
        void Size(string field, float[] size)
        {
            if (size.Length != 3 || size.Any(s => !(s > 0f) || s > 200f)) Error(field, "needs three sizes (x, y, z) above 0 and at most 200 m");
        }
        void Yaw(string field, float yaw)
        {
            // Two full turns either way are allowed. IsFinite is needed because NaN would not
            // exceed 720.
            if (!float.IsFinite(yaw) || MathF.Abs(yaw) > 720f) Error(field, "must be a turn in degrees, -720 to 720");
        }
        // Reports a null entry and returns true, so that the calling loop can skip it before
        // touching its members. It is generic so that one function serves the lists of every entry
        // type.
        bool Missing<T>(string list, int i, T? entry) where T : class
        {
            if (entry != null) return false;
            Error($"{list}[{i}]", "an empty entry; leave it out");
            return true;
        }

        // Decides which half of the rules applies: a setting that belongs to the other rig is an
        // error in some checks and only a warning where the level would merely ignore it.
        bool fps = d.Rig == LevelRig.FirstPerson;
        if (d.Mode is < 0 or > 2) Error("mode", "must be 0, 1 or 2");
        if (d.Number is < 1 or > 99) Error("number", "must be 1 to 99");
        if (d.RewardedCoins < 0) Error("rewardedCoins", "must not be negative");
        // TotalEnemies may be null, and a null compares as false here, so a count left out passes.
        if (d.TotalEnemies < 0) Error("totalEnemies", "must not be negative");
        // The pattern matches only a count that was given. With three shooters placed and a
        // reinforcement of 2, Shooters is 5, so 5 or no count passes and 4 is an error.
        if (fps && d.TotalEnemies is { } given && given != d.Shooters)
            Error("totalEnemies", $"a first-person level counts its shooters, placed and brought by reinforcements: {d.Shooters} in npcs, but totalEnemies says {given} (leave it out to count them)");
        if (fps && !(d.InitialHealth > 0f)) Error("initialHealth", "must be more than 0 on a first-person level");
        if (fps && d.StartCutscene) Error("startCutscene", "a first-person level opens straight into the fight; only a closing cutscene (endCutscene) plays, when the last shooter falls");
        if (!(d.ShooterDamage >= 0.25f && d.ShooterDamage <= 4f)) Error("shooterDamage", "must be 0.25 to 4");
        else if (!fps && d.ShooterDamage != 1f) Warn("shooterDamage", "only first-person levels have shooters; a third-person level ignores it");
        // Both factors follow the same rule, so the loop pairs each value with the field name its
        // finding needs. The range is tested first, so a factor out of range gives the error and
        // not the warning as well.
        foreach (var (field, factor) in new[] { ("meleeHealth", d.MeleeHealth), ("meleeDamage", d.MeleeDamage) })
        {
            if (!(factor >= 0.25f && factor <= 4f)) Error(field, "must be 0.25 to 4");
            else if (fps && factor != 1f) Warn(field, "only third-person levels have melee enemies; a first-person level ignores it");
        }
        if (!(d.HealthRecovery >= 0f && d.HealthRecovery <= 50f)) Error("healthRecovery", "must be 0 to 50 health a second");
        if (!(d.HealthRecoveryDelay >= 0f && d.HealthRecoveryDelay <= 60f)) Error("healthRecoveryDelay", "must be 0 to 60 s");
        if (!(d.HealthRecoveryCap >= 0f && d.HealthRecoveryCap <= 100f)) Error("healthRecoveryCap", "must be 0 to 100 %");
        // These numbers repeat the defaults in LevelData and must change together with them;
        // otherwise a first-person file that leaves the fields out would be warned about them. One
        // finding covers all three fields.
        if (fps && (d.HealthRecovery != 5f || d.HealthRecoveryDelay != 4f || d.HealthRecoveryCap != 100f))
            Warn("healthRecovery", "only the third-person player gets health back out of a fight; a first-person level ignores it");
        // Knife is the default in LevelData, so it stands for a weapon that was not chosen.
        if (!fps && d.FirstWeapon != LevelWeapon.Knife) Warn("firstWeapon", "only first-person levels hand out a gun; a third-person level ignores it");
        Place("spawn", d.Spawn);

        // Filled before the NPCs and reinforcements are checked, because their routes are looked
        // up in it. Moving this loop below them would make each route look unknown.
        var areas = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < d.PatrolAreas.Count; i++)
        {
            var a = d.PatrolAreas[i];
            if (Missing("patrolAreas", i, a)) continue;
            // Add returns false for a name already present. The second area's points are still
            // checked.
            if (!areas.Add(a.Name)) Error($"patrolAreas[{i}].name", $"a second patrol area named '{LevelText.Clip(a.Name)}'");
            // An empty or one-point area is an error, yet a single point is still checked as a
            // place below.
            if (a.Points.Count < 2) Error($"patrolAreas[{i}].points", "needs at least two places");
            for (int k = 0; k < a.Points.Count; k++) Place($"patrolAreas[{i}].points[{k}]", a.Points[k]);
        }
        for (int i = 0; i < d.Npcs.Count; i++)
        {
            var n = d.Npcs[i];
            if (Missing("npcs", i, n)) continue;
            Place($"npcs[{i}].at", n.At);
            if (n.Yaw is { } npcYaw) Yaw($"npcs[{i}].yaw", npcYaw);
            if (string.IsNullOrWhiteSpace(n.Name)) Error($"npcs[{i}].name", "must not be empty");
            // A route is optional at this step; whether the NPC's start demands one is decided
            // further down.
            if (n.Route != null && !areas.Contains(n.Route)) Error($"npcs[{i}].route", $"no patrol area named '{LevelText.Clip(n.Route)}' in this level");
            if (n.Brain == NpcBrainKind.Shooter && !fps) Error($"npcs[{i}].brain", "shooter NPCs belong to first-person levels");
            if (n.Brain == NpcBrainKind.Melee && fps) Error($"npcs[{i}].brain", "melee NPCs belong to third-person levels");
            if (n.Brain == NpcBrainKind.Companion && !fps) Error($"npcs[{i}].brain", "the companion belongs to first-person levels");
            // Watch is the only start accepted for a melee NPC, so Patrol, Follow and Hunt are all
            // refused here.
            if (n.Brain == NpcBrainKind.Melee && n.Start != NpcStart.Watch) Error($"npcs[{i}].start", "a melee fighter walks its patrol area; start is for first-person NPCs");
            // Applies to each brain. A route that is given but unknown is not reported here, since
            // the lookup above has done so.
            if (n.Start == NpcStart.Patrol && n.Route == null) Error($"npcs[{i}].route", "a patrolling NPC needs a route (a patrol area of this level)");
            if (n.Start == NpcStart.Follow && n.Brain != NpcBrainKind.Companion) Error($"npcs[{i}].start", "only the companion follows the player");
            if (n.Start == NpcStart.Hunt && n.Brain == NpcBrainKind.Companion) Error($"npcs[{i}].start", "the companion never hunts the player");
            if (n.Marksman && n.Brain != NpcBrainKind.Shooter) Error($"npcs[{i}].marksman", "only a shooter can be a marksman");
            // The brain is tested first, so a shooter with health -5 gets one error about the
            // field not belonging to it and none about the range. For melee NPCs the value must be
            // above 0 and at most 2000.
            if (n.Health is { } hp) { if (n.Brain != NpcBrainKind.Melee) Error($"npcs[{i}].health", "hit points are set for melee NPCs"); else Positive($"npcs[{i}].health", hp, 2000f); }
            if (n.Partner && n.Brain != NpcBrainKind.Melee) Error($"npcs[{i}].partner", "the partner is a melee character of a third-person level");
            // The parentheses make "not" cover both tags. Without them it would apply to
            // "Untagged" alone, and the partner's own tag would be judged differently.
            if (n.Partner && n.Tag is not ("Untagged" or ProtectedPartner.Tag)) Error($"npcs[{i}].tag", $"the partner's tag is {ProtectedPartner.Tag}: leave tag out");
            // Here "or" joins two patterns and is not a logical or, so the test reads: a marksman,
            // and a start that is Hunt or Patrol. An NPC that is no marksman is not affected.
            if (n.Marksman && n.Start is NpcStart.Hunt or NpcStart.Patrol) Error($"npcs[{i}].start", "a marksman holds his post: leave start out");
        }
        for (int i = 0; i < d.Reinforcements.Count; i++)
        {
            var r = d.Reinforcements[i];
            if (Missing("reinforcements", i, r)) continue;
            string f = $"reinforcements[{i}]";
            // The entry is still checked in full after this, so its other mistakes show in the
            // same run.
            if (!fps) Error(f, "reinforcements belong to first-person levels; third-person levels use waves and spawners");
            Place(f + ".at", r.At);
            // When is optional, so leaving it out gives no finding, but a place that is given must
            // be known.
            Place(f + ".when", r.When, false);
            Size(f + ".size", r.Size);
            if (r.Count is < 1 or > 8) Error(f + ".count", "must be 1 to 8");
            // Zero is allowed here, unlike the gap below, which must be above 0.
            if (!(r.After >= 0f) || r.After > 600f) Error(f + ".after", "must be 0 to 600 seconds");
            Positive(f + ".gap", r.Gap, 600f);
            // The tag only has to contain one of the two words, in exact case: "Guard_1" passes
            // and "guard_1" does not.
            if (!r.Tag.Contains("Guard", StringComparison.Ordinal) && !r.Tag.Contains("Inmate", StringComparison.Ordinal))
                Error(f + ".tag", "must name guards or inmates (a tag with Guard or Inmate)");
            if (r.Route != null && !areas.Contains(r.Route)) Error(f + ".route", $"no patrol area named '{LevelText.Clip(r.Route)}' in this level");
            // A hunting entry may go without a route; one that does not hunt has nowhere to walk
            // without it.
            if (!r.Hunt && r.Route == null) Error(f + ".route", "reinforcements that do not hunt need a route to walk");
        }
        for (int i = 0; i < d.Checkpoints.Count; i++)
        {
            if (Missing("checkpoints", i, d.Checkpoints[i])) continue;
            Place($"checkpoints[{i}].at", d.Checkpoints[i].At);
        }
        // Each cutscene trigger uses up one entry of the cutscene list, so the number is kept for
        // the comparison near the end.
        int cutsceneTriggers = 0;
        for (int i = 0; i < d.Triggers.Count; i++)
        {
            var t = d.Triggers[i];
            if (Missing("triggers", i, t)) continue;
            Place($"triggers[{i}].at", t.At);
            Size($"triggers[{i}].size", t.Size);
            if (t.Kind == TriggerKind.Cutscene) cutsceneTriggers++;
        }
        for (int i = 0; i < d.Pickups.Count; i++)
        {
            if (Missing("pickups", i, d.Pickups[i])) continue;
            Place($"pickups[{i}].at", d.Pickups[i].At);
        }
        // Place becomes a delegate with three parameters here and loses its default for required,
        // so the called methods pass that flag each time.
        CheckDoors(d, Error, Place, Yaw, Missing);
        for (int i = 0; i < d.SearchLights.Count; i++)
        {
            if (Missing("searchLights", i, d.SearchLights[i])) continue;
            Place($"searchLights[{i}].at", d.SearchLights[i].At);
            Positive($"searchLights[{i}].radius", d.SearchLights[i].Radius, 30f);
            Positive($"searchLights[{i}].speed", d.SearchLights[i].Speed, 180f);
        }
        for (int i = 0; i < d.Fences.Count; i++)
        {
            if (Missing("fences", i, d.Fences[i])) continue;
            Place($"fences[{i}].at", d.Fences[i].At);
            Yaw($"fences[{i}].yaw", d.Fences[i].Yaw);
            Positive($"fences[{i}].width", d.Fences[i].Width, 20f);
        }
        for (int i = 0; i < d.Extras.Count; i++)
        {
            if (Missing("extras", i, d.Extras[i])) continue;
            Place($"extras[{i}].at", d.Extras[i].At);
            Yaw($"extras[{i}].yaw", d.Extras[i].Yaw);
        }
        for (int i = 0; i < d.Waves.Count; i++)
        {
            var w = d.Waves[i];
            if (Missing("waves", i, w)) continue;
            if (fps) Error($"waves[{i}]", "melee waves belong to third-person levels");
            if (!GangTags.Contains(w.Tag)) Error($"waves[{i}].tag", "must be a gang or guard tag: " + string.Join(", ", GangTags));
            // No spots is an error because each spot stands for one character, both in the limit
            // below and in CountedEnemies.
            if (w.Spots.Count == 0) Error($"waves[{i}].spots", "needs at least one place");
            for (int k = 0; k < w.Spots.Count; k++) Place($"waves[{i}].spots[{k}]", w.Spots[k]);
            if (w.PerWave < 1) Error($"waves[{i}].perWave", "must be 1 or more");
            if (!(w.InitialGap >= 0f) || w.InitialGap > 600f) Error($"waves[{i}].initialGap", "must be 0 to 600 seconds");
            Positive($"waves[{i}].gap", w.Gap, 600f);
        }
        for (int i = 0; i < d.Spawners.Count; i++)
        {
            var sp = d.Spawners[i];
            if (Missing("spawners", i, sp)) continue;
            string f = $"spawners[{i}]";
            if (fps) Error(f, "spawning volumes belong to third-person levels");
            Place(f + ".at", sp.At);
            Size(f + ".size", sp.Size);
            if (!GangTags.Contains(sp.Tag)) Error(f + ".tag", "must be a gang or guard tag: " + string.Join(", ", GangTags));
            Place(f + ".first", sp.First);
            Place(f + ".second", sp.Second);
            Yaw(f + ".firstYaw", sp.FirstYaw);
            Yaw(f + ".secondYaw", sp.SecondYaw);
            // The two routes share one rule; the paired name builds paths such as
            // "spawners[0].firstRoute[1]".
            foreach (var (route, name) in new[] { (sp.FirstRoute, "firstRoute"), (sp.SecondRoute, "secondRoute") })
            {
                if (route.Count < 2) Error($"{f}.{name}", "needs at least two places");
                for (int k = 0; k < route.Count; k++) Place($"{f}.{name}[{k}]", route[k]);
            }
        }
        CheckCutscenes(d, Error, Place, Positive, Missing);
        PlacedComponentsBuilder.Check(d.Components, Error, Place, Size);

        // An opening, two cutscene triggers and a closing need 1 + 2 + 1 = 4 cutscenes. Only a
        // shortage is an error; extra entries pass.
        int needed = (d.StartCutscene ? 1 : 0) + cutsceneTriggers + (d.EndCutscene ? 1 : 0);
        if (d.Cutscenes.Count < needed)
        {
            // The shortage belongs to no single field, so it is placed at the closing flag if set,
            // then the opening flag, then the triggers.
            string field = d.EndCutscene ? "endCutscene" : d.StartCutscene ? "startCutscene" : "triggers";
            Error(field, $"needs {needed} cutscene(s) in 'cutscenes' (opening, one per cutscene trigger, closing), the file has {d.Cutscenes.Count}");
        }
        // Empty waves and reinforcements count as 0, and a negative reinforcement count is raised
        // to 0 so that it cannot offset other characters. For example, 10 NPCs, 4 extras, one wave
        // of 3 spots, 2 spawners and a reinforcement of 5 make 10 + 4 + 3 + 4 + 5 = 26.
        int characters = d.Npcs.Count + d.Extras.Count + d.Waves.Sum(w => w?.Spots.Count ?? 0) + 2 * d.Spawners.Count
            + d.Reinforcements.Sum(r => r == null ? 0 : Math.Max(0, r.Count));
        if (characters > MaxCharacters)
            Error("npcs", $"{characters} characters (npcs, extras, wave spots, two per spawner, reinforcements); a level holds at most {MaxCharacters}");

        // The rule warnings compare counts and doors, which mean little while the values behind
        // them are wrong, so they wait until there are no errors.
        if (errors.Count == 0) CheckRules(d, Warn);
    }

    /// <summary>
    /// Checks the doors in two groups: a cell door is located by block and cell number, every other
    /// kind by a place and a yaw. Fields of the other group are reported. Names must be unique
    /// across both groups.
    /// </summary>
    static void CheckDoors(LevelData d, Action<string, string> error, Action<string, PlaceRef?, bool> place, Action<string, float> yaw,
        Func<string, int, DoorData?, bool> missing)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Block and cell number together form the key, so cell 3 may have a door in block a and
        // another in block b.
        var cells = new HashSet<(char, int)>();
        for (int i = 0; i < d.Doors.Count; i++)
        {
            var door = d.Doors[i];
            if (missing("doors", i, door)) continue;
            string f = $"doors[{i}]";
            if (door.Kind == DoorKind.Cell)
            {
                if (door.At != null) error(f + ".at", "a cell door stands in its cell's door gap; give cell, not at");
                // Leaving the block out is allowed; a block that is given must be a lower-case a
                // or b.
                if (door.Block is not (null or "a" or "b")) error(f + ".block", $"'{LevelText.Clip(door.Block)}' is not a cell block: a or b");
                // The three tests form a chain: a number is needed, then its range is tested, and
                // only a number in range is entered in the set. A second door for the same cell
                // fails at Add.
                if (door.Cell is not { } c) error(f + ".cell", "missing required field (a cell of the block, 1 to 12)");
                else if (c is < 1 or > 12) error(f + ".cell", "must be a cell of the block, 1 to 12 (1 to 6 on the ground floor)");
                else if (!cells.Add((door.BlockLetter, c))) error(f + ".cell", $"cell {c} of block {door.BlockLetter} has a door already");
                // Alarm can be null, true or false. Only an explicit true conflicts with an open
                // door.
                if (door.Open && door.Alarm == true) error(f + ".alarm", "a cell door that starts open sets no alarm off");
            }
            else
            {
                string kind = CamelCaseEnumConverter.Name(door.Kind);
                place(f + ".at", door.At, true);
                yaw(f + ".yaw", door.Yaw);
                if (door.Cell != null) error(f + ".cell", $"only cell doors have a cell; this one is {kind}");
                if (door.Alarm != null) error(f + ".alarm", $"only cell doors carry an alarm; this one is {kind}");
                if (door.Block != null) error(f + ".block", $"only cell doors stand in a block; this one is {kind}");
                // Sliding and swinging doors reach this test, as cell doors took the other branch,
                // so Locked is the one kind here that may start open.
                if (door.Open && door.Kind != DoorKind.Locked) error(f + ".open", "an automatic door opens by itself; only locked and cell doors can start open");
            }
            if (door.Kind == DoorKind.Cell && door.Yaw != 0f) error(f + ".yaw", "a cell door faces the way its cell does; leave yaw out");
            // Compares SceneName, the same value CheckRules looks for when a level's objective
            // depends on a door.
            if (!names.Add(door.SceneName)) error(f + ".name", $"a second door named '{LevelText.Clip(door.SceneName)}'");
        }
    }

    /// <summary>
    /// Checks each cutscene's camera, then its shots, lines and actors. The inner lists report
    /// empty entries themselves, because the missing delegate is typed for whole cutscenes.
    /// </summary>
    static void CheckCutscenes(LevelData d, Action<string, string> error, Action<string, PlaceRef?, bool> place, Action<string, float, float> positive,
        Func<string, int, CutsceneData?, bool> missing)
    {
        for (int i = 0; i < d.Cutscenes.Count; i++)
        {
            var c = d.Cutscenes[i];
            if (missing("cutscenes", i, c)) continue;
            string f = $"cutscenes[{i}]";
            // Without shots, both at and lookAt are needed. With at least one shot, either may be
            // left out, which is why the two checks below are not required.
            if (c.Shots.Count == 0 && (c.At == null || c.LookAt == null)) error(f, "needs a still camera (at and lookAt) or at least one shot");
            place(f + ".at", c.At, false);
            place(f + ".lookAt", c.LookAt, false);
            // The length is optional; only one that is given is tested, above 0 and at most 120.
            if (c.Seconds is { } s) positive(f + ".seconds", s, 120f);
            for (int k = 0; k < c.Shots.Count; k++)
            {
                var shot = c.Shots[k];
                if (shot == null) { error($"{f}.shots[{k}]", "an empty entry; leave it out"); continue; }
                place($"{f}.shots[{k}].from", shot.From, true);
                // A shot needs from and look; to and lookTo may be left out.
                place($"{f}.shots[{k}].to", shot.To, false);
                place($"{f}.shots[{k}].look", shot.Look, true);
                place($"{f}.shots[{k}].lookTo", shot.LookTo, false);
                positive($"{f}.shots[{k}].seconds", shot.Seconds, 120f);
                if (!(shot.Fov >= 10f && shot.Fov <= 120f)) error($"{f}.shots[{k}].fov", "must be 10 to 120 degrees");
            }
            for (int k = 0; k < c.Lines.Count; k++)
            {
                var line = c.Lines[k];
                if (line == null) { error($"{f}.lines[{k}]", "an empty entry; leave it out"); continue; }
                if (!(line.At >= 0f) || line.At > 120f) error($"{f}.lines[{k}].at", "must be 0 to 120 seconds");
                positive($"{f}.lines[{k}].seconds", line.Seconds, 30f);
                if (string.IsNullOrWhiteSpace(line.Text)) error($"{f}.lines[{k}].text", "must not be empty");
            }
            for (int k = 0; k < c.Actors.Count; k++)
            {
                var a = c.Actors[k];
                if (a == null) { error($"{f}.actors[{k}]", "an empty entry; leave it out"); continue; }
                place($"{f}.actors[{k}].from", a.From, true);
                place($"{f}.actors[{k}].to", a.To, false);
                // The end of the walk counts, not just its length: a start at 100 with 30 seconds
                // ends at 130 and is refused, while 90 with 30 just fits.
                if (!(a.StartAt >= 0f) || !(a.Seconds >= 0f) || a.StartAt + a.Seconds > 120f) error($"{f}.actors[{k}].seconds", "the walk must lie within 0 to 120 seconds");
            }
        }
    }

    /// <summary>Warnings where the file contradicts what its level number implies.</summary>
    static void CheckRules(LevelData d, Action<string, string> warn)
    {
        // The rule depends on mode and number only, so the same content can draw different
        // warnings under another number.
        var rule = LevelRules.For(d.Mode, d.Number);
        bool fps = d.Rig == LevelRig.FirstPerson;
        if (rule.CompletesByCount && !fps)
        {
            if (d.Enemies == 0)
                warn("totalEnemies", $"level {d.Number} completes when its enemy count reaches 0, and totalEnemies is 0: it completes as soon as it starts");
            else
            {
                // Too few counting enemies is the only case warned about. With totalEnemies 6, two
                // counting NPCs and a wave of 3 counting spots give 5, and the count would stop at
                // 1.
                int counted = CountedEnemies(d, rule);
                if (counted < d.Enemies)
                    warn("totalEnemies", $"level {d.Number} completes when its enemy count reaches 0, but only {counted} of its enemies count ({KillWords(rule)}) against totalEnemies {d.Enemies}: it never completes by count");
            }
        }
        // With no errors left, a given count equals Shooters, so 0 here means neither placed
        // shooters nor reinforcements.
        if (fps && d.Enemies == 0) warn("npcs", "a first-person level completes by its kills, and it has no shooter NPCs");
        if (d.WalkOnly && !rule.GuidedWalk) warn("walkOnly", $"only level 1 is played as the guided walk; on level {d.Number} walkOnly does nothing");
        if (rule.GuidedWalk && d.Mode == 0 && !d.WalkOnly) warn("walkOnly", "level 1 of mode 0 is the guided walk; without walkOnly its checkpoints never move on");
        // A file with no doors at all is not warned; the test applies once it lists at least one.
        // The null checks skip empty entries.
        if (rule.ObjectiveDoor is { } door && !fps && d.Doors.Any(x => x != null) && !d.Doors.Any(x => x?.SceneName == door))
            warn("doors", $"on level {d.Number} the objective moves on at the door named '{door}'; the file has none");
    }

    /// <summary>The enemies of a file whose deaths lower the count on its level.</summary>
    static int CountedEnemies(LevelData d, LevelRule rule)
    {
        // Builds one tag per enemy and lets the rule pick those that count: one for each melee NPC
        // whose tag MeleeGang knows, one for each wave spot and two for each spawner. PerWave does
        // not enter the number.
        var tags = d.Npcs.Where(n => n != null && n.Brain == NpcBrainKind.Melee && MeleeGang.ForTag(n.Tag) != null).Select(n => n.Tag)
            .Concat(d.Waves.Where(w => w != null).SelectMany(w => Enumerable.Repeat(w.Tag, w.Spots.Count)))
            .Concat(d.Spawners.Where(s => s != null).SelectMany(s => new[] { s.Tag, s.Tag }));
        return tags.Count(rule.Counts);
    }

    /// <summary>
    /// Puts the rule into words for the warning in CheckRules. A kill rule without its own case
    /// reads as "no deaths".
    /// </summary>
    static string KillWords(LevelRule rule) => rule.Kills switch
    {
        KillCount.TagIs => $"deaths of NPCs tagged {rule.KillTag}",
        KillCount.TagContains => $"deaths of NPCs whose tag has {rule.KillTag}",
        KillCount.Any => "every melee death",
        _ => "no deaths",
    };
}

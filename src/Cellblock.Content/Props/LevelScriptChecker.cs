
/*
 * Validates a level's scripted part without changing it. Check goes through the lists in turn and
 * passes each problem to the error callback as a field path and a message, carrying on afterwards
 * so that one run reports as many problems as it can find. Nothing is returned, so the caller has
 * to judge success by whether the callback was called. Two local helpers, Spot and Positive, hold
 * the rules that several lists share.
 */
namespace Cellblock.Content.Props;

/// <summary>Checks the scripted part of a level file; each problem names its field under "script".</summary>
public static class LevelScriptChecker
{
    /// <summary>
    /// Tags are matched exactly, including case. The same set supplies the list of choices shown in
    /// the error messages.
    /// </summary>
    static readonly HashSet<string> GangTags = new(StringComparer.Ordinal)
    {
        "Enemy_Asian", "Boss_Asians", "Enemy_Blacks", "Boss_Blacks", "Enemy_Nazi", "Boss_Nazi", "Boss_Guards",
    };

    public static void Check(LevelScript s, int cutsceneCount, bool thirdPerson, IReadOnlySet<string> places, Action<string, string> error)
    {
        void Spot(string field, SpotData? spot)
        {
            // A missing spot passes, which lets optional ones, such as the end point of a camera
            // shot, go through the same helper.
            if (spot == null) return;
            if (!places.Contains(spot.Place)) error(field + ".place", $"no place named '{spot.Place}' in the prison");
            // The finite test is needed beside the limit because NaN compares false with
            // everything and would slip past the check against 60.
            if (spot.Offset.Length != 3 || spot.Offset.Any(v => !float.IsFinite(v) || MathF.Abs(v) > 60f))
                error(field + ".offset", "needs three numbers (x, y, z) of at most 60 m");
        }
        void Positive(string field, float value, float max)
        {
            // Written as a negated comparison so that NaN is refused too; infinity is caught by
            // the upper limit.
            if (!(value > 0f) || value > max) error(field, $"must be more than 0 and at most {max}");
        }

        const string p = "script.";
        for (int i = 0; i < s.Doors.Count; i++) Spot($"{p}doors[{i}].at", s.Doors[i].At);
        var cells = new HashSet<int>();
        for (int i = 0; i < s.CellDoors.Count; i++)
        {
            int c = s.CellDoors[i].Cell;
            if (c is < 1 or > 6) error($"{p}cellDoors[{i}].cell", "must be a cell of the block, 1 to 6");
            else if (!cells.Add(c)) error($"{p}cellDoors[{i}].cell", $"cell {c} has a door already");
        }
        for (int i = 0; i < s.Fences.Count; i++)
        {
            Spot($"{p}fences[{i}].at", s.Fences[i].At);
            Positive($"{p}fences[{i}].width", s.Fences[i].Width, 20f);
        }
        for (int i = 0; i < s.Extras.Count; i++) Spot($"{p}extras[{i}].at", s.Extras[i].At);
        for (int i = 0; i < s.Waves.Count; i++)
        {
            var w = s.Waves[i];
            // Reported once for each wave, and the wave's other fields are still checked.
            if (!thirdPerson) error($"{p}waves[{i}]", "melee waves belong to third-person levels");
            if (!GangTags.Contains(w.Tag)) error($"{p}waves[{i}].tag", "must be a gang or guard tag: " + string.Join(", ", GangTags));
            if (w.Spots.Count == 0) error($"{p}waves[{i}].spots", "needs at least one spot");
            for (int k = 0; k < w.Spots.Count; k++) Spot($"{p}waves[{i}].spots[{k}]", w.Spots[k]);
            if (w.PerWave < 1) error($"{p}waves[{i}].perWave", "must be 1 or more");
            // Zero is allowed here, so a first wave may come at once, whereas the gap between
            // waves below must be above zero.
            if (!(w.InitialGap >= 0f) || w.InitialGap > 600f) error($"{p}waves[{i}].initialGap", "must be 0 to 600 seconds");
            Positive($"{p}waves[{i}].gap", w.Gap, 600f);
        }
        for (int i = 0; i < s.Spawners.Count; i++)
        {
            var sp = s.Spawners[i];
            string f = $"{p}spawners[{i}]";
            if (!thirdPerson) error(f, "spawning volumes belong to third-person levels");
            Spot(f + ".at", sp.At);
            // Zero, negative, NaN and infinite sizes all fail, but there is no upper limit.
            if (sp.Size.Length != 3 || sp.Size.Any(v => !(v > 0f) || !float.IsFinite(v))) error(f + ".size", "needs three sizes above 0 (x, y, z)");
            if (!GangTags.Contains(sp.Tag)) error(f + ".tag", "must be a gang or guard tag: " + string.Join(", ", GangTags));
            Spot(f + ".first", sp.First);
            Spot(f + ".second", sp.Second);
            // Pairing each route with its field name lets one loop check both and still name the
            // right one in the error.
            foreach (var (route, name) in new[] { (sp.FirstRoute, "firstRoute"), (sp.SecondRoute, "secondRoute") })
            {
                if (route.Count < 2) error($"{f}.{name}", "needs at least two spots");
                for (int k = 0; k < route.Count; k++) Spot($"{f}.{name}[{k}]", route[k]);
            }
        }
        for (int i = 0; i < s.CutsceneTriggers.Count; i++)
        {
            var t = s.CutsceneTriggers[i];
            Spot($"{p}cutsceneTriggers[{i}].at", t.At);
            if (t.Size.Length != 3 || t.Size.Any(v => !(v > 0f) || !float.IsFinite(v))) error($"{p}cutsceneTriggers[{i}].size", "needs three sizes above 0 (x, y, z)");
        }
        var directed = new HashSet<int>();
        for (int i = 0; i < s.Cutscenes.Count; i++)
        {
            var c = s.Cutscenes[i];
            string f = $"{p}cutscenes[{i}]";
            // With two cutscenes the valid indices are 0 and 1. Only valid ones are recorded, so
            // an index out of range is not also reported as a duplicate.
            if (c.Index < 0 || c.Index >= cutsceneCount) error(f + ".index", $"the level has {cutsceneCount} cutscene(s); index must be 0 to {cutsceneCount - 1}");
            else if (!directed.Add(c.Index)) error(f + ".index", $"cutscene {c.Index} is directed twice");
            for (int k = 0; k < c.Shots.Count; k++)
            {
                var shot = c.Shots[k];
                Spot($"{f}.shots[{k}].from", shot.From);
                Spot($"{f}.shots[{k}].to", shot.To);
                Spot($"{f}.shots[{k}].look", shot.Look);
                Spot($"{f}.shots[{k}].lookTo", shot.LookTo);
                Positive($"{f}.shots[{k}].seconds", shot.Seconds, 120f);
                // Both bounds sit inside the negation, so NaN fails along with angles outside 10
                // to 120.
                if (!(shot.Fov >= 10f && shot.Fov <= 120f)) error($"{f}.shots[{k}].fov", "must be 10 to 120 degrees");
            }
            for (int k = 0; k < c.Lines.Count; k++)
            {
                if (!(c.Lines[k].At >= 0f) || c.Lines[k].At > 120f) error($"{f}.lines[{k}].at", "must be 0 to 120 seconds");
                Positive($"{f}.lines[{k}].seconds", c.Lines[k].Seconds, 30f);
                if (string.IsNullOrWhiteSpace(c.Lines[k].Text)) error($"{f}.lines[{k}].text", "must not be empty");
            }
            for (int k = 0; k < c.Actors.Count; k++)
            {
                var a = c.Actors[k];
                Spot($"{f}.actors[{k}].from", a.From);
                Spot($"{f}.actors[{k}].to", a.To);
                // The limit applies to the end of the walk: a start at 100 with 30 seconds ends at
                // 130 and is refused, though each number alone would pass. A walk of 0 seconds is
                // accepted.
                if (!(a.StartAt >= 0f) || !(a.Seconds >= 0f) || a.StartAt + a.Seconds > 120f) error($"{f}.actors[{k}].seconds", "the walk must lie within 0 to 120 seconds");
            }
        }
    }
}

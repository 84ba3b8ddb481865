using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.player;

namespace Cellblock.Content.Autoplay;

/// <summary>
/// What a player can know, read fresh each frame: the interface as it is drawn (dialogs, their buttons and texts,
/// the objective line, the health bar), the minimap's icons, the view camera, and the people that camera shows
/// with a clear line of sight. Nothing here is written to, and no game component's private state is read.
/// </summary>
public sealed class BotSenses
{
    /// <summary>Farthest a person is noticed on screen, in metres.</summary>
    const float SightRange = 40f;
    /// <summary>Height of the chest above a character's feet; sight lines and aim go there.</summary>
    public const float ChestHeight = 1.25f;
    public const float HeadHeight = 1.62f;

    readonly GameWorld _world;
    readonly List<UiDrawItem> _draw = new();

    public BotSenses(GameWorld world) => _world = world;

    public List<SeenButton> Buttons { get; } = new();
    public List<string> Texts { get; } = new();
    public List<SeenMarker> Markers { get; } = new();
    public List<SeenCharacter> People { get; } = new();
    /// <summary>The line starting "Objective:" (or the objective dialog's body) last drawn.</summary>
    public string Objective { get; private set; } = "";
    /// <summary>How many times a new objective was read (a new one means the plan may change).</summary>
    public int ObjectiveChanges { get; private set; }
    /// <summary>The player's health bar, 0 to 1, when one is drawn.</summary>
    public float? Health { get; private set; }
    /// <summary>Rounds left in the magazine: the big number of the ammo panel, when one is drawn.</summary>
    public int? Magazine { get; private set; }
    public bool HasBody { get; private set; }
    /// <summary>Where the player stands: the centre of the minimap.</summary>
    public Vector3 Self { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; } = Vector3.UnitZ;
    public float CameraFov { get; private set; } = 60f;
    public string CameraName { get; private set; } = "";
    /// <summary>The camera is at the player's eyes (a first-person level).</summary>
    public bool FirstPerson { get; private set; }
    /// <summary>The prompts on screen are a shooter's (fire, reload), not a brawler's.</summary>
    public bool Shooter { get; private set; }
    /// <summary>A crosshair is drawn: guns are out.</summary>
    public bool Crosshair { get; private set; }
    /// <summary>A cutscene or another camera than the player's holds the screen.</summary>
    public bool CameraElsewhere { get; private set; }
    /// <summary>A melee weapon shows in the player's hand (it breaks and goes with wear).</summary>
    public bool Armed { get; private set; }
    /// <summary>The screen warns that the player is about to leave the level's area.</summary>
    public bool LeavingArea { get; private set; }
    Transform? _selfTransform;
    bool _readLine;

    public void Update()
    {
        ReadInterface();
        ReadMinimap();
        ReadCamera();
        ReadPeople();
    }

    void ReadInterface()
    {
        Buttons.Clear();
        Texts.Clear();
        Health = null;
        Magazine = null;
        Crosshair = false;
        LeavingArea = false;
        var ui = _world.FindSystem<UiSystem>();
        if (ui == null) return;
        ui.CollectDrawList(_draw);
        string objective = "", dialogObjective = "";
        bool afterTitle = false;
        for (int i = 0; i < _draw.Count; i++)
        {
            var item = _draw[i];
            if (item.Alpha < 0.05f) continue;
            var g = item.Graphic;
            var go = g.gameObject;
            if (g is Text t && t.text.Length > 0)
            {
                Texts.Add(t.text);
                if (t.text.StartsWith("Go back", StringComparison.OrdinalIgnoreCase)) LeavingArea = true;
                // Its first line: the objective list puts the level's longer text under it.
                if (t.text.StartsWith("Objective:", StringComparison.OrdinalIgnoreCase)) objective = t.text["Objective:".Length..].Split('\n')[0].Trim();
                // The objective dialog: its title, then the text under it.
                else if (afterTitle && t.text.Length > 3) { dialogObjective = t.text.Trim(); afterTitle = false; }
                if (t.text.Trim().Equals("OBJECTIVE", StringComparison.OrdinalIgnoreCase)) afterTitle = true;
                if (t.fontSize >= 44 && int.TryParse(t.text, out int rounds)) Magazine = rounds;
                // The control prompts say which rig the level gives: "[LMB] Fire" or "[LMB | X] Attack".
                if (t.text.StartsWith('[') && t.text.EndsWith("] Fire", StringComparison.OrdinalIgnoreCase)) Shooter = true;
                if (t.text.StartsWith('[') && t.text.EndsWith("] Attack", StringComparison.OrdinalIgnoreCase)) Shooter = false;
            }
            if (g is Image img)
            {
                string name = go.name;
                // A bar is its back (named for what it shows) with the fill inside: the fill's length is the reading.
                if (name == "Fill" && go.transform.parent is { } bar && bar.gameObject.name.Contains("health", StringComparison.OrdinalIgnoreCase) && !UnderEnemyPanel(go.transform))
                    Health = img.fillAmount;
                if (name.Contains("crosshair", StringComparison.OrdinalIgnoreCase) || name.Contains("cross hair", StringComparison.OrdinalIgnoreCase)) Crosshair = true;
            }
            var button = go.GetComponent<Button>();
            if (button != null && button.isActiveAndEnabled && button.IsInteractable() && item.BlocksRaycasts && g == (button.targetGraphic ?? g) && go.transform is RectTransform rt)
            {
                var label = go.GetComponentInChildren<Text>();
                var r = rt.ScreenBounds;
                Buttons.Add(new SeenButton(label?.text ?? "", new Vector2(r.x + r.width / 2f, r.y + r.height / 2f), i));
            }
        }
        // The objective line says what to do now; the dialog's longer text is the level's story of it.
        if (objective.Length > 0) _readLine = true;
        else if (!_readLine) objective = dialogObjective;
        if (objective.Length > 0 && !objective.Equals(Objective, StringComparison.Ordinal)) { Objective = objective; ObjectiveChanges++; }
    }

    static bool UnderEnemyPanel(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.name.Contains("Enemy", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    void ReadMinimap()
    {
        Markers.Clear();
        HasBody = false;
        MinimapHud? map = null;
        foreach (var m in _world.Scenes.FindObjectsOfType<MinimapHud>(false))
            if (m.isActiveAndEnabled && m.player != null && !m.player.IsDestroyed && m.player.gameObject.activeInHierarchy) { map = m; break; }
        if (map == null) return;
        _selfTransform = map.player;
        Self = map.player!.position;
        HasBody = true;
        Armed = false;
        foreach (var w in map.player.GetComponentsInChildren<WeaponHealth_Handler>(false))
            if (w.isActiveAndEnabled && w.GetComponentInChildren<MeshRenderer>() is { isActiveAndEnabled: true }) Armed = true;
        // The icons the map draws: within its range, or pinned to its rim.
        foreach (var marker in MinimapRegistry.Of(_world).Markers)
        {
            if (marker.removed || !marker.isActiveAndEnabled) continue;
            var p = marker.transform.position;
            var d = p - Self;
            float far = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z));
            bool atRim = far > map.range;
            if (atRim && !marker.clampToEdge) continue;
            // Pinned to the rim, an icon tells the way, not how far: the point where the rim shows it.
            if (atRim) p = Self + new Vector3(d.X, 0f, d.Z) * (map.range / far);
            // A mark riding on a character (a fighter's, or a shooter's on his root) is a person's.
            bool person = marker.GetComponentInParent<HumanoidPoser>() != null || marker.GetComponentInParent<NpcHealth>() != null;
            bool friendly = marker.iconColor.g > 0.6f && marker.iconColor.r < 0.4f;
            Markers.Add(new SeenMarker(p, person, friendly, atRim));
        }
    }

    void ReadCamera()
    {
        var cam = _world.FindSystem<RenderRegistry>()?.MainCamera;
        if (cam == null) { CameraElsewhere = true; return; }
        CameraName = cam.gameObject.name;
        CameraPosition = cam.transform.position;
        CameraForward = cam.transform.forward;
        CameraFov = cam.fieldOfView;
        var flat = CameraPosition - Self;
        flat.Y = 0f;
        FirstPerson = HasBody && flat.Length() < 0.6f;
        // A camera more than 12 m from the player is a cutscene's shot.
        CameraElsewhere = !HasBody || Vector3.Distance(CameraPosition, Self) > 12f;
    }

    void ReadPeople()
    {
        People.Clear();
        if (CameraElsewhere) return;
        var physics = _world.FindSystem<PhysicsWorld>();
        float aspect = _world.Screen.Height > 0 ? _world.Screen.Width / (float)_world.Screen.Height : 16f / 9f;
        float halfV = CameraFov * 0.5f * MathF.PI / 180f;
        float cosHalfH = MathF.Cos(MathF.Atan(MathF.Tan(halfV) * aspect) + 0.05f);
        foreach (var poser in _world.Scenes.FindObjectsOfType<HumanoidPoser>(false))
        {
            if (!poser.isActiveAndEnabled) continue;
            var body = poser.transform;
            if (_selfTransform != null && (body == _selfTransform || body.IsChildOf(_selfTransform) || _selfTransform.IsChildOf(body))) continue;
            var feet = body.position;
            var chest = feet + new Vector3(0f, ChestHeight, 0f);
            var to = chest - CameraPosition;
            float dist = to.Length();
            if (dist > SightRange || dist < 0.01f) continue;
            var dir = to / dist;
            // Someone right beside the player is felt, not only seen.
            if (dist > 2.5f && Vector3.Dot(dir, CameraForward) < cosHalfH) continue;
            // The chest, or over a parapet only the head.
            float aimHeight = ChestHeight;
            if (physics != null && !Clear(body, chest))
            {
                aimHeight = HeadHeight;
                if (!Clear(body, feet + new Vector3(0f, HeadHeight, 0f))) continue;
            }
            var pose = poser.CurrentPose;
            bool friendly = false;
            foreach (var m in Markers) if (m.OnPerson && m.Friendly && Vector3.DistanceSquared(m.Position, feet) < 1f) friendly = true;
            bool tell = false;
            for (int i = 0; i < body.childCount; i++)
            {
                var child = body.GetChild(i).gameObject;
                if (child.activeSelf && child.name == "Tell") tell = true;
            }
            // The uniform (tag) is worn by the character's root, which may sit above the posed body.
            string tag = "Untagged";
            for (var t = body; t != null; t = t.parent)
                if (t.gameObject.tag is { Length: > 0 } found && found != "Untagged") { tag = found; break; }
            People.Add(new SeenCharacter(poser, feet, body.forward, tag, pose, pose == HumanoidPose.Death, friendly, tell, aimHeight));
        }
    }

    bool Clear(Transform body, Vector3 point)
    {
        var to = point - CameraPosition;
        float dist = to.Length();
        if (dist < 0.01f) return true;
        return !Physics.Raycast(CameraPosition, to / dist, out var hit, dist - 0.3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.transform.IsChildOf(body) || _selfTransform != null && hit.transform.IsChildOf(_selfTransform);
    }
}

/*
 * Builds what a cutscene needs from level data: hidden actor objects, then a CutScenePlayer on the
 * shot object holding shots, subtitles, actors and the overlay's parts. Direct does this in one
 * pass, taking the overlay from CutSceneHud.Of, while the actors share one animator controller
 * that is built on first use. Playing the result is left to CutScenePlayer.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Cutscenes;

/// <summary>Turns a level file's cutscene direction into a playing cutscene on the level's shot object.</summary>
public static class CutSceneDirector
{
    static AnimatorController? _actorController;

    /// <summary>Standing (0), walking (1), talking (4), cheering (5) and sitting (6), switched by "AnimState".</summary>
    public static AnimatorController ActorController => _actorController ??= BuildActorController();

    static AnimatorController BuildActorController()
    {
        // The numbers are a contract with ActorStance, whose value is cast straight to standState;
        // a new stance needs a row here, or no transition will match it. Walk (1) has no stance,
        // since it belongs to moving, not standing.
        var b = new AnimatorControllerBuilder("cutscene actor").Int("AnimState");
        var states = new (string name, int value)[] { ("Idle", 0), ("Walk", 1), ("Talk", 4), ("Cheer", 5), ("Sit", 6) };
        foreach (var (name, _) in states) b.State(name);
        foreach (var (name, value) in states) b.AnyState(name, 0.2f, AnimatorCondition.IntEquals("AnimState", value));
        return b.Build();
    }

    /// <summary>
    /// Each call adds new actors and another CutScenePlayer, so call it once per shot object.
    /// </summary>
    public static void Direct(GameWorld world, GameObject shot, LevelFiles.CutsceneData d)
    {
        var hud = CutSceneHud.Of(world);
        var actors = new List<CutSceneActor>();
        for (int i = 0; i < d.Actors.Count; i++)
        {
            var a = d.Actors[i];
            var go = new GameObject(world, a.Name, shot.transform.parent);
            go.transform.position = a.From.Position;
            go.transform.rotation = MathUtil.FromEuler(0f, a.Yaw, 0f);
            var look = a.Guard ? HumanoidLook.Guard() : HumanoidLook.Inmate();
            // The index keeps look names apart when actors share a name: two called "Guard" at 0
            // and 3 become "Guard-0" and "Guard-3".
            look.name = $"{a.Name}-{i}";
            HumanoidRig.Build(go, look);
            go.AddComponent<Animator>(an => an.runtimeAnimatorController = ActorController);
            // Left inactive once assembled, so that preparing a cutscene does not by itself put
            // extra people in the level.
            go.SetActive(false);
            // An actor with no To gets its start as its end and zero seconds of walking, whatever
            // Seconds says in the data.
            actors.Add(new CutSceneActor
            {
                actor = go.transform,
                from = a.From.Position,
                to = (a.To ?? a.From).Position,
                startAt = a.StartAt,
                seconds = a.To == null ? 0f : a.Seconds,
                standState = (int)a.Stance,
            });
        }
        shot.AddComponent<CutScenePlayer>(p =>
        {
            // Missing end points fall back to the start points, which makes a still camera or a
            // fixed gaze rather than a null.
            p.shots = d.Shots.Select(s => new CutSceneShot
            {
                from = s.From.Position,
                to = (s.To ?? s.From).Position,
                lookFrom = s.Look.Position,
                lookTo = (s.LookTo ?? s.Look).Position,
                seconds = s.Seconds,
                ease = s.Ease,
                fieldOfView = s.Fov,
            }).ToArray();
            p.subtitles = d.Lines.Select(l => new CutSceneLine { at = l.At, seconds = l.Seconds, speaker = l.Speaker, text = l.Text }).ToArray();
            p.actors = actors.ToArray();
            p.letterbox = hud.root;
            p.subtitleText = hud.subtitle;
            p.skipRing = hud.ring;
        });
        // A shot object may already carry a camera; that one is kept with its settings.
        if (shot.GetComponent<Camera>() == null) shot.AddComponent<Camera>();
    }
}

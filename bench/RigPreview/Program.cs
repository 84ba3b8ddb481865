// Shows the humanoid rig in every pose, five to a page, from a three-quarter view and from the side,
// and saves one screenshot per page and view.
// Usage: RigPreview [output folder] [seconds of animation]
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using Transform = Cellblock.Engine.Core.Transform;
using RlMesh = Raylib_cs.Mesh;

string outDir = args.Length > 0 ? args[0] : "rig-preview";
// The invariant culture keeps the point as decimal sign on every machine; a missing or unparsable
// argument gives 1.25 s.
float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var sArg) ? sArg : 1.25f;
Directory.CreateDirectory(outDir);

var poses = new[]
{
    HumanoidPose.Idle, HumanoidPose.Walk, HumanoidPose.Run, HumanoidPose.Sprint, HumanoidPose.Talk,
    HumanoidPose.Crouch, HumanoidPose.CrouchWalk, HumanoidPose.Prone, HumanoidPose.Sit, HumanoidPose.Cheer,
    HumanoidPose.Punch, HumanoidPose.Kick, HumanoidPose.WeaponSwing, HumanoidPose.Block, HumanoidPose.Hit,
    HumanoidPose.Aim, HumanoidPose.AimPistol, HumanoidPose.Shoot, HumanoidPose.Reload, HumanoidPose.Death,
};
var looks = new[] { HumanoidLook.Inmate(), HumanoidLook.Guard(), HumanoidLook.Player(), HumanoidLook.Gang() };

// ---- Init ----
using var world = new GameWorld(seed: 1);
world.Log.EchoToConsole = false;
const int perPage = 5;
const float spacing = 1.5f, pageGap = 30f;
// Rounds up, so a part-filled last page still counts: 20 poses give (20 + 4) / 5 = 4 pages.
int pages = (poses.Length + perPage - 1) / perPage;
// Holds live root transforms, used both to turn the rigs for each view and to place their
// captions; a rig left out of it would be neither turned nor labelled.
var labels = new List<(string text, Transform at)>();
for (int i = 0; i < poses.Length; i++)
{
    var go = new GameObject(world, poses[i].ToString());
    // Columns are centred on x = 0 and each page lies 30 further along -Z: pose 7 has column 2 and
    // page 1, so it stands at (0, 0, -30).
    go.transform.position = new Vector3((i % perPage - (perPage - 1) / 2f) * spacing, 0f, -(i / perPage) * pageGap);
    HumanoidRig.Build(go, looks[i % looks.Length]);
    go.GetComponent<HumanoidPoser>()!.SetPose(poses[i]);
    labels.Add((poses[i].ToString(), go.transform));
}
// One rig driven through an animator, to see the state machine pick the pose (on a page of its own).
{
    var go = new GameObject(world, "npc");
    // Uses the page count before it is raised below: with 4 pose pages the rig stands at z = -120,
    // which is where page index 4 looks.
    go.transform.position = new Vector3(0f, 0f, -pages * pageGap);
    HumanoidRig.Build(go, HumanoidLook.Guard());
    var controller = new AnimatorControllerBuilder("npc").Int("AnimState")
        .State("Idle", length: 3f).State("Walk", length: 1f)
        .Transition("Idle", "Walk", AnimatorCondition.IntEquals("AnimState", 1)).Build();
    var animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
    animator.SetInteger("AnimState", 1);
    // The caption is fixed text, not read back from the animator, so only the picture shows
    // whether Walk was reached.
    labels.Add(("animator: Walk", go.transform));
    pages++;
}
// 1.25 s becomes 75 steps. The world is stepped only here, so all pages and both views show the
// same instant.
int frames = (int)MathF.Round(seconds * 60f);
world.RunFrames(frames, 1f / 60f);

Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
Raylib.InitWindow(1280, 720, "Rig preview");
// Shader and meshes are loaded into the GL context that InitWindow creates, so they have to come
// after it.
var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
if (!Raylib.IsShaderValid(shader)) { Console.Error.WriteLine("shader failed; default shader"); shader = new Shader { Id = Rlgl.GetShaderIdDefault() }; }
var cube = Raylib.GenMeshCube(1, 1, 1);
var sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
var cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 16);
var material = Raylib.LoadMaterialDefault();
unsafe { material.Shader = shader; }

// The engine's world is left-handed: mirror X so the rigs' left stays their left on screen.
var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
for (int page = 0; page < pages; page++)
{
    foreach (var view in new[] { "quarter", "side" })
    {
        float z = -page * pageGap;
        var target = new Vector3(0f, 0.85f, z);
        // Side view: every rig turned to face +X (screen left), seen in profile from the front.
        var eye = view == "side" ? new Vector3(0f, 1.3f, z + 8.5f) : new Vector3(-3.2f, 2.4f, z + 6.8f);
        // The rotation stays on the rigs between passes, so the quarter view has to set it back to
        // 0 after the previous page's side view.
        foreach (var (_, at) in labels) at.rotation = MathUtil.FromEuler(0f, view == "side" ? 90f : 0f, 0f);
        // Eye and target are mirrored like the models, so the view can be laid out in engine
        // coordinates.
        var camera = new Camera3D(Vector3.Transform(eye, mirror), Vector3.Transform(target, mirror), Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(150, 170, 190, 255));
        Raylib.BeginMode3D(camera);
        // Mirroring one axis reverses the triangles' winding, so culling would remove the faces
        // turned towards the camera.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawPlane(new Vector3(0, 0, z), new Vector2(24, 24), new Raylib_cs.Color(110, 120, 110, 255));
        for (int x = -12; x <= 12; x++)
        {
            var line = new Raylib_cs.Color(90, 100, 90, 255);
            // Raised 0.002 above the plane so that the lines don't flicker against it. The floor
            // is symmetric in X and needs no mirroring.
            Raylib.DrawLine3D(new Vector3(x, 0.002f, z - 12), new Vector3(x, 0.002f, z + 12), line);
            Raylib.DrawLine3D(new Vector3(-12, 0.002f, z + x), new Vector3(12, 0.002f, z + x), line);
        }
        foreach (var r in world.GetSystem<RenderRegistry>().Renderers)
        {
            // System.Numerics multiplies row vectors, so the left matrix applies first: local to
            // world, then the mirror.
            var m = r.transform.localToWorldMatrix * mirror;
            var c = r.material!.color.ToBytes();
            unsafe { material.Maps[0].Color = new Raylib_cs.Color(c.r, c.g, c.b, c.a); }
            switch (r.mesh!.Name)
            {
                case "Sphere": Draw(sphere, m); break;
                // raylib's cylinder runs from y = 0 to 1; doubled and lowered by 1 it spans -1 to
                // 1.
                case "Cylinder": Draw(cylinder, Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateTranslation(0, -1f, 0) * m); break;
                // The cylinder spans -0.5 to 0.5 and the spheres of radius 0.5 sit on its ends, 2
                // units high in all.
                case "Capsule":
                    Draw(cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * m);
                    Draw(sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0) * m);
                    Draw(sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0) * m);
                    break;
                default: Draw(cube, m); break;
            }
        }
        Raylib.EndMode3D();
        foreach (var (text, at) in labels)
        {
            // Pages are 30 apart, so a tolerance of 1 picks out this page's rigs alone.
            if (MathF.Abs(at.position.Z - z) > 1f) continue;
            var p = Raylib.GetWorldToScreen(Vector3.Transform(at.position + new Vector3(0, 2.05f, 0), mirror), camera);
            int w = Raylib.MeasureText(text, 20);
            Raylib.DrawText(text, (int)p.X - w / 2, (int)p.Y, 20, Raylib_cs.Color.Black);
        }
        Raylib.DrawText($"t = {seconds:0.00} s, {view} view (quarter: rigs face +Z, seen from front-left; side: rigs face left)", 10, 10, 20, Raylib_cs.Color.Black);
        // raylib batches text and shapes; without this flush the captions could be missing from
        // the pixels read next.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        string path = Path.Combine(outDir, $"page{page}-{view}.png");
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        Console.WriteLine($"saved {path}");
    }
}

// ---- Shutdown ----
Raylib.CloseWindow();

// raylib expects the translation in the last column, System.Numerics keeps it in the last row,
// hence the transpose. The shared material is read at the call, so its colour must be set before.
void Draw(RlMesh mesh, Matrix4x4 m) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m));

partial class Program
{
    /// <summary>
    /// raylib binds these attributes and uniforms by name; renaming one cuts it off from its data.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main() {
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The absolute value lights both sides of a face alike. Brightness runs from 0.35 edge-on to
    /// the light to 1.1 facing it, and alpha is fixed at 1 whatever the material's colour holds.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float d = abs(dot(n, normalize(vec3(0.4, 0.8, 0.45))));
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.75 * d), 1.0);
        }
        """;
}

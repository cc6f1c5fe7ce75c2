/*
 * Defines two scenes and the networked soldier that links them. BuildStart shows a status label,
 * adds the MultiplayerManager and registers the soldier template; BuildFloor registers the same
 * template, lays out floor, camera, spawn points and pillars, and hands template and points to
 * SpawnPlayers. The template runs BuildSoldier for each soldier, which looks up the scene's main
 * camera by name, so that camera has to exist before a soldier is built.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.ConnectionTest;

namespace Overrun.Game.Content.ConnectionTest;

/// <summary>
/// The early connection test: "ConnectionTest" connects and enters the room "Arena1"; the room
/// then loads "Floor layout", where every client's soldier stands on a floor with four spawn points
/// and walks with the named axes (WASD, arrows, the left stick).
/// </summary>
public static class ConnectionTestScenes
{
    public const string StartScene = "ConnectionTest";

    public static SceneDefinition Start => new(StartScene, BuildStart);

    /// <summary>
    /// Takes its name from MultiplayerManager's constant rather than a second literal, so the
    /// registered name and the manager's cannot drift apart.
    /// </summary>
    public static SceneDefinition Floor => new(MultiplayerManager.TestScene, BuildFloor);

    /// <summary>The networked soldier: moved by its owner, seen moving and animating everywhere else.</summary>
    public static readonly Template Character = new("TestCharacter", root => BuildSoldier(root, TeamUniforms.TeamA));

    /// <summary>
    /// Builds a networked soldier under <paramref name="root"/>: the owner's copy walks with the named
    /// axes and steers the scene's camera pivot, every copy shows its owner's name above its head.
    /// </summary>
    public static void BuildSoldier(SceneObject root, Color uniform)
    {
        root.Layer = GameLayers.Player;
        // The centre sits at half the height, 0.9 of 1.8, which puts the bottom of the capsule at
        // the root's origin, at the feet.
        var mover = root.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // A child of the root, 10 units ahead at height 1.5, so the aim point turns and moves with
        // the soldier without code of its own.
        var aim = root.CreateChild("AimTarget").Transform;
        aim.LocalPosition = new Vector3(0, 1.5f, 10);
        var rig = PlayerCharacter.Build(root, aim, uniform, alternativeController: true);
        root.AddComponent<NetworkView>();
        var animator = rig.Animator;
        // The getter and setter are bound to this rig's animator, so the rig must be built first.
        // The three names must match the animator's parameters, or those states are not carried
        // across.
        root.AddComponent(new NetworkTransformSync
        {
            boolParameters = ["IsWalking", "IsRunning", "IsJumping"],
            getBool = animator.GetBool,
            setBool = animator.SetBool,
        });
        // Looked up once, while building. Without an object named "Main Camera" the soldier's own
        // transform stands in, so the controller still gets a reference to steer by.
        var camera = root.Engine.Find("Main Camera")?.Transform ?? root.Transform;
        var controller = root.AddComponent(new PlayerController2 { playerCamera = camera, controller = mover, animator = animator, turningPeriod = 0.12f });
        // Only the controller and the mover are listed as the owner's; the name tag is left out
        // because every copy shows it.
        root.AddComponent(new OwnerControls { ownerOnly = [controller, mover] });
        root.AddComponent(new PlayerNameTag());
    }

    private static void BuildStart(Scene scene)
    {
        Lighting(scene);
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera());
        var canvas = Ui.CreateCanvas(scene, "Status");
        var label = Ui.CreateLabel(canvas.Transform, "Connecting", "Connecting to the room service…", new Vector2(1400, 200), UiStyle.HeadingFontSize, TextAlign.Center);
        label.Wrap = true;
        label.Rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 200));
        // The label's starting text is handed over as the waiting text, so the wording is written
        // in one place.
        canvas.SceneObject.AddComponent(new ConnectionStatusLabel { label = label, waitingText = label.Text });
        scene.CreateObject("MultiplayerManager").AddComponent<MultiplayerManager>();
        scene.Engine.Module<NetworkClientModule>().RegisterTemplate(Character);
    }

    private static void BuildFloor(Scene scene)
    {
        Lighting(scene);
        scene.Engine.Module<NetworkClientModule>().RegisterTemplate(Character);
        var floor = scene.CreateObject("Floor");
        floor.Layer = GameLayers.Ground;
        // The box is 0.5 thick and centred at -0.25, which puts its top exactly at height 0. The
        // collider below repeats the same numbers and must change with them, or soldiers would
        // stand above or below the visible floor.
        floor.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().AddBox(new Vector3(0, -0.25f, 0), new Vector3(30, 0.5f, 30), Palette.Stone).Build("floor"), IsStatic = true });
        floor.AddComponent(new BoxCollider { Center = new Vector3(0, -0.25f, 0), Size = new Vector3(30, 0.5f, 30) });

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera());
        cameraObject.AddComponent(new CameraBrain());
        var pivot = scene.CreateObject("CameraPivot").AddComponent(new OrbitPivot());
        pivot.Transform.Position = new Vector3(0, 1.6f, 0);
        // The camera follows the pivot and not a soldier: with the pivot at height 1.6, the offset
        // starts it at height 2.1, 5 units behind.
        scene.CreateObject("FollowCamera").AddComponent(new VirtualCamera { Follow = pivot.Transform, FollowOffset = new Vector3(0, 0.5f, -5) });

        var points = new Transform[4];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = scene.CreateObject("SpawnPoint" + (i + 1)).Transform;
            // Gives x of -4.5, -1.5, 1.5 and 4.5, a row centred on the origin. The lift of 0.05
            // keeps the thin marker discs clear of the floor's surface.
            points[i].Position = new Vector3(-4.5f + i * 3, 0.05f, 0);
            points[i].SceneObject.AddComponent(new MeshRenderer { Mesh = Marker, Lit = false, CastShadows = false });
        }
        foreach (var (x, z) in new[] { (-9f, 8f), (9f, 8f), (-9f, -8f), (9f, -8f) })
        {
            var pillar = scene.CreateObject("Pillar");
            // Pillars are 3 high around their centre, so 1.5 stands them on the floor. Mesh and
            // collider use the same size and have to stay equal.
            pillar.Transform.Position = new Vector3(x, 1.5f, z);
            pillar.AddComponent(new MeshRenderer { Mesh = PillarMesh, IsStatic = true });
            pillar.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 1) });
        }
        scene.CreateObject("SpawnPlayers").AddComponent(new SpawnPlayers { character = Character, spawnPoints = points });
        var canvas = Ui.CreateCanvas(scene, "Status");
        var status = Ui.CreateLabel(canvas.Transform, "Problem", "", new Vector2(1600, 120), UiStyle.BodyFontSize, TextAlign.Center);
        status.Wrap = true;
        status.Shadow = true;
        status.Rect.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1600, 120), new Vector2(0.5f, 1f));
        // Starts with an empty label and no waiting text, unlike the start scene, so nothing
        // covers the view at first.
        canvas.SceneObject.AddComponent(new ConnectionStatusLabel { label = status });
        scene.CreateObject("SyncingManager").AddComponent<SyncingManager>();
    }

    /// <summary>
    /// Static meshes are built once and shared by all four markers, and likewise by the pillars,
    /// even when the scene is built again.
    /// </summary>
    private static readonly Mesh Marker = new MeshBuilder().AddCylinder(Vector3.Zero, 0.6f, 0.02f, Color.FromHex("#E8A33A"), 20).Build("spawn-marker");
    private static readonly Mesh PillarMesh = MeshBuilder.Box(new Vector3(1, 3, 1), Palette.Walls[1]);

    private static void Lighting(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 20, 0);
        sun.AddComponent(new Light());
        scene.CreateObject("Lighting").AddComponent(new SceneLighting());
    }
}

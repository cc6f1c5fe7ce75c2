/*
 * Builds a small self-contained scene for trying out two character controllers side by side. Build
 * sets up light, fog and the yard, then the camera with its orbit pivot, the HUD and two soldiers,
 * and last the switch and the pause menu, which need those objects. The pivot ties the parts
 * together: the virtual camera follows it, and the switch and the menu both hold it. BuildYard
 * makes the surroundings from code, with Static placing each mesh and the caller adding a collider
 * where one is wanted.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Scripts;

namespace Overrun.Game.Content.Practice;

/// <summary>
/// "Practice": a fenced yard with two soldiers, one on each stand-alone controller. Tab switches
/// between them; the mouse circles the camera.
/// </summary>
public static class PracticeScene
{
    public const string Name = "Practice";

    public static SceneDefinition Definition => new(Name, Build);

    private static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52, 30, 0);
        sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.85f) });
        // Seen from the middle of the yard, the centres of the hills, 80 to 105 away, lie inside
        // the fog range, so the hills are hazed but not swallowed.
        scene.CreateObject("Lighting").AddComponent(new SceneLighting
        {
            Ambient = new Color(0.42f, 0.45f, 0.54f),
            GroundAmbient = new Color(0.3f, 0.3f, 0.24f),
            FogStart = 30,
            FogEnd = 130,
        });
        BuildYard(scene);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera());
        cameraObject.AddComponent(new CameraBrain());
        var pivot = scene.CreateObject("CameraPivot").AddComponent(new OrbitPivot());
        // The camera sits 4.5 behind the pivot and 0.4 above it, so turning the pivot swings the
        // view round.
        scene.CreateObject("PracticeCamera").AddComponent(new VirtualCamera { Follow = pivot.Transform, FollowOffset = new Vector3(0, 0.4f, -4.5f) });
        // One point serves both the first soldier's rig and his controller, so the rig aims
        // wherever the controller puts it.
        var aimPos = scene.CreateObject("AimPos").Transform;

        var hud = Ui.CreateCanvas(scene, "HUD");
        // The first soldier's health, read like the town's: a caption and the number on one panel.
        var healthPanel = Ui.CreatePanel(hud.Transform, "HealthPanel", new Vector2(260, 84));
        // Offsets run right and up from the anchor: 40 lifts the panel off the bottom edge, while
        // the hint below uses -30 to hang from the top.
        healthPanel.Rect.SetAnchored(new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 84), new Vector2(0, 0));
        var caption = Ui.CreateLabel(healthPanel.Transform, "HealthCaption", "HEALTH", new Vector2(110, 30), 22);
        caption.Color = UiStyle.TextDim;
        caption.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 30), new Vector2(0, 0.5f));
        var health = Ui.CreateLabel(healthPanel.Transform, "Health", "120", new Vector2(120, 56), 46, TextAlign.Right);
        health.Rect.SetAnchored(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 56), new Vector2(1, 0.5f));
        var hint = Ui.CreateLabel(hud.Transform, "Hint", "Tab: switch controller    Esc: menu", new Vector2(900, 40), 26);
        hint.Shadow = true;
        hint.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 40), new Vector2(0.5f, 1));
        // The keyboard text is read back from the label, so its wording is written once; the label
        // must have its text before this line.
        hint.SceneObject.AddComponent(new Scripts.Menu.ControlHints { label = hint, keyboardText = hint.Text, gamepadText = "Select: switch controller    Start: menu" });

        // The two wear the match's home and away uniforms, so the yard shows them side by side.
        var first = Soldier(scene, "Soldier", new Vector3(-2, 0, 0), aimPos, TeamUniforms.TeamA);
        var firstController = first.root.AddComponent(new PlayerController
        {
            textHealth = health,
            playerCamera = cameraObject.Transform,
            controller = first.mover,
            groundYoffset = -0.2f,
            groundMask = GameLayers.GroundMask,
            turningPeriod = 0.12f,
            animator = first.animator,
            aimPos = aimPos,
            aimMask = GameLayers.AimMask,
        });
        // The second controller does not aim: the scout's rifle points at a spot ahead of him, wherever he turns.
        var scoutAim = scene.CreateObject("ScoutAimPos").Transform;
        // The rig needs its aim point when it is built, but the point's parent is the soldier that
        // this call makes. So the point is created first and attached afterwards.
        var second = Soldier(scene, "Scout", new Vector3(2, 0, 0), scoutAim, TeamUniforms.TeamB);
        scoutAim.SetParent(second.root.Transform);
        // Set after the parenting, so it counts from the scout: he starts at (2, 0, 0) unturned,
        // which puts the point at (2, 1.4, 12) in the world.
        scoutAim.LocalPosition = new Vector3(0, 1.4f, 12f);
        var secondController = second.root.AddComponent(new PlayerController2
        {
            playerCamera = cameraObject.Transform,
            controller = second.mover,
            turningPeriod = 0.12f,
            animator = second.animator,
        });
        // Comes after both soldiers because it holds both controllers, and before the menu, which
        // takes the switch.
        var controllerSwitch = scene.CreateObject("ControllerSwitch").AddComponent(new ControllerSwitch { first = firstController, second = secondController, pivot = pivot });
        Menu.PauseBuilder.Build(scene, null, controllerSwitch, pivot);
    }

    /// <summary>
    /// The yard: a packed-earth square inside a rail fence, two wooden ramps, a row of crates, sandbag
    /// walls and target boards, with meadows, firs and hills beyond. Whatever stands in the way has a collider.
    /// </summary>
    private static void BuildYard(Scene scene)
    {
        var props = Levels.PropMeshes.Instance;
        // The grass box is 1 thick and centred at -0.5, so its top is at height 0. The two dirt
        // planes lie at 0.01 and 0.015, since surfaces at equal height would flicker through each
        // other.
        var ground = new MeshBuilder()
            .AddBox(new Vector3(0, -0.5f, 0), new Vector3(240, 1, 240), Palette.Grass)
            .AddPlane(new Vector3(0, 0.01f, 0), new Vector2(34, 34), Palette.Dirt * 1.15f)
            .AddPlane(new Vector3(0, 0.015f, -12), new Vector2(26, 5), Palette.Dirt);
        // The ground shades nothing, so it stays out of the shadow map.
        var yard = Static(scene, "Ground", ground.Build("yard"), Vector3.Zero, 0, GameLayers.Ground);
        yard.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Matches the grass box, so characters walk at height 0 and the dirt planes are only
        // visual.
        yard.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(240, 1, 240) });

        var rampMesh = new MeshBuilder().AddBeveledBox(Vector3.Zero, new Vector3(4, 0.3f, 6), 0.04f, Palette.WoodLight)
            .AddBox(new Vector3(-1.9f, 0.16f, 0), new Vector3(0.12f, 0.04f, 6f), Palette.WoodDark).AddBox(new Vector3(1.9f, 0.16f, 0), new Vector3(0.12f, 0.04f, 6f), Palette.WoodDark)
            .BakeOcclusion(0.3f, 0.4f).Build("ramp");
        // Each height is about 3 × sin(pitch), 3 being half the ramp's length, which brings the
        // low end to the ground. For 12 degrees that is 0.62 against 0.6, so the middle of the
        // slab runs from about -0.02 to 1.22. Changing a pitch means changing its height too.
        foreach (var (pos, pitch) in new[] { (new Vector3(-6, 0.6f, 6), -12f), (new Vector3(6, 0.4f, -6), 8f) })
        {
            var ramp = scene.CreateObject("Ramp");
            ramp.Layer = GameLayers.Ground;
            ramp.Transform.Position = pos;
            ramp.Transform.EulerAngles = new Vector3(pitch, 0, 0);
            ramp.AddComponent(new MeshRenderer { Mesh = rampMesh, IsStatic = true });
            ramp.AddComponent(new BoxCollider { Size = new Vector3(4, 0.3f, 6) });
        }
        // The crates stand 3.2 apart from x = -8 to x = 8, each turned 11 degrees more than the
        // last. At height 0.5 the unit collider rests on the ground.
        for (int i = 0; i < 6; i++)
            Static(scene, "Crate", props.Crate, new Vector3(-8 + i * 3.2f, 0.5f, -12), i * 11f).AddComponent(new BoxCollider { Size = Vector3.One });

        var sandbags = new MeshBuilder();
        // Rows hold 5, 5 and 4 bags. The middle row is shifted by 0.3, half a bag's spacing, so
        // its bags lie over the joints below. Rows rise by 0.24 while a bag is 0.28 high, so they
        // sink into each other slightly. The tint cycles through 0.92, 0.96 and 1.00 to tell
        // neighbours apart.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5 - (row == 2 ? 1 : 0); i++)
                sandbags.AddEllipsoid(new Vector3(-1.2f + i * 0.6f + (row % 2) * 0.3f, 0.14f + row * 0.24f, 0), new Vector3(0.32f, 0.14f, 0.24f), Palette.Sandbag * (0.92f + 0.04f * ((i + row) % 3)), 8);
        var sandbagMesh = sandbags.BakeOcclusion(0.3f, 0.5f, groundHeight: 0f).Build("sandbags");
        // The collider reaches from the ground to 0.8, just over the top row, which ends at 0.62 +
        // 0.14 = 0.76. It turns with the object, so the yaw of 90 needs no second shape.
        foreach (var (at, yaw) in new[] { (new Vector3(-10, 0, 2), 90f), (new Vector3(10, 0, 1), 90f), (new Vector3(0, 0, 11), 0f) })
            Static(scene, "Sandbags", sandbagMesh, at, yaw).AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(3f, 0.8f, 0.5f) });

        // The board's front is at z = 0.03 and the three discs are centred at 0.035, 0.045 and
        // 0.055, so each smaller disc stands 0.01 proud of the larger one and stays visible. The
        // quarter turn about X makes the discs face along z.
        var target = new MeshBuilder()
            .AddBeveledBox(new Vector3(-0.4f, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), 0.02f, Palette.WoodDark)
            .AddBeveledBox(new Vector3(0.4f, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), 0.02f, Palette.WoodDark)
            .AddBeveledBox(new Vector3(0, 1.5f, 0), new Vector3(1.1f, 1.1f, 0.06f), 0.02f, Palette.Trim)
            .AddCylinder(new Vector3(0, 1.5f, 0.035f), 0.4f, 0.02f, Palette.BarrierRed, 16, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
            .AddCylinder(new Vector3(0, 1.5f, 0.045f), 0.26f, 0.02f, Palette.Trim, 16, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
            .AddCylinder(new Vector3(0, 1.5f, 0.055f), 0.12f, 0.02f, Palette.BarrierRed, 16, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
            .BakeOcclusion(0.3f, 0.4f, groundHeight: 0f).Build("target");
        // The painted side is +z, so the targets at z = 16 are turned by 180 degrees to face the
        // yard.
        for (int i = 0; i < 4; i++)
            Static(scene, "Target", target, new Vector3(-6 + i * 4, 0, 16), 180).AddComponent(new BoxCollider { Center = new Vector3(0, 1.05f, 0), Size = new Vector3(1.1f, 2.1f, 0.2f) });

        // The rail fence round the yard, solid all round.
        const float half = 18f;
        var fence = new MeshBuilder();
        // One walk along d sets a post on all four sides at once, every 2.4 units from the corner
        // at -18.
        for (float d = -half; d <= half; d += 2.4f)
            foreach (var p in new[] { new Vector3(d, 0.6f, half), new Vector3(d, 0.6f, -half), new Vector3(half, 0.6f, d), new Vector3(-half, 0.6f, d) })
                fence.AddBox(p, new Vector3(0.14f, 1.2f, 0.14f), Palette.WoodDark);
        // Two rails per side, each a single box of the full 36 units, both below the post tops at
        // 1.2.
        foreach (float y in new[] { 0.45f, 0.9f })
        {
            fence.AddBox(new Vector3(0, y, half), new Vector3(half * 2, 0.1f, 0.06f), Palette.WoodLight).AddBox(new Vector3(0, y, -half), new Vector3(half * 2, 0.1f, 0.06f), Palette.WoodLight);
            fence.AddBox(new Vector3(half, y, 0), new Vector3(0.06f, 0.1f, half * 2), Palette.WoodLight).AddBox(new Vector3(-half, y, 0), new Vector3(0.06f, 0.1f, half * 2), Palette.WoodLight);
        }
        var fenceObject = Static(scene, "Fence", fence.BakeOcclusion(0.25f, 0.45f, groundHeight: 0f).Build("yard-fence"), Vector3.Zero, 0, GameLayers.Default);
        // The fence is one mesh on one object, so its four walls are four colliders there. Each is
        // as high as the posts and closes the gaps between the rails.
        foreach (var (center, size) in new[] { (new Vector3(0, 0.6f, half), new Vector3(half * 2, 1.2f, 0.2f)), (new Vector3(0, 0.6f, -half), new Vector3(half * 2, 1.2f, 0.2f)),
                     (new Vector3(half, 0.6f, 0), new Vector3(0.2f, 1.2f, half * 2)), (new Vector3(-half, 0.6f, 0), new Vector3(0.2f, 1.2f, half * 2)) })
            fenceObject.AddComponent(new BoxCollider { Center = center, Size = size });

        // The fixed seed gives the same landscape on every load. Firs and hills draw from this one
        // sequence, so adding, removing or reordering a draw moves whatever is drawn after it.
        var random = new GameRandom(5);
        for (int i = 0; i < 60; i++)
        {
            // Angle and distance pick a spot in a ring round the centre, with angle 0 towards +z.
            // Firs and hills get no collider.
            float angle = random.Range(0f, MathF.Tau), distance = random.Range(24f, 45f);
            var fir = Static(scene, "Fir", props.Fir, new Vector3(MathF.Sin(angle) * distance, 0, MathF.Cos(angle) * distance), random.Range(0f, 360f), GameLayers.Default);
            float scale = random.Range(0.8f, 1.3f);
            fir.Transform.LocalScale = new Vector3(scale);
        }
        for (int i = 0; i < 10; i++)
        {
            // The hills stand evenly, 36 degrees apart, and only their distance is random. Using
            // the angle as yaw too turns each hill the same way relative to the centre.
            float angle = i * MathF.Tau / 10, distance = random.Range(80f, 105f);
            var hill = Static(scene, "Hill", props.Hill, new Vector3(MathF.Sin(angle) * distance, 0, MathF.Cos(angle) * distance), angle * Rotations.Rad2Deg, GameLayers.Default);
            hill.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>
    /// Places a mesh that is not meant to move, with yaw in degrees. It adds no collider; the
    /// object is returned so that the caller can add one that fits.
    /// </summary>
    private static SceneObject Static(Scene scene, string name, Mesh mesh, Vector3 at, float yaw, int layer = GameLayers.Props)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, IsStatic = true });
        return obj;
    }

    /// <summary>
    /// Makes a soldier without a controller and returns what a controller needs. The aim point must
    /// already exist, because the rig is built on it. The capsule repeats the sizes of
    /// PlayerBuilder's constants as plain numbers, so a change there does not reach these soldiers;
    /// the centre must stay at half the height to keep the feet at the origin.
    /// </summary>
    private static (SceneObject root, CharacterMover mover, Animator animator) Soldier(Scene scene, string name, Vector3 at, Transform aimPos, Color uniform)
    {
        var root = scene.CreateObject(name);
        root.Layer = GameLayers.Player;
        root.Transform.Position = at;
        var mover = root.AddComponent(new CharacterMover { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var rig = PlayerCharacter.Build(root, aimPos, uniform, alternativeController: true);
        return (root, mover, rig.Animator);
    }
}

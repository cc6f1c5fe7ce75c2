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
        sun.Transform.EulerAngles = new Vector3(55, 30, 0);
        sun.AddComponent(new Light());
        scene.CreateObject("Lighting").AddComponent(new SceneLighting { FogStart = 40, FogEnd = 140 });

        var ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Palette.Grass).Build("yard"), IsStatic = true });
        ground.AddComponent(new BoxCollider { Center = new Vector3(0, -0.5f, 0), Size = new Vector3(40, 1, 40) });
        var rampMesh = MeshBuilder.Box(new Vector3(4, 0.3f, 6), Palette.WoodLight);
        foreach (var (pos, pitch) in new[] { (new Vector3(-6, 0.6f, 6), -12f), (new Vector3(6, 0.4f, -6), 8f) })
        {
            var ramp = scene.CreateObject("Ramp");
            ramp.Layer = GameLayers.Ground;
            ramp.Transform.Position = pos;
            ramp.Transform.EulerAngles = new Vector3(pitch, 0, 0);
            ramp.AddComponent(new MeshRenderer { Mesh = rampMesh, IsStatic = true });
            ramp.AddComponent(new BoxCollider { Size = new Vector3(4, 0.3f, 6) });
        }
        for (int i = 0; i < 6; i++)
        {
            var crate = scene.CreateObject("Crate");
            crate.Transform.Position = new Vector3(-8 + i * 3.2f, 0.5f, -12);
            crate.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(Vector3.One, Palette.WoodLight), IsStatic = true });
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
        }

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera());
        cameraObject.AddComponent(new CameraBrain());
        var pivot = scene.CreateObject("CameraPivot").AddComponent(new OrbitPivot());
        scene.CreateObject("PracticeCamera").AddComponent(new VirtualCamera { Follow = pivot.Transform, FollowOffset = new Vector3(0, 0.4f, -4.5f) });
        var aimPos = scene.CreateObject("AimPos").Transform;

        var hud = Ui.CreateCanvas(scene, "HUD");
        // The first soldier's health, read like the town's: a caption and the number on one panel.
        var healthPanel = Ui.CreatePanel(hud.Transform, "HealthPanel", new Vector2(260, 84));
        healthPanel.Rect.SetAnchored(new Vector2(0, 0), new Vector2(40, 40), new Vector2(260, 84), new Vector2(0, 0));
        var caption = Ui.CreateLabel(healthPanel.Transform, "HealthCaption", "HEALTH", new Vector2(110, 30), 22);
        caption.Color = UiStyle.TextDim;
        caption.Rect.SetAnchored(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(110, 30), new Vector2(0, 0.5f));
        var health = Ui.CreateLabel(healthPanel.Transform, "Health", "120", new Vector2(120, 56), 46, TextAlign.Right);
        health.Rect.SetAnchored(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 56), new Vector2(1, 0.5f));
        var hint = Ui.CreateLabel(hud.Transform, "Hint", "Tab: switch controller    Esc: menu", new Vector2(900, 40), 26);
        hint.Shadow = true;
        hint.Rect.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 40), new Vector2(0.5f, 1));

        var first = Soldier(scene, "Soldier", new Vector3(-2, 0, 0), aimPos, TeamUniforms.Soldier);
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
        var second = Soldier(scene, "Scout", new Vector3(2, 0, 0), aimPos, Color.FromHex("#5B6B3A"));
        var secondController = second.root.AddComponent(new PlayerController2
        {
            playerCamera = cameraObject.Transform,
            controller = second.mover,
            turningPeriod = 0.12f,
            animator = second.animator,
        });
        var controllerSwitch = scene.CreateObject("ControllerSwitch").AddComponent(new ControllerSwitch { first = firstController, second = secondController, pivot = pivot });
        Menu.PauseBuilder.Build(scene, null, controllerSwitch, pivot);
    }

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

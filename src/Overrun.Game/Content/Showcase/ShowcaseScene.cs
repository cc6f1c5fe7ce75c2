/*
 * Fills a scene with a street for looking at the renderer. Build places the fixed scenery by
 * arithmetic, scatters crates with the engine's random generator, then adds walkers, light,
 * particle effects and finally the camera that the user flies. Static makes the unmoving pieces,
 * while AddWalker builds a jointed figure from nested parts and hands its limb roots to a Walker
 * component. The camera's own control fires the muzzle and impact effects, so both are created
 * here and assigned to it.
 */
using System.Globalization;
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Showcase;

/// <summary>
/// A small street to show the renderer until the levels exist: ground and road, two rows of houses
/// behind fences, stacks of crates, trees, twenty walking figures, a sun with shadows, fog, dust
/// and sparks, and a free camera.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static SceneDefinition Definition => new(Name, Build);

    private static void Build(Scene scene)
    {
        // This is the engine's generator, not one made for the scene, so the crate layout depends
        // on what was drawn from it before. The log line at the end reports the result.
        var random = scene.Engine.Random;
        Static(scene, "Ground", ShowcaseModels.Ground, Vector3.Zero);
        // The slab is 0.04 thick, so a centre at 0.02 rests it on the ground with its surface just
        // above the grass.
        Static(scene, "Street", ShowcaseModels.Street, new Vector3(0, 0.02f, 20));

        Color[] walls = [ShowcaseModels.Plaster, Color.FromHex("#C9B79C"), Color.FromHex("#B7C4C9"), Color.FromHex("#D9C08C")];
        for (int i = 0; i < 10; i++)
        {
            // Even houses go left and odd ones right, and i / 2 is a whole-number division, so
            // houses 0 and 1 face each other at z = -8, the next pair at z = 5. Height also
            // follows i % 2, which makes the left row 3.2 high and the right row 5.8.
            float side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * 12f, 0, -8f + (i / 2) * 13f);
            var size = new Vector3(8f + (i % 3), 3.2f + (i % 2) * 2.6f, 7f);
            // The door side (the parts' −Z) faces the street.
            var facing = Rotations.FromEuler(0, side * 90f, 0);
            int n = 0;
            // A part's offset is turned by the house's rotation before the house position is
            // added, and the part gets the same rotation. Without both, doors and windows would
            // come away from the walls.
            foreach (var (mesh, position) in ShowcaseModels.HouseParts(size, walls[i % walls.Length]))
                Static(scene, $"House{i}.{n++}", mesh, at + Vector3.Transform(position, facing), facing);
        }

        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 36; k++)
            {
                // Posts stand 2 apart. Each rail is 2 long, turned to run along z and centred 1
                // further on, so it reaches exactly to the next post's place.
                var post = new Vector3(side * 6.5f, 0.55f, -12f + k * 2f);
                Static(scene, "FencePost", ShowcaseModels.FencePost, post);
                Static(scene, "FenceRail", ShowcaseModels.FenceRail, post + new Vector3(0, 0.2f, 1f), Rotations.FromEuler(0, 90, 0));
                Static(scene, "FenceRail", ShowcaseModels.FenceRail, post + new Vector3(0, -0.2f, 1f), Rotations.FromEuler(0, 90, 0));
            }

        int crates = 0;
        Vector3 firstCrate = default;
        for (int stack = 0; stack < 40; stack++)
        {
            float x = random.Range(-5f, 5f), z = random.Range(-10f, 60f);
            // Keeps a lane 2.5 wide on each side of the middle free of stack centres for z below
            // 20, where the camera starts. A stack at x = 1 moves to 3.5. Zero counts as positive,
            // because its sign would be 0 and leave it in the lane.
            if (MathF.Abs(x) < 2.5f && z < 20f) x += MathF.Sign(x == 0 ? 1 : x) * 2.5f;
            int height = random.Range(1, 4);
            for (int h = 0; h < height; h++)
            {
                var at = new Vector3(x, 0.5f + h, z);
                if (crates == 0) firstCrate = at;
                // Each crate draws its own yaw, so those in a stack sit at different angles. The
                // draw also shifts the numbers used for later stacks.
                Static(scene, "Crate", ShowcaseModels.Crate, at, Rotations.FromEuler(0, random.Range(0f, 90f), 0));
                crates++;
            }
        }

        // At x = 20 and -20 the trees stand behind the houses. The crown's lowest point is 1.8 and
        // the trunk ends at 2.4, so the two overlap.
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((i % 2 == 0 ? -1 : 1) * 20f, 0, -10f + i * 6f);
            Static(scene, "TreeTrunk", ShowcaseModels.TreeTrunk, at + new Vector3(0, 1.2f, 0));
            Static(scene, "TreeCrown", ShowcaseModels.TreeCrown, at + new Vector3(0, 3.3f, 0));
        }

        for (int i = 0; i < 20; i++) AddWalker(scene, i);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(48f, -35f, 0);
        sun.AddComponent<Light>().Intensity = 0.95f;
        scene.CreateObject("Lighting").AddComponent<SceneLighting>();

        for (int i = 0; i < 3; i++)
        {
            var dust = scene.CreateObject("Dust");
            dust.Transform.SetPositionAndRotation(new Vector3(-2f + i * 2f, 0.1f, 4f + i * 9f), Rotations.FromEuler(-90f, 0, 0));
            ParticlePresets.Dust(dust.AddComponent<ParticleEffect>()).PlayOnAwake = true;
        }
        var fountain = scene.CreateObject("Sparks");
        fountain.Transform.SetPositionAndRotation(new Vector3(3f, 0.6f, 4f), Rotations.FromEuler(-80f, 0, 0));
        ParticlePresets.Sparks(fountain.AddComponent<ParticleEffect>());
        fountain.AddComponent<SparkFountain>();
        var bleeding = scene.CreateObject("Blood");
        bleeding.Transform.SetPositionAndRotation(new Vector3(-3f, 1.4f, 6f), Rotations.FromEuler(-60f, 0, 0));
        ParticlePresets.Blood(bleeding.AddComponent<ParticleEffect>());
        bleeding.AddComponent<SparkFountain>().Period = 1.3f;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // ShowcaseCamera copies the transform's angles when it starts, so this rotation is the
        // opening view and the base for later turning.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 4.5f, -9f), Rotations.FromEuler(14f, 0, 0));
        camera.AddComponent<Camera>().FarClip = 250f;
        // ShowcaseCamera looks for the AudioSource on its own object when it fires; without one
        // here the shot would be silent.
        camera.AddComponent<AudioSource>();
        var control = camera.AddComponent<ShowcaseCamera>();
        // The muzzle is a child and so moves with the camera. The impact effect below is not,
        // because each shot places it in the world where it lands.
        var muzzle = camera.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0.35f, -0.3f, 0.9f);
        control.Muzzle = ParticlePresets.MuzzleFlame(muzzle.AddComponent<ParticleEffect>());
        var impact = scene.CreateObject("Impact");
        control.Impact = ParticlePresets.Sparks(impact.AddComponent<ParticleEffect>());

        scene.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Showcase: {crates} crates, the first at ({firstCrate.X:0.00}, {firstCrate.Z:0.00})"));
    }

    private static void AddWalker(Scene scene, int index)
    {
        var root = scene.CreateObject("Walker");
        var walker = root.AddComponent<Walker>();
        walker.Center = new Vector3(0, 0, 12f);
        // Radius repeats every 4 walkers (3 to 6.3) and speed every 3 (1.1 to 1.6), so a pairing
        // returns only after 12. The start angle keeps walkers 0 and 12 apart.
        walker.Radius = 3f + (index % 4) * 1.1f;
        walker.Angle = index * 0.9f;
        walker.Speed = 1.1f + (index % 3) * 0.25f;
        // Positions are relative to the parent part, so moving a joint carries everything below
        // it. Unlike Static, this leaves the renderer unmarked as static, since the parts move.
        SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at)
        {
            var part = parent.CreateChild(name);
            part.Transform.LocalPosition = at;
            part.AddComponent<MeshRenderer>().Mesh = mesh;
            return part;
        }
        var pelvis = Part(root, "Pelvis", ShowcaseModels.Pelvis, new Vector3(0, 0.95f, 0));
        var torso = Part(pelvis, "Torso", ShowcaseModels.Torso, new Vector3(0, 0.42f, 0));
        Part(torso, "Head", ShowcaseModels.Head, new Vector3(0, 0.46f, 0));
        // Returns only the shoulder joint. The walker gets that one transform, and the forearm,
        // with its fixed bend of 35 degrees, and the hand follow as children. Leg does the same
        // from the hip.
        Transform Arm(float side)
        {
            var upper = Part(torso, "UpperArm", ShowcaseModels.UpperArm, new Vector3(side * 0.33f, 0.25f, 0));
            var fore = Part(upper, "Forearm", ShowcaseModels.Forearm, new Vector3(0, -0.32f, 0));
            fore.Transform.LocalEulerAngles = new Vector3(-35f, 0, 0);
            Part(fore, "Hand", ShowcaseModels.Hand, new Vector3(0, -0.33f, 0));
            return upper.Transform;
        }
        Transform Leg(float side)
        {
            var thigh = Part(pelvis, "Thigh", ShowcaseModels.Thigh, new Vector3(side * 0.12f, -0.08f, 0));
            var shin = Part(thigh, "Shin", ShowcaseModels.Shin, new Vector3(0, -0.42f, 0));
            Part(shin, "Foot", ShowcaseModels.Foot, new Vector3(0, -0.42f, 0.06f));
            return thigh.Transform;
        }
        walker.LeftArm = Arm(-1);
        walker.RightArm = Arm(1);
        walker.LeftLeg = Leg(-1);
        walker.RightLeg = Leg(1);
    }

    /// <summary>
    /// The rotation is nullable because a default Quaternion is all zeros, which is not a valid
    /// rotation; leaving it out gives the identity.
    /// </summary>
    private static void Static(Scene scene, string name, Mesh mesh, Vector3 position, Quaternion? rotation = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.IsStatic = true;
    }
}

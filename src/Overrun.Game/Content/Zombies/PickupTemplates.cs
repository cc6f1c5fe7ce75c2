/*
 * Builds each crate's mesh once in a static initialiser, and every pickup made from it shares that
 * mesh. Both templates pass their object through Pickup for layer, trigger and renderer, then add
 * the component that acts on touch. Crate stops before that last step, so its caller must add the
 * behaviour.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;

namespace Overrun.Game.Content.Zombies;

/// <summary>The health and ammunition pickups: small crates that read at a glance, on a trigger the player walks into.</summary>
public static class PickupTemplates
{
    /// <summary>
    /// The colours must stay above the meshes: static fields initialise in textual order, so a mesh
    /// built earlier would take default colours.
    /// </summary>
    private static readonly Color Medical = Color.FromHex("#E8E4DA");
    private static readonly Color MedicalCross = Color.FromHex("#C62828");
    private static readonly Color AmmoGreen = Color.FromHex("#4B5A2A");
    private static readonly Color Brass = Color.FromHex("#D4A437");

    /// <summary>
    /// The body's front face lies at z 0.175 and its top at y 0.4; the cross bars start there and
    /// stand 0.01 and 0.02 proud, which keeps them visible.
    /// </summary>
    private static readonly Mesh HealthMesh = new MeshBuilder()
        .AddBox(new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.35f), Medical)
        .AddBox(new Vector3(0, 0.2f, 0.18f), new Vector3(0.28f, 0.08f, 0.01f), MedicalCross)
        .AddBox(new Vector3(0, 0.2f, 0.18f), new Vector3(0.08f, 0.28f, 0.01f), MedicalCross)
        .AddBox(new Vector3(0, 0.41f, 0), new Vector3(0.08f, 0.02f, 0.28f), MedicalCross)
        .AddBox(new Vector3(0, 0.41f, 0), new Vector3(0.28f, 0.02f, 0.08f), MedicalCross)
        .Build("health-pickup");

    private static readonly Mesh AmmoMesh = BuildAmmoMesh();

    public static readonly Template Health = new("HealthPickup", obj => Pickup(obj, HealthMesh).AddComponent<HealthPickup>());

    public static readonly Template Ammo = new("AmmoPickup", obj => Pickup(obj, AmmoMesh).AddComponent<AmmoPickup>());

    /// <summary>The crate of a health or ammunition pickup with its trigger, for a pickup that keeps rules of its own.</summary>
    public static SceneObject Crate(SceneObject obj, bool health) => Pickup(obj, health ? HealthMesh : AmmoMesh);

    private static SceneObject Pickup(SceneObject obj, Mesh mesh)
    {
        obj.Layer = GameLayers.Pickups;
        // Reaches from 0.2 below the object's origin to 1.2 above it, wider than the crate.
        obj.AddComponent(new SphereCollider { Radius = 0.7f, Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        obj.AddComponent(new MeshRenderer { Mesh = mesh });
        return obj;
    }

    private static Mesh BuildAmmoMesh()
    {
        var b = new MeshBuilder().AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.55f, 0.3f, 0.3f), AmmoGreen);
        // Five rounds at x -0.2 to 0.2, their lower ends sunk 0.01 into the crate's top at 0.3.
        for (int i = 0; i < 5; i++)
            b.AddCylinder(new Vector3(-0.2f + i * 0.1f, 0.36f, 0), 0.025f, 0.14f, Brass, 6);
        b.AddBox(new Vector3(0, 0.16f, 0.151f), new Vector3(0.3f, 0.08f, 0.005f), Brass);
        return b.Build("ammo-pickup");
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The main camera is the first
/// active camera tagged "MainCamera". Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color Background { get; set; } = new(0.45f, 0.6f, 0.8f);

    private static readonly ConditionalWeakTable<GameEngine, Camera> LastMain = new();

    /// <summary>
    /// The main camera of the engine's active scenes, or null. The camera found last is kept while
    /// it stays active and tagged, so the many lookups of a frame do not search the scenes each time.
    /// </summary>
    public static Camera? Main(GameEngine engine)
    {
        if (LastMain.TryGetValue(engine, out var last) && last.IsActiveAndEnabled && last.SceneObject.Tag == MainCameraTag) return last;
        if (engine.FindWithTag(MainCameraTag)?.GetComponent<Camera>() is not { IsActiveAndEnabled: true } found) return null;
        LastMain.AddOrUpdate(engine, found);
        return found;
    }

    public float Aspect => Engine.Platform.ScreenHeight > 0 ? (float)Engine.Platform.ScreenWidth / Engine.Platform.ScreenHeight : 16f / 9f;

    /// <summary>A ray from the camera through a screen point given in pixels.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var platform = Engine.Platform;
        float w = Math.Max(1, platform.ScreenWidth), h = Math.Max(1, platform.ScreenHeight);
        float ndcX = screenPoint.X / w * 2f - 1f;
        float ndcY = screenPoint.Y / h * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        var local = new Vector3(ndcX * tan * (w / h), ndcY * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>Screen position in pixels of a world point, with its depth along the view (negative: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var platform = Engine.Platform;
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        float tan = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        float w = Math.Max(1, platform.ScreenWidth), h = Math.Max(1, platform.ScreenHeight);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float ndcX = local.X / (local.Z * tan * (w / h));
        float ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }
}

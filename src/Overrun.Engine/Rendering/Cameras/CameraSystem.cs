using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering.Cameras;

/// <summary>
/// Keeps the active virtual cameras and runs the camera brains in the late frame step, after the
/// rig (both come after the after-update steps that turn the character and its follow point).
/// </summary>
public sealed class CameraSystem : EngineModule
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraBrain> brains = new();
    private long nextStamp;

    public IReadOnlyList<VirtualCamera> ActiveCameras => cameras;

    /// <summary>The active camera with the highest priority; on a tie the most recently activated one.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    internal long Add(VirtualCamera camera)
    {
        cameras.Add(camera);
        return ++nextStamp;
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    internal void Add(CameraBrain brain) => brains.Add(brain);

    internal void Remove(CameraBrain brain) => brains.Remove(brain);

    protected internal override void OnLateFrame()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < brains.Count; i++)
        {
            var brain = brains[i];
            try { brain.Step(dt); }
            catch (Exception e) { Engine.ReportException(brain, e); }
        }
    }
}

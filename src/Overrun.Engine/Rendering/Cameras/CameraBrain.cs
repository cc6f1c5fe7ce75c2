using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Rendering.Cameras;

/// <summary>
/// Sits on the main camera's object and puts the camera where the live <see cref="VirtualCamera"/>
/// says: the active one with the highest priority (the most recently activated on a tie). When the
/// live camera changes, position, rotation and field of view blend over <see cref="BlendTime"/>
/// seconds, eased at both ends. Runs in the late frame step, after the after-update steps that
/// turn the follow targets.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? live;
    private VirtualCamera? blendSource;
    private CameraPose blendFrom;
    private float blendElapsed;
    private float blendDuration;
    private CameraPose output;

    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 0.35f;

    /// <summary>
    /// Distance from the first point toward the second to the first obstacle on that segment, or
    /// null when clear; the game connects it to its physics raycast (ignoring the player). Null: no
    /// camera pulls in.
    /// </summary>
    public Func<Vector3, Vector3, float?>? Obstruction { get; set; }

    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blendDuration > 0f && blendElapsed < blendDuration;

    /// <summary>The pose written to the camera in the most recent step.</summary>
    public CameraPose Output => output;

    protected internal override void OnEnable() => Engine.Module<CameraSystem>().Add(this);

    protected internal override void OnDisable() => Engine.Module<CameraSystem>().Remove(this);

    /// <summary>One camera step of <paramref name="deltaTime"/> seconds; the camera system calls it once per frame.</summary>
    public void Step(float deltaTime)
    {
        var best = Engine.Module<CameraSystem>().Best();
        if (best is null) return;
        if (best != live)
        {
            if (live is not null && BlendTime > 0f)
            {
                // Blending from the old camera keeps following it; a change in mid-blend starts from where the view is now.
                blendSource = IsBlending || !Component.IsAlive(live) ? null : live;
                blendFrom = output;
                blendElapsed = 0f;
                blendDuration = BlendTime;
            }
            else blendDuration = 0f;
            live = best;
            live.Snap();
        }
        var target = live.UpdateState(deltaTime, Obstruction);
        if (IsBlending)
        {
            blendElapsed += Math.Max(0f, deltaTime);
            if (blendSource is not null && Component.IsAlive(blendSource)) blendFrom = blendSource.UpdateState(deltaTime, Obstruction);
            float t = Math.Clamp(blendElapsed / blendDuration, 0f, 1f);
            output = CameraPose.Lerp(blendFrom, target, t * t * (3f - 2f * t));
        }
        else
        {
            blendSource = null;
            output = target;
        }
        Transform.SetPositionAndRotation(output.Position, output.Rotation);
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = output.FieldOfView;
    }
}

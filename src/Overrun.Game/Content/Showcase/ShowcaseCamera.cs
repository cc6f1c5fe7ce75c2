using System.Globalization;
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Content.Showcase;

/// <summary>
/// A free camera for looking round the showcase: WASD (or the left stick) moves, Q and E lower and
/// raise, the mouse with the right button held (or the right stick) turns; Space or the left button
/// fires a shot with a muzzle flame, sparks where it lands and the gunshot sound.
/// </summary>
public sealed class ShowcaseCamera : Component
{
    public float MoveSpeed { get; set; } = 8f;
    public float TurnDegreesPerPixel { get; set; } = 0.2f;
    public float StickTurnSpeed { get; set; } = 120f;
    public ParticleEffect? Muzzle { get; set; }
    public ParticleEffect? Impact { get; set; }

    private Vector3 euler;
    private Vector3 loggedPosition = new(float.NaN);
    private int shots;
    private AudioClip? gunshot;

    protected override void OnStart()
    {
        euler = Transform.EulerAngles;
        gunshot = GameSounds.Gunshot();
    }

    protected override void OnUpdate()
    {
        var devices = Engine.Module<InputDevices>();
        var keyboard = devices.Keyboard;
        var mouse = devices.Mouse;
        var pad = devices.Gamepad;
        float dt = Engine.Time.DeltaTime;

        var look = pad.RightStick * StickTurnSpeed * dt;
        if (mouse.IsDown(MouseButton.Right)) look += mouse.Delta * TurnDegreesPerPixel;
        euler.Y += look.X;
        euler.X = Math.Clamp(euler.X - look.Y, -80f, 80f);
        Transform.Rotation = Rotations.FromEuler(euler);

        var move = pad.LeftStick;
        if (keyboard.IsDown(Key.W)) move.Y += 1;
        if (keyboard.IsDown(Key.S)) move.Y -= 1;
        if (keyboard.IsDown(Key.D)) move.X += 1;
        if (keyboard.IsDown(Key.A)) move.X -= 1;
        float rise = (keyboard.IsDown(Key.E) ? 1 : 0) - (keyboard.IsDown(Key.Q) ? 1 : 0);
        float speed = MoveSpeed * (keyboard.IsDown(Key.LeftShift) ? 2.5f : 1f);
        var step = (Transform.Forward * move.Y + Transform.Right * move.X + Vector3.UnitY * rise) * speed * dt;
        if (step != Vector3.Zero) Transform.Position += step;

        if (keyboard.WasPressedThisFrame(Key.Space) || mouse.WasPressedThisFrame(MouseButton.Left) || pad.WasPressedThisFrame(GamepadButton.RightTrigger))
            Fire();

        if (Engine.Time.FrameCount % 30 == 0 && Transform.Position != loggedPosition)
        {
            loggedPosition = Transform.Position;
            Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Showcase camera at ({loggedPosition.X:0.00}, {loggedPosition.Y:0.00}, {loggedPosition.Z:0.00}), yaw {euler.Y:0.0}"));
        }
    }

    private void Fire()
    {
        shots++;
        GetComponent<AudioSource>()?.PlayOneShot(gunshot);
        Muzzle?.Play();
        // Where the shot lands: the ground in front, or 40 m ahead when looking up.
        var dir = Transform.Forward;
        var origin = Transform.Position;
        float t = dir.Y < -0.01f ? MathF.Min(40f, -origin.Y / dir.Y) : 40f;
        var hit = origin + dir * t;
        if (Impact is not null)
        {
            Impact.Transform.SetPositionAndRotation(hit, Rotations.LookRotation(-dir, Vector3.UnitY));
            Impact.Play();
        }
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Showcase shot {shots} lands at ({hit.X:0.00}, {hit.Y:0.00}, {hit.Z:0.00})"));
    }
}

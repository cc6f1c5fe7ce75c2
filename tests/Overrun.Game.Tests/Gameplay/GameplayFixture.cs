/*
 * Gives gameplay tests a small world to act in: Create loads a scene with ground, player and
 * whatever the caller adds, and returns it with shortcuts to the engine, keyboard and mouse.
 * Create steps no frames itself, so the test decides when time passes. Input set through the
 * fixture is seen by the game only when a frame is stepped.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Content.Player;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>A flat ground with the player on it, driven frame by frame at 60 fps.</summary>
internal sealed class GameplayFixture
{
    private GameplayFixture(HeadlessHost host, PlayerParts player)
    {
        Host = host;
        Player = player;
    }

    public HeadlessHost Host { get; }
    public PlayerParts Player { get; }
    public GameEngine Engine => Host.Engine;
    public Keyboard Keyboard => Engine.Module<InputDevices>().Keyboard;
    public Mouse Mouse => Engine.Module<InputDevices>().Mouse;

    /// <summary>
    /// The callback runs last, so it can count on the ground and the player being there. Without a
    /// start position the player stands at the origin.
    /// </summary>
    public static GameplayFixture Create(Action<Scene>? addToScene = null, int seed = 0, Vector3? start = null)
    {
        var host = new HeadlessHost(seed);
        PlayerParts player = null!;
        host.LoadFixture(scene =>
        {
            AddGround(scene);
            player = PlayerBuilder.Build(scene, start ?? Vector3.Zero, 0);
            addToScene?.Invoke(scene);
        });
        return new GameplayFixture(host, player);
    }

    public static void AddGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        // The box is one unit high and centred at -0.5, so its top lies at y = 0, the height the
        // tests take as ground level.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses a key from the next frame on.</summary>
    public void Press(Key key) => Keyboard.Press(key);

    public void Release(Key key) => Keyboard.Release(key);

    /// <summary>Presses a key for one frame and releases it in the next.</summary>
    public void Tap(Key key)
    {
        Keyboard.Press(key);
        Step();
        Keyboard.Release(key);
        // This frame lets the game see the key up, so that a second tap of the same key counts as
        // a new press.
        Step();
    }
}

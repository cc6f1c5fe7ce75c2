using Overrun.Engine.Core;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Content.Levels;

/// <summary>"Survival": the town under waves of zombies that never end, at the difficulty in the preferences.</summary>
public static class SurvivalScene
{
    public const string Name = "Survival";

    public static SceneDefinition Definition => new(Name, scene => LevelScene.Build(scene, GameMode.Survival));
}

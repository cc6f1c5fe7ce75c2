using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Game.Content.Levels;
using Overrun.Game.Content.Zombies;

namespace Overrun.Desktop;

/// <summary>
/// For measuring how drawing grows with the crowd (--zombies): zombies standing in the main street
/// from 20 to 80 m ahead of the town's start, where the soldier's view falls and beyond their sight
/// of him, all three kinds in turn.
/// </summary>
internal static class ZombieCrowd
{
    private const int Columns = 8;
    private const float Near = 20f, Far = 80f, HalfWidth = 5f;

    public static void Add(GameEngine engine, int count)
    {
        var templates = ZombieTemplates.All(null, null);
        var random = new GameRandom(3);
        int rows = (count + Columns - 1) / Columns;
        var facingTheStart = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < count; i++)
        {
            float x = -HalfWidth + (i % Columns + random.Range(0.2f, 0.8f)) * (2 * HalfWidth / Columns);
            float z = Near + (i / Columns + random.Range(0.2f, 0.8f)) * ((Far - Near) / Math.Max(1, rows));
            engine.Instantiate(templates[i % templates.Length], TownLayout.PlayerStart + new Vector3(x, 0, z), facingTheStart);
        }
    }
}

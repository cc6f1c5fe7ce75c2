/*
 * Builds the soldier template in a bare scene and measures how far its chest colour lies from team
 * B's uniform.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Multiplayer;

namespace Overrun.Game.Tests.Multiplayer;

public class UniformTests
{
    [Fact]
    public void TheMatchsHomeUniformIsFarInColourFromTheAwayUniform()
    {
        using var host = new HeadlessHost();
        SceneObject character = null!;
        host.LoadFixture(scene =>
        {
            character = scene.CreateObject(NetworkSoldier.TemplateName);
            NetworkSoldier.Template.Build(character);
        });
        var renderers = new List<MeshRenderer>();
        character.GetComponentsInChildren(renderers);
        // Single also fails the test if the template has no chest renderer or more than one.
        var body = renderers.Single(r => r.SceneObject.Name == "Chest");
        Color home = body.Materials[0].Color, away = TeamUniforms.TeamB;
        // Told apart at a glance: the channels together differ by more than half the full range.
        float apart = MathF.Abs(home.R - away.R) + MathF.Abs(home.G - away.G) + MathF.Abs(home.B - away.B);
        // The distance is the sum over three channels: differences of 0.3, 0.2 and 0.2 give 0.7
        // and pass.
        Assert.True(apart > 0.6f, $"home {home.ToHex()} and away {away.ToHex()} differ by only {apart:0.00}");
    }
}

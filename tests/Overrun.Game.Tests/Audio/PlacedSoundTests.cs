using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Content;
using Overrun.Game.Tests.Gameplay;

namespace Overrun.Game.Tests.Audio;

/// <summary>The shots as the player hears them: his own loud and near, another far away faint and to its side.</summary>
public class PlacedSoundTests
{
    [Fact]
    public void TheMixerPlaysTheSoldiersOwnShotFullAndAFarShotOnHisRightFaintAndToTheRight()
    {
        AudioSource far = null!;
        var f = GameplayFixture.Create(scene =>
        {
            var gun = scene.CreateObject("FarRifle");
            gun.Transform.Position = new Vector3(40, 1.5f, 4);
            far = gun.AddComponent<AudioSource>();
        });
        f.Step(2);
        var audio = f.Engine.Module<AudioSystem>();

        f.Press(Key.F);
        far.PlayOneShot(SoundBank.Gunshot);
        f.Step();
        f.Release(Key.F);
        var shots = audio.Requests.Select((r, i) => (r, heard: audio.Output[i])).Where(x => x.r.Clip == SoundBank.Gunshot).ToList();
        Assert.Equal(2, shots.Count);
        var near = shots.Single(x => x.r.Position.X < 10).heard;
        var distant = shots.Single(x => x.r.Position.X > 10).heard;
        Assert.True(near.Gain > 0.95f, $"his own shot at {near.Gain}");
        Assert.InRange(near.Pan, -0.4f, 0f); // he stands a little left of the view's centre
        Assert.InRange(distant.Gain, 0.05f, 0.15f);
        Assert.True(distant.Pan > 0.7f, $"the far shot pans to {distant.Pan}");
    }
}

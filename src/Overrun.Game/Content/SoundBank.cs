/*
 * Runs all its GameSounds calls together, at the latest when one of the fields is first read, so
 * whoever touches a single clip first also waits for both 24-second beds.
 */
using Overrun.Engine.Audio;

namespace Overrun.Game.Content;

/// <summary>The game's sounds, synthesised once and shared by every object that plays them.</summary>
public static class SoundBank
{
    /// <summary>
    /// An exception in one of these initialisers makes the whole class unusable, not just that
    /// clip.
    /// </summary>
    public static readonly AudioClip Gunshot = GameSounds.Gunshot();
    public static readonly AudioClip MagazineOut = GameSounds.MagazineOut();
    public static readonly AudioClip MagazineIn = GameSounds.MagazineIn();
    public static readonly AudioClip SlideRelease = GameSounds.SlideRelease();
    public static readonly AudioClip BulletImpact = GameSounds.BulletImpact();
    public static readonly AudioClip FleshHit = GameSounds.FleshHit();
    public static readonly AudioClip ZombieGroan = GameSounds.ZombieGroan();
    public static readonly AudioClip KillConfirm = GameSounds.KillConfirm();
    public static readonly AudioClip MenuBed = GameSounds.MusicBed("MenuBed", root: 110f, seconds: 24f, seed: 11);
    public static readonly AudioClip TownBed = GameSounds.MusicBed("TownBed", root: 73.4f, seconds: 24f, seed: 12);
}

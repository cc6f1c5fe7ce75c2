/*
 * Packs a zombie's position, heading and flag bits, unpacks them again and bounds the error this
 * leaves in each.
 */
using System.Numerics;
using MultiplayerPhoton.Coop;

namespace Overrun.Game.Tests.Coop;

public class ZombieSyncTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0)]
    [InlineData(-63.27f, 0.35f, 71.5f, 359.5f, 0b1010)]
    [InlineData(120.01f, -3.2f, -0.01f, -90f, 0b1111)]
    [InlineData(-0.004f, 12.5f, 300f, 181f, 0b0001)]
    public void A_place_heading_and_booleans_come_back_to_the_centimetre_and_the_step(float x, float y, float z, float yaw, int bits)
    {
        var (a, b) = ZombieSync.Pack(new Vector3(x, y, z), yaw, bits);
        var (p, back, flags) = ZombieSync.Unpack(a, b);
        Assert.InRange(Vector3.Distance(p, new Vector3(x, y, z)), 0, 0.01f);
        // Gives the shortest angle between the headings. If -90 comes back as 270, the difference
        // 360 becomes 0, then 540, then 180, and ends as 0.
        float off = MathF.Abs(((back - yaw) % 360 + 540) % 360 - 180);
        Assert.InRange(off, 0, 0.71f);
        Assert.Equal(bits, flags);
    }
}

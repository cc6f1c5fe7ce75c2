using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The compact stream of a horde zombie: where it stands, its heading and its four animation
/// booleans in two whole numbers (centimetres and 0.7° steps), so that forty of them cost a player
/// little to receive. The copies play the states back a fixed time behind the newest, between the
/// two around the playback time, carrying the last motion on for a moment when states are late and
/// then holding; a zombie that stands still sends nothing once its copies know it stands, and the
/// heading and booleans go only while they change (a few times over, against a lost state) and twice a second.
/// </summary>
public class ZombieSync : NetworkBehaviour
{
    /// <summary>The animation booleans, in the order of their bits.</summary>
    public string[] flags = [];
    public Func<string, bool>? getBool;
    public Action<string, bool>? setBool;
    /// <summary>How many send intervals the copies run behind the newest state.</summary>
    public float bufferIntervals = 3;
    public float maxExtrapolation = 0.2f;
    /// <summary>Two states farther apart than this are a jump: the copy moves at once instead of sliding.</summary>
    public float teleportDistance = 5;
    /// <summary>Seconds a zombie that stands still goes without a state.</summary>
    public float quietSeconds = 1;
    /// <summary>The zombie's slower state, which travels in the same stream after the place, when set.</summary>
    public SharedZombie? shared;

    private const int Capacity = 32;
    private const double ResyncSeconds = 0.5;
    private readonly List<(double Time, Vector3 Position, float Yaw, int Flags)> states = new(Capacity);
    private double offset;
    private int appliedFlags = -1;
    private (int A, int B) lastSent, sentBefore;
    private double lastSentAt = double.NegativeInfinity, headingSentAt = double.NegativeInfinity;
    private int headingRepeats, receivedB;

    /// <summary>How many states in a row carry a new heading or new booleans, and how often they go when nothing changes.</summary>
    private const int HeadingRepeats = 3;
    private const double HeadingEvery = 0.5;

    public bool HasReceived => states.Count > 0;

    /// <summary>On a copy: the owner's clock time (seconds) that the copy shows now.</summary>
    public double PlaybackTime { get; private set; }

    /// <summary>Packs a place and heading: x and z in centimetres in one number; y in centimetres, the heading and the booleans in the other.</summary>
    public static (int A, int B) Pack(Vector3 p, float yaw, int bits)
    {
        int x = Math.Clamp((int)MathF.Round(p.X * 100), short.MinValue, short.MaxValue);
        int z = Math.Clamp((int)MathF.Round(p.Z * 100), short.MinValue, short.MaxValue);
        int y = Math.Clamp((int)MathF.Round(p.Y * 100), -2048, 2047);
        int heading = (int)MathF.Round(((yaw % 360) + 360) % 360 / 360 * 512) & 511;
        return ((x & 0xffff) | (z << 16), (y & 0xfff) | (heading << 12) | ((bits & 0xf) << 21));
    }

    public static (Vector3 Position, float Yaw, int Flags) Unpack(int a, int b)
    {
        float x = (short)(a & 0xffff) / 100f, z = (short)(a >> 16) / 100f;
        int y = b & 0xfff;
        if (y >= 2048) y -= 4096;
        return (new Vector3(x, y / 100f, z), ((b >> 12) & 511) / 512f * 360f, (b >> 21) & 0xf);
    }

    protected override void OnUpdate()
    {
        if (IsMine || states.Count == 0) return;
        PlaybackTime = Engine.Time.UnscaledTime + offset - Delay;
        Show(PlaybackTime);
    }

    protected override void OnStreamState(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            var packed = Pack(Transform.Position, Rotations.ToEuler(Transform.Rotation).Y, Bits());
            double now = stream.SendTime;
            // Once the copies hold two equal states they stand the zombie still: nothing more until it moves.
            if (packed != lastSent || packed != sentBefore || now - lastSentAt >= quietSeconds)
            {
                if (packed.B != lastSent.B) headingRepeats = HeadingRepeats;
                (sentBefore, lastSent, lastSentAt) = (lastSent, packed, now);
                stream.Write(packed.A);
                if (headingRepeats > 0 || now - headingSentAt >= HeadingEvery)
                {
                    stream.Write(packed.B);
                    headingRepeats = Math.Max(0, headingRepeats - 1);
                    headingSentAt = now;
                }
            }
            shared?.WriteState(stream);
            return;
        }
        var first = stream.Read();
        if (first is int a)
        {
            first = stream.Read();
            if (first is int b)
            {
                receivedB = b;
                first = stream.Read();
            }
            Add(stream.SendTime, a, receivedB);
        }
        if (first is float health) shared?.ReadState(health, stream);
    }

    private double Delay => bufferIntervals / Math.Max(1f, Network.SendRate);

    private void Add(double time, int a, int b)
    {
        double sample = time - Engine.Time.UnscaledTime;
        // A state far off the timeline (another game took the horde over, or the stream came back after a long gap) starts it anew.
        if (states.Count == 0 || Math.Abs(sample - offset) > ResyncSeconds)
        {
            states.Clear();
            offset = sample;
        }
        // The least delayed state sets the clock; it drifts down slowly so that a lasting slowdown is followed.
        offset = sample > offset ? sample : offset + (sample - offset) * 0.02;
        if (states.Count > 0 && time <= states[^1].Time) return; // late or repeated
        var (p, yaw, bits) = Unpack(a, b);
        if (states.Count == Capacity) states.RemoveAt(0);
        states.Add((time, p, yaw, bits));
        bool first = states.Count == 1;
        if (first) Show(time);
    }

    private void Show(double at)
    {
        int i = states.FindLastIndex(s => s.Time <= at);
        (double Time, Vector3 Position, float Yaw, int Flags) from, to;
        Vector3 position;
        float yaw;
        if (i < 0)
        {
            from = states[0];
            (position, yaw) = (from.Position, from.Yaw);
        }
        else if (i == states.Count - 1)
        {
            from = states[i];
            position = from.Position;
            yaw = from.Yaw;
            if (i > 0 && Vector3.Distance(states[i - 1].Position, from.Position) < teleportDistance)
            {
                var before = states[i - 1];
                double ahead = Math.Min(at - from.Time, maxExtrapolation);
                position += (from.Position - before.Position) / (float)Math.Max(1e-3, from.Time - before.Time) * (float)ahead;
            }
        }
        else
        {
            from = states[i];
            to = states[i + 1];
            float t = (float)((at - from.Time) / Math.Max(1e-6, to.Time - from.Time));
            bool jump = Vector3.Distance(from.Position, to.Position) > teleportDistance;
            position = jump ? from.Position : Vector3.Lerp(from.Position, to.Position, t);
            yaw = jump ? from.Yaw : from.Yaw + Rotations.WrapDegrees180(to.Yaw - from.Yaw) * t;
        }
        Transform.SetPositionAndRotation(position, Rotations.FromEuler(0, yaw, 0));
        Apply(from.Flags);
        // States the playback has passed are kept only as the one before it.
        if (i > 1) states.RemoveRange(0, i - 1);
    }

    private int Bits()
    {
        int bits = 0;
        for (int i = 0; i < flags.Length && i < 4; i++)
            if (getBool?.Invoke(flags[i]) ?? false) bits |= 1 << i;
        return bits;
    }

    private void Apply(int bits)
    {
        if (bits == appliedFlags) return;
        for (int i = 0; i < flags.Length && i < 4; i++)
            if (appliedFlags < 0 || ((bits ^ appliedFlags) & (1 << i)) != 0) setBool?.Invoke(flags[i], (bits & (1 << i)) != 0);
        appliedFlags = bits;
    }
}

using System.Numerics;

namespace Overrun.Engine.Networking;

/// <summary>One state of a networked object as its owner sent it, stamped with the owner's clock.</summary>
internal sealed class StreamState
{
    public StreamState(int floats, int bools, int triggers)
    {
        Floats = new float[floats];
        Bools = new bool[bools];
        Triggers = new byte[triggers];
    }

    /// <summary>Seconds of the owner's clock when the state was taken.</summary>
    public double Time;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>Local position of the streamed child.</summary>
    public Vector3 ChildPosition;
    public readonly float[] Floats;
    public readonly bool[] Bools;
    /// <summary>How many times each trigger had been set, cut to a byte.</summary>
    public readonly byte[] Triggers;

    public bool Fits(int floats, int bools, int triggers) => Floats.Length == floats && Bools.Length == bools && Triggers.Length == triggers;
}

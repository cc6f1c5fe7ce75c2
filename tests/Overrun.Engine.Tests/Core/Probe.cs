/*
 * Records lifecycle steps as text and offers a method and two routines for the scheduling tests to
 * run. Probes given the same Journal list interleave their entries, which is how order between
 * components is observed.
 */
using System.Collections;
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

/// <summary>A component that records every lifecycle step into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";
    public Action<Probe>? OnUpdateAction;

    /// <summary>
    /// Engine is read only once the component is created; before that the frame number is -1.
    /// </summary>
    private void Note(string step) => Journal.Add($"{Label}.{step}@{(IsCreated ? Engine.Time.FrameCount : -1)}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    /// <summary>
    /// Noted before the action runs, so an action that throws still leaves its entry.
    /// </summary>
    protected internal override void OnUpdate() { Note("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnAfterUpdate() => Note("after");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public int Pings;
    public void Ping() { Pings++; Journal.Add($"{Label}.ping@{Engine.Time.FrameCount}"); }

    /// <summary>
    /// Records one frame number per resume, three in all, the first before any yield.
    /// </summary>
    public IEnumerator CountFrames(List<long> frames)
    {
        for (int i = 0; i < 3; i++)
        {
            frames.Add(Engine.Time.FrameCount);
            yield return null;
        }
    }

    public IEnumerator WaitThenMark(List<long> frames, WaitSeconds wait)
    {
        yield return wait;
        frames.Add(Engine.Time.FrameCount);
    }
}

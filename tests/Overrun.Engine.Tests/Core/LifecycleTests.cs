/*
 * Pins down when components are created, enabled, started, updated, disabled and destroyed, and
 * how activity and destruction pass down the object tree. Probes write entries such as
 * "a.update@2", a label, a step and a frame number, into a journal that the test compares with the
 * expected sequence. Scenes are built through the host's fixture at frame 0; a test then steps
 * frames or changes objects between them, and such changes carry the number of the last frame run.
 * The final test counts steps with a different probe, since it also measures allocation.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost host, List<string> journal) Start() => (new HeadlessHost(), new List<string>());

    [Fact]
    public void SceneObjectsCreateEnableStartThenUpdateAndAfterUpdateInOrder()
    {
        var (host, journal) = Start();
        host.LoadFixture(scene =>
        {
            scene.CreateObject("a").AddComponent(new Probe { Journal = journal, Label = "a" });
            scene.CreateObject("b").AddComponent(new Probe { Journal = journal, Label = "b" });
        });
        // Every creation step runs before any enable step, all before the first frame.
        Assert.Equal(new[] { "a.create@0", "b.create@0", "a.enable@0", "b.enable@0" }, journal);
        journal.Clear();
        // Start waits for the first frame, and each phase covers both objects before the next
        // phase begins.
        host.Step(2);
        Assert.Equal(new[]
        {
            "a.start@1", "b.start@1", "a.update@1", "b.update@1", "a.after@1", "b.after@1",
            "a.update@2", "b.update@2", "a.after@2", "b.after@2",
        }, journal);
    }

    [Fact]
    public void TemplateInstantiatedMidFrameIsConfiguredBeforeCreationAndStartsBeforeItsFirstUpdate()
    {
        var (host, journal) = Start();
        // The build callback runs on each Instantiate, here in the middle of frame 1.
        var template = new Template("spawned", obj =>
        {
            obj.AddComponent(new Probe { Journal = journal, Label = "child" });
            Assert.Empty(journal); // nothing comes to life while the template is built
        });
        // The spawner keeps a journal of its own so that only the child's steps are compared, and
        // the frame test makes it spawn once.
        host.LoadFixture(scene => scene.CreateObject("spawner").AddComponent(new Probe
        {
            Journal = new List<string>(),
            OnUpdateAction = p => { if (p.Engine.Time.FrameCount == 1) p.Engine.Instantiate(template); },
        }));
        host.Step(2);
        // The child is created and enabled at once, but joins the update pass only in frame 2.
        Assert.Equal(new[] { "child.create@1", "child.enable@1", "child.start@2", "child.update@2", "child.after@2" }, journal);
    }

    [Fact]
    public void ObjectsUnderAnInactiveParentWaitForActivationAndFollowIt()
    {
        var (host, journal) = Start();
        SceneObject parent = null!;
        host.LoadFixture(scene =>
        {
            parent = scene.CreateObject("parent");
            // Deactivated before the child is added, so even the child's creation step is held
            // back.
            parent.SetActive(false);
            parent.CreateChild("child").AddComponent(new Probe { Journal = journal, Label = "c" });
        });
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // SetActive acts at once, without a step: creation and enabling carry frame 1, the last
        // one run.
        Assert.Equal(new[] { "c.create@1", "c.enable@1" }, journal);
        host.Step();
        Assert.Contains("c.start@2", journal);

        journal.Clear();
        parent.SetActive(false);
        host.Step();
        // The disable came before the step, hence frame 2, and the step itself added no update.
        Assert.Equal(new[] { "c.disable@2" }, journal);
        // An inactive parent switches off the child's effective state but leaves the child's own
        // flag alone.
        Assert.False(parent.Transform.Children[0].SceneObject.ActiveInHierarchy);
        Assert.True(parent.Transform.Children[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void DisabledComponentIsCreatedButNotEnabledOrUpdated()
    {
        var (host, journal) = Start();
        Probe probe = null!;
        host.LoadFixture(scene => probe = scene.CreateObject("x").AddComponent(new Probe { Journal = journal, Label = "p", Enabled = false }));
        host.Step();
        // Enabled holds back enabling, starting and updating, but not creation.
        Assert.Equal(new[] { "p.create@0" }, journal);
        // Enabling takes effect here, in frame 1; start and the first update follow in frame 2.
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p.create@0", "p.enable@1", "p.start@2", "p.update@2", "p.after@2" }, journal);
    }

    public static TheoryData<string, int> DestroyCases => new()
    {
        { "now", 0 },         // gone at once: no update in this frame
        { "endOfFrame", 1 },  // still updates in the frame it was asked for
        { "after0.5s", 30 },  // at 60 fps, 0.5 s later: at the end of the 30th frame after the request
    };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void DestroyTiming(string mode, int updatesAfterRequest)
    {
        var (host, journal) = Start();
        SceneObject target = null!;
        host.LoadFixture(scene =>
        {
            target = scene.CreateObject("t");
            target.AddComponent(new Probe { Journal = journal, Label = "t" });
        });
        // Runs the start step and one update, which the clear below removes so that only frames
        // after the request are counted.
        host.Step();
        journal.Clear();
        switch (mode)
        {
            case "now": target.DestroyNow(); break;
            case "endOfFrame": target.Destroy(); break;
            default: target.Destroy(0.5f); break;
        }
        // 40 frames outlast the longest case, 30, so an object that lived too long would show
        // extra updates.
        host.Step(40);
        Assert.Equal(updatesAfterRequest, journal.Count(l => l.StartsWith("t.update")));
        Assert.True(target.IsDestroyed);
        // Leaves out the per-frame entries and cuts the frame number, so all three ways must end
        // in one disable followed by one destroy.
        Assert.Equal(new[] { "t.disable", "t.destroy" }, journal.Where(l => !l.Contains("update") && !l.Contains("after")).Select(l => l[..l.IndexOf('@')]));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndRemovesThemFromLookups()
    {
        var (host, journal) = Start();
        SceneObject parent = null!;
        host.LoadFixture(scene =>
        {
            parent = scene.CreateObject("parent");
            parent.CreateChild("kid").AddComponent(new Probe { Journal = journal, Label = "kid" });
        });
        host.Step();
        Assert.NotNull(host.Engine.Find("kid"));
        parent.DestroyNow();
        // The lookup is already empty without a step, as DestroyNow takes effect within the call.
        Assert.Null(host.Engine.Find("kid"));
        Assert.Contains(journal, l => l.StartsWith("kid.destroy"));
        Assert.Empty(host.Engine.Scenes.Active.RootObjects);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        var (host, journal) = Start();
        host.LoadFixture(scene =>
        {
            // Created first, so it throws before the good probe has its turn in the frame.
            scene.CreateObject("bad").AddComponent(new Probe { Journal = new(), OnUpdateAction = _ => throw new InvalidOperationException("boom") });
            scene.CreateObject("good").AddComponent(new Probe { Journal = journal, Label = "g" });
        });
        host.Step(2);
        Assert.Equal(2, journal.Count(l => l.StartsWith("g.update")));
        // Two errors in two frames: a throwing component stays enabled and is tried again. The
        // line must also name the object.
        Assert.Equal(2, host.MemoryLog.ErrorLines.Count(l => l.Contains("boom") && l.Contains("'bad'")));
    }

    [Fact]
    public void FindReturnsOnlyActiveObjects()
    {
        var host = new HeadlessHost();
        host.LoadFixture(scene =>
        {
            scene.CreateObject("visible");
            scene.CreateObject("hidden").SetActive(false);
        });
        Assert.NotNull(host.Engine.Find("visible"));
        Assert.Null(host.Engine.Find("hidden"));
        Assert.Null(host.Engine.Find("missing"));
    }

    /// <summary>
    /// Builds two equal trees of 10 objects, a root, 3 children and 6 grandchildren with a probe
    /// each, and puts both through off, on and destroy.
    /// </summary>
    [Fact]
    public void SwitchingAndDestroyingANestedHierarchyReachesEveryChildAndAllocatesNothing()
    {
        var host = new HeadlessHost();
        var trees = new List<(SceneObject Root, List<SceneObject> All)>();
        host.LoadFixture(scene =>
        {
            for (int t = 0; t < 2; t++)
            {
                var root = scene.CreateObject("root");
                var all = new List<SceneObject> { root };
                for (int c = 0; c < 3; c++)
                {
                    var child = root.CreateChild("child");
                    all.Add(child);
                    // CountingProbe is used because Probe builds a string for each step, which
                    // would count as allocation.
                    for (int g = 0; g < 2; g++) all.Add(child.CreateChild("grandchild").AddComponent(new CountingProbe()).SceneObject);
                }
                trees.Add((root, all));
            }
        });
        host.Step();

        // The first tree runs every path once; the second must then cost nothing.
        foreach (var (root, all) in trees)
        {
            // Only the switching, the checks with non-capturing lambdas and the destruction lie
            // between the two readings; the assertions allocate and so come after the second.
            long before = GC.GetAllocatedBytesForCurrentThread();
            root.SetActive(false);
            bool allOff = all.TrueForAll(o => !o.ActiveInHierarchy);
            root.SetActive(true);
            bool allOn = all.TrueForAll(o => o.ActiveInHierarchy);
            root.DestroyNow();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allOff && allOn);
            Assert.All(all, o => Assert.True(o.IsDestroyed));
            // Enabled on load and on reactivation, disabled by SetActive(false) and by the
            // destruction, destroyed once. OfType drops the nulls of objects without a probe.
            Assert.All(all.Select(o => o.GetComponent<CountingProbe>()).OfType<CountingProbe>(), p => Assert.Equal((2, 2, 1), (p.Enables, p.Disables, p.Destroys)));
            if (root == trees[1].Root) Assert.Equal(0, allocated);
        }
    }
}

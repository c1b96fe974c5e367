/*
 * Checks that a component registry lists the enabled components of one type, on active objects, in
 * creation order. The tests take a registry from a Runtime, change the scene through Enabled,
 * SetActive, Destroy or a batch, and then read the same registry again, so it has to follow the
 * scene without being asked for anew. The small component types at the top differ only in base
 * class and interface, to tell apart which registries a component belongs to. The last two tests
 * cover walking: what a foreach sees while members change, and what it allocates.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Core;

internal interface IMarked { }
internal class Marked : Component, IMarked { }
/// <summary>
/// One instance belongs to four registries at once: OtherMarked, Marked, IMarked and Component.
/// </summary>
internal sealed class OtherMarked : Marked { }
internal sealed class Plain : Component { }

/// <summary>Disables another component the moment it is enabled, to change a registry mid-walk.</summary>
internal sealed class Toggler : Component, IMarked
{
    public Component? Target;
    /// <summary>
    /// The null check lets a Toggler be added and enabled first and given its target later.
    /// </summary>
    protected override void OnEnable() { if (Target != null) Target.Enabled = false; }
}

public class RegistryTests
{
    /// <summary>
    /// Creates the objects in array order, so the returned array is itself the expected content of
    /// the registry.
    /// </summary>
    private static (Runtime rt, Marked[] all) ThreeMarked()
    {
        var rt = new Runtime();
        var all = new Marked[3];
        for (int i = 0; i < 3; i++) all[i] = rt.CreateObject($"m{i}").AddComponent<Marked>();
        return (rt, all);
    }

    [Fact]
    public void Holds_live_components_in_creation_order_through_enable_disable_and_destroy()
    {
        var (rt, m) = ThreeMarked();
        ComponentRegistry<Marked> reg = rt.Registry<Marked>();
        Assert.Equal(m, reg);

        m[0].Enabled = false;
        Assert.Equal([m[1], m[2]], reg);
        Assert.False(reg.Contains(m[0]));
        Assert.True(reg.Contains(m[1]));
        m[0].Enabled = true;
        Assert.Equal(m, reg); // back in its creation place, not at the end

        // Destroying a single component takes it out at once, unlike destroying its whole object
        // below.
        rt.Destroy(m[1]);
        Assert.Equal([m[0], m[2]], reg);

        rt.Destroy(m[2].GameObject);
        Assert.Equal([m[0], m[2]], reg); // an object's destruction waits for the end of the frame
        rt.Frame(0.02f);
        Assert.Equal([m[0]], reg);

        var late = rt.CreateObject("late").AddComponent<Marked>();
        Assert.Equal([m[0], late], reg);
        // One registry is kept per type, so a caller may hold on to it instead of asking again.
        Assert.Same(reg, rt.Registry<Marked>());
    }

    [Fact]
    public void Follows_the_hierarchy_active_flag()
    {
        var rt = new Runtime();
        GameObject parent = rt.CreateObject("parent");
        GameObject child = rt.CreateObject("child", parent.Transform);
        var inChild = child.AddComponent<Marked>();
        var reg = rt.Registry<Marked>();
        Assert.Equal([inChild], reg);

        // Only the parent is switched: the child's own flag and the component's Enabled stay true,
        // yet the component must leave.
        parent.SetActive(false);
        Assert.Empty(reg);
        var addedWhileInactive = child.AddComponent<Marked>();
        Assert.Empty(reg);
        parent.SetActive(true);
        Assert.Equal([inChild, addedWhileInactive], reg);

        // a disabled component stays out when its object comes back
        inChild.Enabled = false;
        child.SetActive(false);
        child.SetActive(true);
        Assert.Equal([addedWhileInactive], reg);
    }

    [Fact]
    public void Interfaces_and_base_classes_collect_every_subtype()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("a").AddComponent<Marked>();
        rt.CreateObject("p").AddComponent<Plain>();
        var b = rt.CreateObject("b").AddComponent<OtherMarked>();
        // The registries are taken after a and b exist but before c, so they must both gather what
        // is already there and take in what comes later.
        var byInterface = rt.Registry<IMarked>();
        var byBase = rt.Registry<Marked>();
        var bySubclass = rt.Registry<OtherMarked>();
        var c = rt.CreateObject("c").AddComponent<OtherMarked>();

        Assert.Equal(new IMarked[] { a, b, c }, byInterface);
        Assert.Equal([a, b, c], byBase);
        Assert.Equal([b, c], bySubclass);
        Assert.Equal(3, rt.Registry<Component>().Count(x => x is Marked));
        // The four are a, b, c and the Plain one, which only the Component registry lists.
        Assert.Equal(4, rt.Registry<Component>().Count);
    }

    [Fact]
    public void Batched_components_join_when_the_batch_ends()
    {
        var rt = new Runtime();
        var reg = rt.Registry<Marked>();
        Marked inBatch;
        using (rt.BeginBatch())
        {
            inBatch = rt.CreateObject("x").AddComponent<Marked>();
            Assert.Empty(reg);
        }
        Assert.Equal([inBatch], reg);
    }

    [Fact]
    public void A_walk_sees_the_members_as_they_were_when_it_began()
    {
        var (rt, m) = ThreeMarked();
        var reg = rt.Registry<Marked>();
        var seen = new List<Marked>();
        Marked? added = null;
        // Switching m[1] off at the first step must not cut it from this walk, nor may the added
        // one join it: three are seen, and the change shows only afterwards.
        foreach (Marked x in reg)
        {
            seen.Add(x);
            if (x == m[0])
            {
                m[1].Enabled = false;
                added = rt.CreateObject("added").AddComponent<Marked>();
            }
        }
        Assert.Equal(m, seen);
        Assert.Equal([m[0], m[2], added!], reg);

        // a change made from inside a hook during the walk is just as safe
        var toggler = rt.CreateObject("t").AddComponent<Toggler>();
        // Switched off before it gets a target, so that its hook does its work only when it is
        // enabled in the middle of the walk.
        toggler.Enabled = false;
        toggler.Target = m[2];
        var marked = new List<IMarked>();
        foreach (IMarked x in rt.Registry<IMarked>())
        {
            marked.Add(x);
            if (x == m[0]) toggler.Enabled = true;
        }
        Assert.Equal(new IMarked[] { m[0], m[2], added! }, marked);
        Assert.Equal(new IMarked[] { m[0], added!, toggler }, rt.Registry<IMarked>());
    }

    [Fact]
    public void Walking_and_switching_members_between_walks_allocates_nothing()
    {
        var (rt, m) = ThreeMarked();
        var reg = rt.Registry<Marked>();
        int n = 0;
        // One walk and one switch come before the measuring, so that anything set up on first use
        // is not counted.
        foreach (Marked _ in reg) n++;
        m[1].Enabled = false;
        m[1].Enabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            foreach (Marked _ in reg) n++;
            // a walk that has ended holds nothing: the switch writes in place (an arrow fired again each shot)
            m[1].Enabled = false;
            m[1].Enabled = true;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Three from the first walk and 3 in each of the 100 rounds: 3 + 300 = 303.
        Assert.Equal(303, n);
        Assert.Equal(m, reg);
    }
}

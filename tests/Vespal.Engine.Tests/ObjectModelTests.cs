/*
 * Pins down the rules of the object tree: destruction, lookup, parenting, naming and scene
 * loading. Each test builds a small world in its own headless host and calls Step to run one
 * frame, because destroyed objects stay listed and their callbacks wait until a frame ends. Probe
 * components write their lifecycle calls to a shared Recorder, so the order of calls can be
 * compared as a list, and Marker components carry a number that tells which one a search found.
 */
namespace Vespal.Engine.Tests;

public class ObjectModelTests
{
    sealed class Marker : Component { public int Id; }
    /// <summary>
    /// Lets a search by interface be tested, since Tagged is found through a type that is not
    /// itself a component.
    /// </summary>
    interface ITagged { }
    sealed class Tagged : Component, ITagged { }

    [Fact]
    public void Destroy_makes_an_object_not_alive_at_once_and_removes_it_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var rec = new Recorder();
        var parent = world.CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var probe = child.AddComponent<Probe>(p => p.Rec = rec);
        // Runs the first frame so the start-up callbacks are over, then the recorder is cleared;
        // what is recorded later comes from the destruction alone.
        host.Step();
        rec.Clear();

        // Destroying the parent takes the child and its component along in the same call: they
        // stop being alive, vanish from searches and have their token cancelled, though no
        // callback has run yet.
        parent.Destroy();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.False(EngineObject.Exists(probe));
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(world.FindFirst<Probe>(includeInactive: true));
        Assert.Null(world.FindObject("Child", includeInactive: true));
        Assert.Single(world.ActiveScene.RootObjects); // still listed until the end of the frame
        Assert.True(probe.DestroyCancellationToken.IsCancellationRequested);
        Assert.Empty(rec.Lines);

        host.Step();
        // The callbacks arrive with the frame, Disable before Destroy, and only now does the scene
        // drop the root object.
        Assert.Equal(["Child.Disable", "Child.Destroy"], rec.Lines);
        Assert.Empty(world.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => parent.AddComponent<Marker>());
        parent.Destroy(); // a second destroy is harmless
    }

    [Fact]
    public void Destroying_children_while_iterating_them_is_safe()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("List");
        for (var i = 0; i < 5; i++) list.CreateChild($"Item{i}");
        // The loop stays valid because Destroy does not shrink the child list; the count remains 5
        // until Step removes all five.
        foreach (var item in list.Children) item.Destroy();
        Assert.Equal(5, list.ChildCount);
        host.Step();
        Assert.Equal(0, list.ChildCount);
    }

    [Fact]
    public void Removing_a_component_leaves_the_object_and_its_other_components()
    {
        using var host = new HeadlessHost();
        var rec = new Recorder();
        var obj = host.World.CreateObject("A");
        obj.AddComponent<Marker>();
        var probe = obj.AddComponent<Probe>(p => p.Rec = rec);
        Assert.True(obj.RemoveComponent<Probe>());
        Assert.Null(obj.GetComponent<Probe>());
        Assert.False(probe.IsAlive);
        Assert.True(obj.IsAlive);
        host.Step();
        // No Start line appears because the component was removed before its first frame, yet it
        // still gets its Disable and Destroy in the next Step.
        Assert.Equal(["A.Create", "A.Enable", "A.Disable", "A.Destroy"], rec.Lines);
        Assert.Equal(1, obj.ComponentCount);
        // The Marker is still there, but no Probe is left to remove, so the call reports false
        // rather than throwing.
        Assert.False(obj.RemoveComponent<Probe>());
    }

    [Fact]
    public void Find_first_and_all_follow_scene_order_and_respect_inactive_objects()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var a = world.CreateObject("A");
        a.AddComponent<Marker>(m => m.Id = 1);
        var hidden = a.CreateChild("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Marker>(m => m.Id = 2);
        var b = world.CreateObject("B");
        // Only the component is disabled here; its object stays active. That is why marker 3 is
        // found without includeInactive below, while marker 2, on an inactive object, is not.
        b.AddComponent<Marker>(m => { m.Id = 3; m.Enabled = false; });
        b.AddComponent<Tagged>();

        Assert.Equal(1, world.FindFirst<Marker>()!.Id);
        Assert.Equal([1, 3], world.FindAll<Marker>().Select(m => m.Id));
        Assert.Equal([1, 2, 3], world.FindAll<Marker>(includeInactive: true).Select(m => m.Id));
        Assert.NotNull(world.FindFirst<ITagged>());
        Assert.Null(world.FindObject("Hidden"));
        Assert.Same(hidden, world.FindObject("Hidden", includeInactive: true));

        // With A off, marker 1 is skipped and the search moves on to B, whose disabled marker
        // still counts.
        a.SetActive(false);
        Assert.Equal(3, world.FindFirst<Marker>()!.Id);
    }

    [Fact]
    public void Get_component_in_parents_and_children_with_and_without_inactive()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("Root");
        root.AddComponent<Marker>(m => m.Id = 1);
        var mid = root.CreateChild("Mid");
        var leaf = mid.CreateChild("Leaf");
        leaf.AddComponent<Marker>(m => m.Id = 3);

        // Both searches begin at the object itself: the leaf finds its own 3 before the root's 1,
        // while Mid has no marker and so goes up to 1 or down to 3.
        Assert.Equal(3, leaf.GetComponentInParent<Marker>()!.Id);
        Assert.Equal(1, mid.GetComponentInParent<Marker>()!.Id);
        Assert.Equal(3, mid.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.Id);

        // Switching off Mid also makes the leaf inactive in the hierarchy, although the leaf's own
        // setting is untouched.
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Equal(3, mid.GetComponentInChildren<Marker>(includeInactive: true)!.Id);
        Assert.Equal(1, leaf.GetComponentInParent<Marker>()!.Id); // inactive self skipped, root is active
        Assert.Equal(3, leaf.GetComponentInParent<Marker>(includeInactive: true)!.Id);
        Assert.Equal([1, 3], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
    }

    [Fact]
    public void Reparenting_keeps_the_object_and_updates_activity_and_order()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var rec = new Recorder();
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        b.SetActive(false);
        var x = a.CreateChild("X");
        x.AddComponent<Probe>(p => p.Rec = rec);
        a.CreateChild("Y");

        // Moving X under an inactive parent disables its component but does not destroy or
        // recreate it, so the record grows by just one Disable.
        x.SetParent(b);
        Assert.Same(b, x.Parent);
        Assert.False(x.ActiveInHierarchy);
        Assert.Equal(["X.Create", "X.Enable", "X.Disable"], rec.Lines);
        Assert.Equal(["Y"], a.Children.Select(c => c.Name));

        // The index puts X in front of Y instead of at the end.
        x.SetParent(a, 0);
        Assert.Equal(["X", "Y"], a.Children.Select(c => c.Name));
        // An index past the end is clamped: with two children, 5 becomes the last place, 1.
        x.SetSiblingIndex(5);
        Assert.Equal(["Y", "X"], a.Children.Select(c => c.Name));
        Assert.Equal(1, x.SiblingIndex);

        // A null parent makes X a root object, placed after the existing roots.
        x.SetParent(null);
        Assert.Equal(["A", "B", "X"], world.ActiveScene.RootObjects.Select(o => o.Name));
        // An object can't become its own parent or go under its own descendant, as either would
        // close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        var child = a.CreateChild("C");
        Assert.Throws<InvalidOperationException>(() => a.SetParent(child));
    }

    [Fact]
    public void Names_layers_and_paths()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var dialog = world.CreateObject("Dialog");
        var panel = dialog.CreateChild("DialogPanel");
        var ok = panel.CreateChild("ButtonOK");
        // Path lookup from the dialog still finds the inactive button, unlike a world search,
        // which needs includeInactive.
        ok.SetActive(false);
        Assert.Same(ok, dialog.FindChild("DialogPanel/ButtonOK"));
        Assert.Null(dialog.FindChild("DialogPanel/Missing"));

        ok.Rename("ButtonYes");
        Assert.Equal("ButtonYes", ok.Name);
        Assert.Same(ok, world.FindObject("ButtonYes", includeInactive: true));

        ok.Layer = 5;
        Assert.Equal(5, ok.Layer);
        // Layer 32 is refused, while 5 above is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => ok.Layer = 32);
    }

    [Fact]
    public void Single_loads_unload_other_scenes_but_keep_kept_objects()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var rec = new Recorder();
        // The callback fills the scene while it is being loaded. Manager is created through the
        // world instead of the scene, and is then marked to outlive later loads.
        var first = world.LoadScene("First", s =>
        {
            s.CreateObject("Temp").AddComponent<Probe>(p => p.Rec = rec);
            var manager = world.CreateObject("Manager"); // goes to the scene being built
            manager.AddComponent<Probe>(p => p.Rec = rec);
            world.KeepAcrossLoads(manager);
        });
        Assert.Same(first, world.ActiveScene);
        // An additive load keeps the earlier scene loaded and leaves it the active one.
        var extra = world.LoadScene("Extra", s => s.CreateObject("Overlay"), SceneLoadMode.Additive);
        Assert.Same(first, world.ActiveScene);
        Assert.Equal(["First", "Extra"], world.LoadedScenes.Select(s => s.Name));

        // A load without a mode replaces both loaded scenes. Temp is gone from searches at once,
        // but its Destroy callback comes only with the Step below.
        var second = world.LoadScene("Second", s => s.CreateObject("Title"));
        Assert.False(first.IsLoaded);
        Assert.False(extra.IsLoaded);
        Assert.Same(second, world.ActiveScene);
        Assert.NotNull(world.FindObject("Manager"));
        Assert.Null(world.FindObject("Temp"));
        host.Step();
        Assert.Contains("Temp.Destroy", rec.Lines);
        Assert.DoesNotContain("Manager.Destroy", rec.Lines);
        Assert.True(world.FindObject("Manager")!.Scene.IsKeptScene);

        // Unloading works once per scene: the repeat returns false, and so does an attempt on the
        // scene that holds the kept objects.
        Assert.True(world.UnloadScene(second));
        Assert.False(world.UnloadScene(second));
        Assert.False(world.UnloadScene(world.KeptScene));
        Assert.NotNull(world.ActiveScene); // a fresh empty scene takes over
    }
}


/*
 * Checks what survives a scene reload and what a copy shares with its template. A template from
 * CreateTemplate belongs to no world and gets no hooks, while Instantiate makes a live copy in the
 * current world, so the tests create a world before they copy. Holder carries references into and
 * out of the copied tree, and Runtime and DerivedRuntime carry fields marked NotCloned. Each test
 * fills in the template, copies it, and compares both sides, since copying must not change the
 * template either.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests;

public class SceneAndCloneTests
{
    private sealed class Holder : Behaviour
    {
        public SceneObject? Inner;
        public Transform? InnerTransform;
        public Holder? Sibling;
        public SceneObject? Outer;
        public SceneObject[] InnerArray = [];
        public List<Holder> Peers = new();
        public int[] Numbers = [];
        public int Default = 7;
        public static int Statics;
        /// <summary>
        /// Counts OnCreate calls: a template stays at 0, and a copy starts from that 0 and reaches
        /// 1.
        /// </summary>
        public int CreatedCount;
        protected override void OnCreate() => CreatedCount++;
    }

    private class Runtime : Behaviour
    {
        /// <summary>
        /// The marked fields cover a number, a struct and a reference, while Kept is the unmarked
        /// one that must be copied.
        /// </summary>
        [NotCloned] public int Ticks;
        [NotCloned] public Vector3 Velocity;
        [NotCloned] public List<int>? Cache;
        public int Kept;
    }

    private sealed class DerivedRuntime : Runtime
    {
        /// <summary>
        /// A mark on the derived class has to work together with those inherited from Runtime.
        /// </summary>
        [NotCloned] public bool Armed;
    }

    [Fact]
    public void Scene_reload_destroys_what_is_not_kept_and_keeps_what_is()
    {
        SceneObject? kept = null;
        int builds = 0;
        var w = new World { RethrowHookExceptions = true };
        w.MakeCurrent();
        w.Scenes.Register(0, "s", () =>
        {
            builds++;
            new SceneObject("level");
            // The builder runs again on every load. Without this check the reload would create a
            // second kept object and overwrite the variable, and the test could no longer tell
            // whether the first one survived.
            if (kept == null) { kept = new SceneObject("kept"); kept.KeepAlive(); }
            Holder.Statics++;
        });
        Holder.Statics = 0;
        // Runs the builder inside the call, so the level can be looked up on the next line. Load,
        // used below, only asks for the change.
        w.Scenes.LoadNow(0);
        var firstLevel = SceneObject.Find("level")!;
        w.Scenes.Load(0);
        Assert.False(firstLevel.IsDestroyed); // loads wait for the end of the frame
        w.RunFrame(TestWorld.Frame);
        Assert.True(firstLevel.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.NotSame(firstLevel, SceneObject.Find("level"));
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Equal(2, builds);
        // One increment for each build: a reload does not reset static fields.
        Assert.Equal(2, Holder.Statics);
    }

    [Fact]
    public void Instantiate_remaps_inner_references_and_keeps_outer_ones()
    {
        SceneObject template = SceneObject.CreateTemplate("group");
        var a = new SceneObject("A", template.Transform);
        var b = new SceneObject("B", a.Transform);
        var ha = a.AddComponent<Holder>();
        var hb = b.AddComponent<Holder>();
        SceneObject outer = null!;
        // Lives in the world and not under the template, so references to it have nothing to be
        // remapped to.
        TestWorld.Create(() => outer = new SceneObject("outer"));
        ha.Inner = b; ha.InnerTransform = b.Transform; ha.Sibling = hb; ha.Outer = outer;
        ha.InnerArray = [b, outer]; ha.Peers = [hb]; ha.Numbers = [1, 2]; ha.Default = 9;

        var copy = SceneObject.Instantiate(template);
        var ca = copy.Transform.GetChild(0).Owner;
        var cb = ca.Transform.GetChild(0).Owner;
        var h = ca.GetComponent<Holder>()!;
        Assert.NotSame(ha, h);
        Assert.Same(cb, h.Inner);
        Assert.Same(cb.Transform, h.InnerTransform);
        Assert.Same(cb.GetComponent<Holder>(), h.Sibling);
        Assert.Same(outer, h.Outer);
        // Elements are mapped one by one, so a single array can hold both a remapped and an
        // unchanged reference.
        Assert.Equal(new[] { cb, outer }, h.InnerArray);
        Assert.Same(cb.GetComponent<Holder>(), Assert.Single(h.Peers));
        // Arrays of plain values are copied too; a shared one would let a change in the copy reach
        // the template.
        Assert.NotSame(ha.Numbers, h.Numbers);
        Assert.Equal(9, h.Default);
        Assert.Equal(1, h.CreatedCount);
        Assert.Equal(0, ha.CreatedCount); // templates get no hooks

        // Editing the template changes later copies only.
        ha.Default = 11;
        Assert.Equal(9, h.Default);
        Assert.Equal(11, SceneObject.Instantiate(template).Transform.GetChild(0).Owner.GetComponent<Holder>()!.Default);
        Assert.Null(template.World);
    }

    [Fact]
    public void NotCloned_fields_start_at_their_default_in_every_copy()
    {
        var t = SceneObject.CreateTemplate("t");
        var r = t.AddComponent<DerivedRuntime>();
        r.Ticks = 3; r.Velocity = new Vector3(1, 2, 3); r.Cache = [4]; r.Kept = 5; r.Armed = true;
        // A world is needed only from here on, as the template was built without one.
        TestWorld.Create(() => { });
        // Twice: the second copy of a type goes through what the first one worked out.
        for (int i = 0; i < 2; i++)
        {
            var c = SceneObject.Instantiate(t).GetComponent<DerivedRuntime>()!;
            Assert.Equal((0, Vector3.Zero, (List<int>?)null, 5, false), (c.Ticks, c.Velocity, c.Cache, c.Kept, c.Armed));
            c.Ticks = 9; c.Velocity = Vector3.One; // a copy's own state never leaks into the next
        }
        // Skipping a field concerns the copy alone; the template keeps the values it was given.
        Assert.Equal((3, new Vector3(1, 2, 3), 5, true), (r.Ticks, r.Velocity, r.Kept, r.Armed));
        Assert.Equal([4], r.Cache!);
    }

    [Fact]
    public async Task Preparing_a_template_on_a_worker_thread_leaves_it_untouched_and_its_copies_as_they_were()
    {
        var t = SceneObject.CreateTemplate("t");
        var child = new SceneObject("child", t.Transform);
        var h = t.AddComponent<Holder>();
        h.Inner = child; h.Peers = [child.AddComponent<Holder>()]; h.Numbers = [1, 2];
        var r = child.AddComponent<DerivedRuntime>();
        r.Ticks = 3; r.Cache = [4]; r.Kept = 5; r.Armed = true;

        // Awaited, so the preparation is finished before the template is examined. The checks that
        // follow first show that it changed nothing, then that a copy made afterwards is remapped
        // and reset as usual.
        await Task.Run(() => SceneObject.PrepareInstantiate(t));

        Assert.Equal((3, 5, true), (r.Ticks, r.Kept, r.Armed));
        Assert.Equal([4], r.Cache!);
        Assert.Same(child, h.Inner);
        Assert.Same(child.GetComponent<Holder>(), Assert.Single(h.Peers));
        Assert.Equal(0, h.CreatedCount); // a template gets no hooks, prepared or not
        TestWorld.Create(() => { });
        var copy = SceneObject.Instantiate(t);
        var ch = copy.GetComponent<Holder>()!;
        var cchild = copy.Transform.GetChild(0).Owner;
        Assert.Same(cchild, ch.Inner);
        Assert.Same(cchild.GetComponent<Holder>(), Assert.Single(ch.Peers));
        Assert.NotSame(h.Numbers, ch.Numbers);
        var cr = cchild.GetComponent<DerivedRuntime>()!;
        // Preparation must respect NotCloned as well: only Kept carries its value over.
        Assert.Equal((0, (List<int>?)null, 5, false), (cr.Ticks, cr.Cache, cr.Kept, cr.Armed));
    }

    [Fact]
    public void Clone_keeps_inactive_children_inactive_and_names_exact()
    {
        var t = SceneObject.CreateTemplate("t");
        var e = new SceneObject("Enemy2", t.Transform) { Tag = "Enemy", Layer = 11 };
        e.SetActive(false);
        TestWorld.Create(() => { });
        var c = SceneObject.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        // Looking up a child through its parent's transform also finds inactive ones, and it
        // matches only if the copy's name has nothing added to it.
        var ce = c.Transform.Find("Enemy2")!.Owner;
        Assert.False(ce.ActiveSelf);
        Assert.Equal(("Enemy", 11), (ce.Tag, ce.Layer));
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        Assert.Null(SceneObject.Find("Enemy2")); // finds skip inactive objects
    }
}

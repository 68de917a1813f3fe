/*
 * Exercises two ways objects come and go: reloading a scene, and instantiating a template. The
 * reload test follows one kept and one ordinary object through a deferred load. The clone tests
 * build a small hierarchy under a template, instantiate it and compare the copy with its source,
 * using Holder's fields to show which references are remapped.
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
        /// <summary>
        /// The tests set 9 and 11, so a copy holding 7 would mean the field was not carried over.
        /// </summary>
        public int Default = 7;
        public static int Statics;
        public int CreatedCount;
        protected override void OnCreate() => CreatedCount++;
    }

    [Fact]
    public void Scene_reload_destroys_what_is_not_kept_and_keeps_what_is()
    {
        SceneObject? kept = null;
        int builds = 0;
        var w = new World { RethrowHookExceptions = true };
        w.MakeCurrent();
        // Runs on each load, so the kept object is made only the first time; otherwise a second
        // "kept" would join the survivor.
        w.Scenes.Register(0, "s", () =>
        {
            builds++;
            new SceneObject("level");
            if (kept == null) { kept = new SceneObject("kept"); kept.KeepAlive(); }
            Holder.Statics++;
        });
        // Static state outlives worlds and scenes, so it is zeroed before the two loads that bring
        // it to 2.
        Holder.Statics = 0;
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
        // Made in a scene, outside the template's hierarchy, so the copy must go on pointing at
        // this same object.
        TestWorld.Create(() => outer = new SceneObject("outer"));
        ha.Inner = b; ha.InnerTransform = b.Transform; ha.Sibling = hb; ha.Outer = outer;
        // The array mixes an inner and an outer object to show that elements are judged one by
        // one: [b, outer] becomes [cb, outer].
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
        Assert.Equal(new[] { cb, outer }, h.InnerArray);
        Assert.Same(cb.GetComponent<Holder>(), Assert.Single(h.Peers));
        // The copy has its own array, so changing an element in one leaves the other alone.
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
    public void Clone_keeps_inactive_children_inactive_and_names_exact()
    {
        var t = SceneObject.CreateTemplate("t");
        var e = new SceneObject("Enemy2", t.Transform) { Tag = "Enemy", Layer = 11 };
        e.SetActive(false);
        // An empty scene is enough here: it makes a world current before the template is
        // instantiated.
        TestWorld.Create(() => { });
        var c = SceneObject.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        // Looking through the parent transform reaches the inactive child, which the global find
        // at the end does not return.
        var ce = c.Transform.Find("Enemy2")!.Owner;
        Assert.False(ce.ActiveSelf);
        Assert.Equal(("Enemy", 11), (ce.Tag, ce.Layer));
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        Assert.Null(SceneObject.Find("Enemy2")); // finds skip inactive objects
    }
}

/*
 * Pins down which objects and components the lookups return and in what order. Each test builds a
 * small tree with a decoy for each rule: inactive parents, templates, later roots or components on
 * a neighbouring level. The lookups then run on the loaded scene without any frame in between, so
 * the results depend on the tree alone.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Tests.Support;

namespace Vantrel.Engine.Tests.Core;

public class FindTests
{
    [Fact]
    public void Find_by_name_is_depth_first_from_the_roots_and_skips_inactive_and_template_objects()
    {
        using var host = new HeadlessHost();
        SceneObject? expected = null;
        var scene = TestScenes.Load(host, "S", s =>
        {
            var first = s.CreateObject("first");
            var hiddenParent = s.CreateObject("hiddenParent", first);
            s.CreateObject("x", hiddenParent).Tag = "T"; // active itself, inactive in hierarchy
            hiddenParent.SetActive(false);
            var branch = s.CreateObject("branch", first);
            // The search goes through the whole subtree of "first" before it looks at "second", so
            // this x at depth three wins over the one at depth one. A breadth-first search would
            // return the other.
            expected = s.CreateObject("x", s.CreateObject("deep", branch)); // deeper, but in the first root
            s.CreateObject("x", s.CreateObject("second")); // a later root
            var template = s.CreateTemplate("x");
            template.Tag = "T";
            s.CreateObject("x", template);
        });

        Assert.Same(expected, scene.Find("x"));
        Assert.Null(scene.Find("nothing"));
        // Two objects carry the tag T, one under an inactive parent and one a template, and
        // neither may be found.
        Assert.Null(scene.FindWithTag("T"));
    }

    [Fact]
    public void Find_by_tag_returns_the_first_active_and_all_active_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var scene = TestScenes.Load(host, "S", s =>
        {
            var a = s.CreateObject("a");
            a.Tag = "Sektor";
            var b = s.CreateObject("b", a);
            b.Tag = "Sektor";
            var c = s.CreateObject("c");
            c.Tag = "Sektor";
            // Inactive itself, so it must be missing from the list, while d, created after it, is
            // still found.
            c.SetActive(false);
            s.CreateObject("d").Tag = "Sektor";
        });

        Assert.Equal("a", scene.FindWithTag("Sektor")!.Name);
        // The child b comes right after its parent a and before the next root.
        Assert.Equal(["a", "b", "d"], scene.FindAllWithTag("Sektor").Select(o => o.Name));
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var host = new HeadlessHost();
        var scene = TestScenes.Load(host, "S", s =>
        {
            var root = s.CreateObject("root");
            root.AddComponent<Marker>();
            var mid = s.CreateObject("mid", root);
            var leaf = s.CreateObject("leaf", mid);
            leaf.AddComponent<Other>();
        });

        var leafObject = scene.Find("leaf")!;
        // The component sits two levels below root, so the search must go past the direct
        // children.
        Assert.NotNull(scene.Find("root")!.GetComponentInChildren<Other>());
        Assert.NotNull(leafObject.GetComponentInParent<Marker>());
        // GetComponent looks at the object alone: the Marker on mid's parent does not count.
        Assert.Null(scene.Find("mid")!.GetComponent<Marker>());
        // The leaf stays active itself but becomes inactive through its parent, which is enough to
        // hide its component unless inactive objects are asked for.
        scene.Find("mid")!.SetActive(false);
        Assert.Null(scene.Find("root")!.GetComponentInChildren<Other>());
        Assert.NotNull(scene.Find("root")!.GetComponentInChildren<Other>(includeInactive: true));
    }

    private sealed class Marker : Component;

    private sealed class Other : Component;
}

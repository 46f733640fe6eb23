/*
 * Covers the car designs in two ways: how a running car shows the chosen one, and whether the
 * design data and its meshes are complete and distinct. In a scene named Menu the unchosen designs
 * are hidden and can be picked later; in any other scene used here they are removed. The last test
 * needs no scene and reads Car_Designs and Car_Models directly.
 */
using Vantrel.Engine.Rendering;
using Vantrel.Game.Content;
using Vantrel.Game.Scenes;

namespace Vantrel.Game.Tests.Vehicle;

public sealed class CarDesignTests
{
    [Fact]
    public void In_the_menu_the_chosen_design_shows_and_the_others_hide_with_their_parts()
    {
        // Test_Drive builds the same test ground under this name, so the scene name alone selects
        // the menu behaviour.
        using var drive = new Test_Drive(car: 2, sceneName: "Menu");
        drive.Frames(1);
        var holder = drive.Scene.FindWithTag(Car_Builder.Design_Holder_Tag)!;
        // Hidden designs still count, which is why the number is 19 again at the end, when none is
        // shown.
        Assert.Equal(19, drive.Car.Car_Count());
        foreach (var design in holder.Children)
        {
            bool chosen = design.Name == "Car_2";
            Assert.Equal(chosen, design.ActiveSelf);
            Assert.All(design.Children, part => Assert.Equal(chosen, part.GetComponent<MeshRenderer>()!.Enabled));
        }

        // The selector steps on; a name that matches nothing hides them all.
        drive.Car.Set_Design_Menu("Car_17");
        Assert.True(holder.FindChild("Car_17")!.ActiveSelf);
        Assert.False(holder.FindChild("Car_2")!.ActiveSelf);
        drive.Car.Set_Design_Menu("Car_99");
        Assert.All(holder.Children, d => Assert.False(d.ActiveSelf));
        Assert.All(holder.Children, d => Assert.All(d.Children, part => Assert.False(part.GetComponent<MeshRenderer>()!.Enabled)));
        Assert.Equal(19, drive.Car.Car_Count());
    }

    [Fact]
    public void In_a_race_only_the_chosen_design_remains_once_the_frame_ends()
    {
        using var drive = new Test_Drive(car: 3);
        var holder = drive.Scene.FindWithTag(Car_Builder.Design_Holder_Tag)!;
        // The unchosen designs leave the holder only when the frame has ended, so a frame has to
        // run before they are counted.
        drive.Frames(1);
        Assert.Equal(1, drive.Car.Car_Count());
        var kept = Assert.Single(holder.Children);
        Assert.Equal("Car_3", kept.Name);
        Assert.True(kept.ActiveInHierarchy);
        Assert.All(kept.Children, part => Assert.True(part.GetComponent<MeshRenderer>()!.Enabled));
        // Later calls find nothing else to show.
        drive.Car.Set_Design_Game("Car_5");
        drive.Frames(1);
        // Car_5 went with the first choice, so asking for it matches nothing and the remaining
        // Car_3 is removed too.
        Assert.Equal(0, drive.Car.Car_Count());
    }

    [Fact]
    public void Nineteen_designs_differ_in_looks_and_every_part_carries_a_mesh()
    {
        // The sequence comparison fixes the order as well as the names, from Car_1 to Car_19.
        Assert.Equal(Enumerable.Range(1, 19).Select(n => "Car_" + n), Car_Designs.All.Select(d => d.Name));
        Assert.Equal(19, Car_Designs.All.Select(d => d.Paint).Distinct().Count());
        Assert.Equal(19, Car_Designs.All.Select(d => (d.Style, d.Spoiler, d.Stripes)).Distinct().Count());
        Assert.True(Car_Designs.All.Select(d => d.Style).Distinct().Count() >= 6);
        foreach (var design in Car_Designs.All)
        {
            var parts = Car_Models.Parts(design);
            Assert.True(parts.Count >= 5);
            Assert.All(parts, p => Assert.True(p.Mesh.TriangleCount > 0));
            // Checked both ways: a design with a spoiler must have that part, and one without must
            // not.
            Assert.Equal(design.Spoiler != Car_Spoiler.None, parts.Any(p => p.Name == "Spoiler"));
            Assert.Equal(design.Stripes != Car_Stripes.None, parts.Any(p => p.Name == "Stripes"));
        }

        // Silhouettes differ in outline, not only in paint.
        var bodies = Enum.GetValues<Car_Body_Style>()
            .Select(style => Car_Models.Parts(Car_Designs.All.First(d => d.Style == style))[0].Mesh)
            .Select(m => (m.BoundsMin, m.BoundsMax, m.TriangleCount))
            .ToList();
        // Each style is represented by the mesh of the first part of its first design, and two
        // styles count as equal only if bounds and triangle count all match. First throws when no
        // design uses a style, so a new enum value needs a design.
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
    }
}

/*
 * Loads the demo scene without a window, dumps its widgets as JSON for a 1280x720 screen, and
 * checks the names, kinds, texts and rectangles in it. The checks rely on object names and texts
 * of the demo scene, so renaming those breaks this test.
 */
using System.Text.Json;
using Vantrel.Engine.Hosting;
using Vantrel.Engine.Raylib.Demo;
using Vantrel.Engine.UI;

namespace Vantrel.Engine.Tests.UI;

public sealed class UiDumpTests
{
    [Fact]
    public void The_dump_lists_every_active_widget_with_name_kind_text_colour_flag_and_pixel_rectangle()
    {
        using var host = new HeadlessHost();
        DemoScene.Register(host.Engine);
        host.Engine.Scenes.LoadImmediately(DemoScene.Name);
        host.RunFrames(2);
        // Hidden after the frames have run, so the dump has to look at the active state at the
        // time of the call.
        host.Scene.Find("Row_3")!.SetActive(false);

        using var doc = JsonDocument.Parse(UiDump.ToJson(host.Scene, 1280, 720));
        var widgets = doc.RootElement.GetProperty("widgets").EnumerateArray().ToList();
        var names = widgets.Select(w => w.GetProperty("name").GetString()).ToList();

        // Single also fails when the dump lists the widget twice.
        var title = widgets.Single(w => w.GetProperty("name").GetString() == "Title_Text");
        Assert.Equal("text", title.GetProperty("kind").GetString());
        Assert.Equal("VANTREL DEMO", title.GetProperty("text").GetString());
        Assert.Equal("#FFFFFFFF", title.GetProperty("color").GetString());
        // 1280x720 shows the 1920x1080 layout at two thirds: the panel sits 30 units in, the text 30 more.
        Assert.Equal(40.0, title.GetProperty("rect").GetProperty("x").GetDouble(), 1);

        var button = widgets.Single(w => w.GetProperty("name").GetString() == "BTN_Confetti");
        Assert.Equal("button", button.GetProperty("kind").GetString());
        Assert.True(button.GetProperty("interactable").GetBoolean());
        // A button has no text of its own: the property is present with the value null, so readers
        // needn't check whether it exists.
        Assert.Equal(JsonValueKind.Null, button.GetProperty("text").ValueKind);

        Assert.DoesNotContain("Row_3", names);
        // The row's text was not switched off itself; it is left out because its parent is
        // inactive.
        Assert.DoesNotContain("Row_Text_3", names);
        Assert.True(names.IndexOf("Title_Panel") < names.IndexOf("Title_Text"), "parents come before their children");
        Assert.Contains(widgets, w => w.GetProperty("kind").GetString() == "scrollView");
        Assert.Contains(widgets, w => w.GetProperty("kind").GetString() == "joystick");
    }
}

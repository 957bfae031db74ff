/*
 * Loads the shipped "Widget Gallery" scene in a headless host and uses it as a player would.
 * Controls are found by their path under "Gallery Canvas", their screen rectangles give the points
 * to press, and labels or counters show whether the input arrived. One test walks through the
 * controls in turn, then draws the scene; the other copies a button into another column and clicks
 * the copy. Renaming an object on one of these paths breaks the tests.
 */
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The shipped widget gallery loads, draws and answers the pointer and keyboard headless.</summary>
public sealed class WidgetGalleryTests
{
    [Fact]
    public void GalleryLoadsAndItsControlsWork()
    {
        using TestHost test = new();
        int faults = 0;
        // Attached before the content is opened, so errors logged while loading count as well as
        // those from the frames that follow.
        test.host.log.messageReceived += entry => faults += entry.level >= LogLevel.Error ? 1 : 0;
        test.host.content = ContentLibrary.Open(ContentShippedSceneTests.FindContentFolder());
        Scene gallery = test.host.scenes.LoadScene("Widget Gallery");
        // Frames must run before screen rectangles are read, as the points to press are taken from
        // them.
        test.Step(2);
        SceneObject root = gallery.FindRoot("Gallery Canvas")!;
        Vector2 Centre(string path) => root.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect().center;
        Text Label(string path) => root.Find(path)!.GetComponent<Text>()!;

        Vector2 button = Centre("Panel/Left Column/Button");
        test.backend.Press(button);
        test.Step();
        test.backend.Release(button);
        test.Step();
        Assert.Equal("Clicks: 1", Label("Panel/Left Column/Click Count").text);

        Rect track = root.Find("Panel/Left Column/Slider/Handle Area")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Pressing at 10% and releasing at 90% of the track makes the final label depend on the
        // drag, not on the press alone.
        test.backend.Press(new Vector2(track.x + (track.width * 0.1f), track.center.Y));
        test.Step();
        test.backend.MovePointer(new Vector2(track.x + (track.width * 0.9f), track.center.Y));
        test.Step();
        test.backend.Release(new Vector2(track.x + (track.width * 0.9f), track.center.Y));
        test.Step();
        Assert.Equal("Volume: 90", Label("Panel/Left Column/Slider Value").text);

        Vector2 field = Centre("Panel/Left Column/Input Field");
        test.backend.Press(field);
        test.Step();
        // Press and release on the field come first so that the typed characters go to it.
        test.backend.Release(field);
        test.Step();
        test.backend.Type("<b>Ann</b>");
        test.Step();
        // displayText is what is shown, so the typed tags must appear as characters.
        Assert.Equal("Hello, <b>Ann</b>", Label("Panel/Left Column/Echo").displayText);

        Vector2 list = Centre("Panel/Right Column/Scroll View");
        test.backend.MovePointer(list);
        // A negative turn scrolls towards the end, which raises the content's anchored Y above 0.
        test.backend.Scroll(-3f);
        test.Step();
        Assert.True(root.Find("Panel/Right Column/Scroll View/Content")!.GetComponent<RectTransform>()!.anchoredPosition.Y > 0f);

        RecordingOverlayDrawer drawer = new();
        test.host.rendering.DrawOverlays(drawer);
        Assert.Contains(drawer.calls, c => c.kind == OverlayCallKind.Text && c.text == "Gallery");
        Assert.True(drawer.calls.Count(c => c.kind == OverlayCallKind.Texture) > 30);
        // Back at zero means that each clip rectangle opened while drawing was closed again.
        Assert.Equal(0, drawer.clipDepth);
        Assert.Equal(0, faults);
    }

    [Fact]
    public void CopiedRowKeepsItsLayoutAndItsCopiedButtonClicks()
    {
        using TestHost test = new();
        test.host.content = ContentLibrary.Open(ContentShippedSceneTests.FindContentFolder());
        Scene gallery = test.host.scenes.LoadScene("Widget Gallery");
        test.Step(2);
        SceneObject root = gallery.FindRoot("Gallery Canvas")!;
        SceneObject original = root.Find("Panel/Left Column/Button")!;
        SceneObject column = root.Find("Panel/Right Column")!;

        SceneObject copy = test.host.content.Instantiate(original, column);
        RectTransform rect = copy.GetComponent<RectTransform>()!;
        // Both anchors at the parent's centre make sizeDelta the actual size and a zero position
        // the centre, which the comparison with the column relies on.
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.sizeDelta = new Vector2(200, 48);
        rect.anchoredPosition = Vector2.Zero;
        test.Step();

        Rect columnRect = column.GetComponent<RectTransform>()!.GetScreenRect();
        Rect copyRect = rect.GetScreenRect();
        Assert.Equal(columnRect.center.X, copyRect.center.X, 2);
        Assert.Equal(columnRect.center.Y, copyRect.center.Y, 2);
        Assert.Equal("Press me", copy.Find("Label")!.GetComponent<Text>()!.text);

        test.backend.Press(copyRect.center);
        test.Step();
        test.backend.Release(copyRect.center);
        test.Step();
        // The counter sits on the gallery root, outside the copied button, so the copy's click
        // must still reach the same component. The original is not pressed here, so the 1 comes
        // from the copy.
        Assert.Equal(1, root.GetComponent<WidgetGalleryDemo>()!.clickCount);
    }
}

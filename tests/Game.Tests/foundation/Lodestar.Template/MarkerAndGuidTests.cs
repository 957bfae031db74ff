/*
 * Tests that SerializedGUID keeps its Guid and its text in step, that markers match by GUID, and
 * that a marker shows at most one copy of a blueprint. Marker builds a scene object with a GUID
 * and a TemplateObjectMarker on it. The view test writes two small blueprints to a temporary
 * folder, opens them as the host's content and steps the host before it counts what the container
 * holds.
 */
using System;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.GUID.Implementation;
using Lodestar.Template.Implementation;
using Xunit;

namespace Game.Tests.Foundation.Templates;

public sealed class MarkerAndGuidTests : IDisposable
{
    /// <summary>
    /// A fixed date and a fixed random seed keep the host the same from run to run.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
    private readonly HeadlessBackend backend = new();
    private readonly TempFolder content = new();

    public void Dispose()
    {
        // The host goes first, because its content library may have been opened on the folder that
        // is deleted next.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void AGuidMadeAtRunTimeStaysForTheObjectsLifeAndIsWrittenInLowerCase()
    {
        SerializedGUID first = new SceneObject("a").AddComponent<SerializedGUID>();
        SerializedGUID second = new SceneObject("b").AddComponent<SerializedGUID>();

        Guid guid = first.guid;

        // A second read must give the value made before and not a new one.
        Assert.Equal(guid, first.guid);
        Assert.Equal(guid.ToString("D"), first.guidString);
        Assert.NotEqual(guid, second.guid);
        Assert.NotEqual(Guid.Empty, guid);
    }

    [Fact]
    public void UpperCaseTextReadsAsTheSameGuidAndAWriteStoresLowerCase()
    {
        SerializedGUID serialized = new SceneObject("a").AddComponent<SerializedGUID>();
        // The text is set before the first read of guid, which is the read that parses it.
        serialized.guidString = "0F8FAD5B-D9CB-469F-A165-70867728950E";

        Assert.Equal(Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e"), serialized.guid);

        // The Guid has already been read once, so the write must replace both the text and the
        // value read earlier.
        serialized.guid = Guid.Parse("7C9E6679-7425-40DE-944B-E07FC1F90AE7");
        Assert.Equal("7c9e6679-7425-40de-944b-e07fc1f90ae7", serialized.guidString);
        Assert.Equal(Guid.Parse("7c9e6679-7425-40de-944b-e07fc1f90ae7"), serialized.guid);
    }

    [Fact]
    public void ATextThatIsNoGuidFailsTheFirstRead()
    {
        SerializedGUID serialized = new SceneObject("a").AddComponent<SerializedGUID>();
        serialized.guidString = "not a guid";
        // Setting the bad text does not throw; the fault comes only when guid is read.
        Assert.Throws<FormatException>(() => serialized.guid);
    }

    [Fact]
    public void MarkersWithEqualGuidTextsMatch()
    {
        TemplateObjectMarker first = Marker("x", "0f8fad5b-d9cb-469f-a165-70867728950e");
        // The same digits as the first marker but in upper case, so a plain comparison of the
        // texts would fail.
        TemplateObjectMarker twin = Marker("y", "0F8FAD5B-D9CB-469F-A165-70867728950E");
        TemplateObjectMarker other = Marker("z", "7c9e6679-7425-40de-944b-e07fc1f90ae7");

        Assert.True(first.MatchesMarker(twin));
        Assert.True(twin.MatchesMarker(first));
        Assert.False(first.MatchesMarker(other));
        // A missing marker is an ordinary mismatch and not an error.
        Assert.False(first.MatchesMarker(null));
    }

    [Fact]
    public void UpdateViewShowsOneCopyKeepsItForTheSameBlueprintAndClearsForNone()
    {
        Directory.CreateDirectory(Path.Combine(content.path, "blueprints"));
        File.WriteAllText(Path.Combine(content.path, "blueprints", "Lot.blueprint.json"), """{ "name": "Lot" }""");
        File.WriteAllText(Path.Combine(content.path, "blueprints", "Hall.blueprint.json"), """{ "name": "Hall" }""");
        // Opened only after both blueprint files have been written, so that the library can find
        // them.
        host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        TemplateObjectMarker marker = Marker("marker", "0f8fad5b-d9cb-469f-a165-70867728950e");
        SceneObject container = new("View");
        container.SetParent(marker.sceneObject);
        marker.viewContainer = container.transform;
        Blueprint lot = host.content.LoadBlueprint("blueprints/Lot");

        marker.UpdateView(lot);
        // Kept so that Assert.Same can tell a view that was left in place from a new copy of the
        // same blueprint.
        SceneObject shown = container.GetChild(0);
        marker.UpdateView(lot);
        Step();
        Assert.Same(shown, Assert.Single(Children(container)));

        marker.UpdateView(host.content.LoadBlueprint("blueprints/Hall"));
        // The children are counted after a step, so an old view whose removal waits for the frame
        // to finish is no longer among them.
        Step();
        Assert.Equal("Hall", Assert.Single(Children(container)).name);

        marker.UpdateView(null);
        Step();
        Assert.Empty(Children(container));
        Assert.Null(marker.shownView);
    }

    /// <summary>
    /// Copies the children into an array, so that the checks work on a fixed list and not on the
    /// live container.
    /// </summary>
    private static SceneObject[] Children(SceneObject parent)
    {
        SceneObject[] children = new SceneObject[parent.childCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = parent.GetChild(i);
        }
        return children;
    }

    /// <summary>
    /// The GUID text is set before the marker is added, so the marker is never on an object without
    /// its GUID.
    /// </summary>
    private static TemplateObjectMarker Marker(string name, string guid)
    {
        SceneObject holder = new(name);
        holder.AddComponent<SerializedGUID>().guidString = guid;
        return holder.AddComponent<TemplateObjectMarker>();
    }

    /// <summary>
    /// Runs the host through the headless backend, so no window is needed.
    /// </summary>
    private void Step() => backend.Step(1, host);
}

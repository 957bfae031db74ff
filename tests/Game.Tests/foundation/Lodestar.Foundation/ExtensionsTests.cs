/*
 * Exercises the general helpers of the foundation: dates, soft clamping, text, lists, vectors,
 * colours, object destruction, delays and reflection. The pure helpers are called directly with
 * fixed inputs. Those that touch scene objects run inside a GameHost, mostly through TestGame,
 * which joins a host to a headless backend so that frames pass only when Step is called. Tests of
 * deferred work therefore assert twice, before and after stepping.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Xunit;

namespace Game.Tests.Foundation.Extensions;

public sealed class ExtensionsTests
{
    /// <summary>
    /// 30 December 2026 is a Wednesday, so a Monday start goes back two days to the 28th. The 27th
    /// is a Sunday, the last day of a Monday week, and goes back six days to the 21st. A date
    /// already on the starting day only loses its time.
    /// </summary>
    [Theory]
    [InlineData("2026-12-30T15:30:00", DayOfWeek.Monday, "2026-12-28T00:00:00")]
    [InlineData("2026-12-28T08:00:00", DayOfWeek.Monday, "2026-12-28T00:00:00")]
    [InlineData("2026-12-28T08:00:00", DayOfWeek.Sunday, "2026-12-27T00:00:00")]
    [InlineData("2026-12-27T23:59:59", DayOfWeek.Monday, "2026-12-21T00:00:00")]
    [InlineData("2027-01-02T10:00:00", DayOfWeek.Saturday, "2027-01-02T00:00:00")]
    public void StartOfWeekGoesBackToMidnightOfTheLatestStartingDay(string at, DayOfWeek first, string expected)
    {
        DateTime when = DateTime.SpecifyKind(DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        DateTime start = when.StartOfWeek(first);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), start);
        // DateTime equality compares ticks and ignores the kind, so the kind needs an assertion of
        // its own.
        Assert.Equal(DateTimeKind.Utc, start.Kind);
    }

    /// <summary>
    /// Past max, the excess is squeezed into the margin: 15 over 10 has an excess of 5, and 10 + 5
    /// * 5 / (5 + 5) gives 12.5. An excess of 990 gives 10 + 5 * 990 / 995, about 14.975, still
    /// short of 15. Values up to max are unchanged, and a margin of 0 turns the clamp off.
    /// </summary>
    [Theory]
    [InlineData(15f, 10f, 5f, 12.5f)]
    [InlineData(8f, 10f, 5f, 8f)]
    [InlineData(15f, 10f, 0f, 15f)]
    [InlineData(10f, 10f, 5f, 10f)]
    [InlineData(1000f, 10f, 5f, 14.975f)]
    public void LazyClampApproachesTheMarginWithoutReachingIt(float value, float max, float margin, float expected) =>
        Assert.Equal(expected, MathExtensions.LazyClamp(value, max, margin), 3);

    /// <summary>A unit box at the origin: inside stays; 15 out along x with a margin of 5 comes to rest 3.75 out (the soft clamp of 15 to 0).</summary>
    [Theory]
    [InlineData(0.2f, 0.1f, -0.3f, 5f, 0.2f, 0.1f, -0.3f)]
    [InlineData(15.5f, 0f, 0f, 5f, 4.25f, 0f, 0f)]
    [InlineData(15.5f, 0f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData(0f, -2.5f, 0f, 2f, 0f, -1.5f, 0f)]
    public void LazyClampToVolumeHoldsAPointSoftlyNearTheVolume(float x, float y, float z, float margin, float ex, float ey, float ez)
    {
        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        Engine.Physics.BoxCollider volume = new SceneObject("Volume").AddComponent<Engine.Physics.BoxCollider>();

        // With a margin of 0 the point lands on the surface at 0.5, unlike LazyClamp, which
        // returns its value unchanged for that margin. In the last row the point is 2 below the
        // lower face; a margin of 2 halves that to 1, giving -0.5 - 1 = -1.5.
        Vector3 clamped = MathExtensions.LazyClampToVolume(new Vector3(x, y, z), volume, margin);

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), clamped) < 1e-4f, $"got {clamped}");
    }

    /// <summary>
    /// A null text is a legal receiver for an extension method and comes back as null, not as an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", 3, "hel")]
    [InlineData("hi", 3, "hi")]
    [InlineData("", 3, "")]
    [InlineData(null, 3, null)]
    public void TruncateKeepsAtMostTheGivenLength(string? text, int max, string? expected) => Assert.Equal(expected, text.Truncate(max));

    /// <summary>
    /// A run of capitals stays together, and the break falls before its last letter when a
    /// lower-case one follows, hence "XML File". The Ä row shows that letters outside ASCII count
    /// as capitals too.
    /// </summary>
    [Theory]
    [InlineData("PlayerLevel", "Player Level")]
    [InlineData("XMLFile", "XML File")]
    [InlineData("already spaced", "already spaced")]
    [InlineData("ÄbcDef", "Äbc Def")]
    public void PascalCaseToTitleCaseSeparatesWords(string text, string expected) => Assert.Equal(expected, text.PascalCaseToTitleCase());

    /// <summary>
    /// Only a letter that follows white space is raised; the first letter of the text keeps its
    /// case, so "Hello" stays capitalised. A leading space therefore gives "Leading", and two
    /// spaces act as one.
    /// </summary>
    [Theory]
    [InlineData("hello big world", "helloBigWorld")]
    [InlineData("Hello world", "HelloWorld")]
    [InlineData(" leading", "Leading")]
    [InlineData("tab\tand  double", "tabAndDouble")]
    public void LetterCaseToCamelCaseDropsWhiteSpace(string text, string expected) => Assert.Equal(expected, text.LetterCaseToCamelCase());

    /// <summary>
    /// The result is source text, not a path: the prefix appears as a bare identifier and the
    /// segments as quoted literals. Both slash directions split, empty segments at the ends vanish,
    /// and the joins nest to the right.
    /// </summary>
    [Theory]
    [InlineData("a", "root", "Path.Combine(root, \"a\")")]
    [InlineData("/a/b/", "root", "Path.Combine(root, Path.Combine(\"a\", \"b\"))")]
    [InlineData("a\\b/c", "root", "Path.Combine(root, Path.Combine(\"a\", Path.Combine(\"b\", \"c\")))")]
    public void SanitizePathNestsOneJoinPerSegment(string path, string prefix, string expected) => Assert.Equal(expected, path.SanitizePath(prefix));

    [Fact]
    public void Utf8DecodingDropsTheByteOrderMarkAndReplacesBadBytes()
    {
        Assert.Equal("ab", new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b' }.UTF8BytesToString());
        // The byte 0xFF cannot occur in valid UTF-8, so it decodes to the replacement character
        // U+FFFD instead of throwing.
        Assert.Equal("a\uFFFD", new byte[] { (byte)'a', 0xFF }.UTF8BytesToString());
    }

    [Fact]
    public void GetOrDefaultOutsideTheListGivesTheDefault()
    {
        int[] numbers = [4, 5];
        List<string> names = ["x"];
        Assert.Equal(0, numbers.GetOrDefault(-1));
        // Index 2 is the length of the array, the first position past its end.
        Assert.Equal(0, numbers.GetOrDefault(2));
        Assert.Equal(5, numbers.GetOrDefault(1));
        Assert.Null(names.GetOrDefault(1));
    }

    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(new Vector3(1f, 5f, 3f), new Vector3(1f, 2f, 3f).Flattened(5f));
        Assert.Equal(new Vector3(1f, 0f, 2f), new Vector2(1f, 2f).ToVector3XZ());
        // A vector this short counts as having no direction, so it gives zero instead of being
        // blown up to length 3.
        Assert.Equal(Vector3.Zero, new Vector3(0.000001f, 0f, 0f).ScaleTo(3f));
        // where min > max the max wins
        Assert.Equal(new Vector3(2f, 2f, 1f), new Vector3(5f, -1f, 0f).PairwiseClamp(new Vector3(3f, 2f, 1f), new Vector3(2f, 4f, 2f)));
        // Projection divides by the squared length of the target, so a zero target needs its own
        // answer to avoid NaN.
        Assert.Equal(Vector3.Zero, new Vector3(1f, 2f, 3f).ProjectOnTo(Vector3.Zero));
        // Only the direction of the target matters: its length of 4 has no effect, and the x part
        // is taken away whole.
        Assert.Equal(new Vector3(0f, 2f, 3f), new Vector3(1f, 2f, 3f).RejectOnTo(new Vector3(4f, 0f, 0f)));
        // An argument of 3 comes out as an alpha of 1, the top of the range; scaling 0.2 by 3
        // would have given 0.6.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), new Color(1f, 0f, 0f, 0.2f).Transparentized(3f));
    }

    [Fact]
    public void DestroySelfWaitsForTheEndOfTheFrameAndIsDestroyedSeesIt()
    {
        using TestGame game = new();
        SceneObject root = new("root");
        SceneObject child = new("child");
        child.SetParent(root);
        Marker marker = child.AddComponent<Marker>();
        // The same component is also held through an interface, because IsDestroyed must give the
        // right answer whatever the static type of the reference.
        IMarker asInterface = marker;

        child.DestroySelf();
        Assert.False(asInterface.IsDestroyed());
        Assert.False(marker.IsDestroyed());

        game.Step();
        Assert.True(asInterface.IsDestroyed());
        // A null reference counts as destroyed, so callers need no null check first.
        Assert.True(((IMarker?)null).IsDestroyed());
        Assert.Equal(0, root.childCount);
    }

    [Fact]
    public void DestroyAllChildrenAndSetLayerRecursively()
    {
        using TestGame game = new();
        SceneObject root = new("root");
        for (int i = 0; i < 3; i++)
        {
            SceneObject child = new("child" + i);
            child.SetParent(root);
            new SceneObject("grandchild").SetParent(child);
        }

        root.SetLayerRecursively("Render Texture");
        // Looks at a grandchild under the last child, which proves that the layer reached below
        // the first level and past the first branch.
        Assert.Equal("Render Texture", root.GetChild(2).GetChild(0).layer);

        root.transform.DestroyAllChildren();
        // The children are only marked here. They stay attached until the frame ends, so code that
        // runs in the same frame still counts three.
        Assert.Equal(3, root.childCount);
        game.Step();
        Assert.Equal(0, root.childCount);
        Assert.False(root.IsDestroyed());
    }

    [Fact]
    public void DelaysRunLaterExceptZeroFrames()
    {
        using TestGame game = new();
        Marker marker = new SceneObject("delayer").AddComponent<Marker>();
        List<string> ran = new();

        // Zero frames runs the action inside the call itself, before any step.
        marker.DelayFrames(0, () => ran.Add("frames0"));
        Assert.Equal(["frames0"], ran);

        // A delay of zero seconds, unlike zero frames, still waits for a frame to pass.
        marker.Delay(0f, () => ran.Add("seconds0"));
        marker.DelayFrames(2, () => ran.Add("frames2"));
        Assert.Equal(["frames0"], ran);

        game.Step(3);
        Assert.Equal(["frames0", "seconds0", "frames2"], ran);
    }

    [Fact]
    public void ADelayNeverRunsOnceItsObjectIsGone()
    {
        using TestGame game = new();
        Marker marker = new SceneObject("delayer").AddComponent<Marker>();
        bool ran = false;
        marker.Delay(0.01f, () => ran = true);
        // Destruction is deferred too, so the delay belongs to an object that is still alive at
        // this point and has to be dropped when that object goes.
        marker.sceneObject.DestroySelf();

        game.Step(5);

        Assert.False(ran);
    }

    [Fact]
    public void MemberListingsWalkBaseTypesWithTheirPrivateMembers()
    {
        // Reflection on a derived type leaves out the private fields of its base types, even when
        // non-public members are asked for. Finding "hidden" therefore shows that GetAllFields
        // visits BaseFields itself.
        List<string> fields = typeof(DerivedFields).GetAllFields().ConvertAll(f => f.Name);

        Assert.Contains("shown", fields);
        Assert.Contains("hidden", fields);
        Assert.Empty(((Type?)null).GetAllFields());
    }

#pragma warning disable CS0169, CS0649, IDE0051 // read only by reflection
    private class BaseFields
    {
        private int hidden;
    }

    private sealed class DerivedFields : BaseFields
    {
        public int shown;
    }
#pragma warning restore CS0169, CS0649, IDE0051

    internal interface IMarker : IEngineObject
    {
    }

    private sealed class Marker : Behaviour, IMarker
    {
    }

    /// <summary>
    /// Owns a host with a fixed start time and random seed, so runs repeat exactly. Dispose it at
    /// the end of the test; the backend holds no frame loop of its own and moves only through Step.
    /// </summary>
    private sealed class TestGame : IDisposable
    {
        private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        private readonly HeadlessBackend backend = new();

        public void Step(int frames = 1) => backend.Step(frames, host);

        public void Dispose() => host.Dispose();
    }
}

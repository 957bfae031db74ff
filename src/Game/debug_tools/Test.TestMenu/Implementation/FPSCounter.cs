using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Test.TestMenu.Implementation;

/// <summary>
/// The frame-rate counter: 1 ÷ the unscaled length of the last frame, to the nearest tenth ("#.#"), then " fps".
/// One counter lives per game; a second one removes itself. The text is made anew only when the shown value
/// changes, and a frame of zero length (no rate) leaves it as it was.
/// </summary>
[ContentType("fpsCounter")]
public sealed class FPSCounter : Behaviour
{
    public const string Suffix = " fps";

    // one live counter per game, so games side by side (tests) keep theirs apart
    private static readonly ConditionalWeakTable<GameHost, FPSCounter> instances = new();

    public Text? displayText;

    public bool visible = true;

    private double shownTenths = double.NaN;

    /// <summary>The live counter of the current game, none when it has none or it was destroyed.</summary>
    public static FPSCounter? instance => GameHost.Current is { } current ? For(current) : null;

    /// <summary>The live counter of <paramref name="host"/>, none when it has none or it was destroyed.</summary>
    public static FPSCounter? For(GameHost host) =>
        instances.TryGetValue(host, out FPSCounter? counter) && !counter.IsDestroyedOrPending() ? counter : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (For(host) is { } live && !ReferenceEquals(live, this))
        {
            EngineObject.Destroy(sceneObject);
            return;
        }
        instances.AddOrUpdate(host, this);
    }

    protected override void OnUpdate()
    {
        if (!visible || displayText is null || this.IsDestroyedOrPending())
        {
            return;
        }
        float frame = host.time.unscaledDeltaTime;
        if (!(frame > 0f))
        {
            return;
        }
        double tenths = System.Math.Round(10.0 / frame, System.MidpointRounding.AwayFromZero);
        if (tenths == shownTenths)
        {
            return;
        }
        shownTenths = tenths;
        displayText.text = Format(tenths / 10.0);
    }

    /// <summary>A rate as the counter shows it: 59.96 → "60 fps", 29.94 → "29.9 fps", 0.5 → ".5 fps".</summary>
    public static string Format(double framesPerSecond) => framesPerSecond.ToString("#.#", CultureInfo.InvariantCulture) + Suffix;

    public void ToggleVisibility()
    {
        visible = !visible;
        displayText?.sceneObject.SetActive(visible);
        if (visible)
        {
            // shown again with the rate of now, not the one it had when hidden
            shownTenths = double.NaN;
        }
    }
}

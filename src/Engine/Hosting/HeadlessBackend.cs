using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs a host without a window: frames take a fixed, manual length of time and input comes from a
/// script of presses, moves, releases, scrolls, keys and typed text.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly List<Action<InputState>> script = new();
    private GameHost? host;

    /// <param name="frameSeconds">Real seconds each frame lasts.</param>
    public HeadlessBackend(double frameSeconds = 1.0 / 60.0, int screenWidth = 1280, int screenHeight = 720)
    {
        this.frameSeconds = frameSeconds;
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    public double frameSeconds { get; set; }

    public int screenWidth { get; set; }

    public int screenHeight { get; set; }

    public bool shouldClose { get; set; }

    /// <summary>
    /// When set, each frame first waits for the scenes building in the background, so a scripted run gets
    /// the same frames however fast the machine is; off, the builds finish in whatever real time they take.
    /// </summary>
    public bool waitsForSceneBuilds { get; set; }

    /// <summary>Drawing hook for tests that want to see the render step.</summary>
    public event Action<GameHost>? rendered;

    public void Initialize(GameHost target) => host = target;

    public double WaitForNextFrame(GameHost target)
    {
        WaitForSceneBuilds(target);
        return frameSeconds;
    }

    public void PollInput(GameHost target)
    {
        target.input.SetScreenSize(screenWidth, screenHeight);
        foreach (Action<InputState> step in script)
        {
            step(target.input);
        }
        script.Clear();
    }

    public void Render(GameHost target) => rendered?.Invoke(target);

    public void Shutdown(GameHost target)
    {
    }

    /// <summary>Runs frames on the attached host (or the given one) with this backend.</summary>
    public void Step(int frames = 1, GameHost? target = null)
    {
        GameHost runOn = target ?? host ?? GameHost.Current ?? throw new InvalidOperationException("No host to step");
        host = runOn;
        for (int i = 0; i < frames; i++)
        {
            WaitForSceneBuilds(runOn);
            runOn.RunFrame(frameSeconds, this);
        }
    }

    private void WaitForSceneBuilds(GameHost target)
    {
        if (waitsForSceneBuilds && !target.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("A scene built in the background did not finish within a minute.");
        }
    }

    // ---- the input script; each call takes effect at the next frame ----

    public void MovePointer(Vector2 position) => script.Add(i => i.SetMousePosition(position));

    public void Press(Vector2 position, int button = 0) => script.Add(i =>
    {
        i.SetMousePosition(position);
        i.SetMouseButton(button, true);
    });

    public void Release(Vector2 position, int button = 0) => script.Add(i =>
    {
        i.SetMousePosition(position);
        i.SetMouseButton(button, false);
    });

    public void Scroll(float amount) => script.Add(i => i.AddScroll(new Vector2(0, amount)));

    public void KeyDown(Key key) => script.Add(i => i.SetKey(key, true));

    public void KeyUp(Key key) => script.Add(i => i.SetKey(key, false));

    /// <summary>
    /// From the next frame the platform reports these touches (screen pixels, bottom left, y up) as real
    /// fingers, until the next call; no touches (an empty call) lifts every finger.
    /// </summary>
    public void SetTouches(params Touch[] touches)
    {
        Touch[] copy = (Touch[])touches.Clone();
        script.Add(i =>
        {
            i.touchSupported = true;
            i.SetTouches(copy);
        });
    }

    public void Type(string text) => script.Add(i =>
    {
        foreach (char character in text)
        {
            i.AddTypedCharacter(character);
        }
    });
}

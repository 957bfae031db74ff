using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.World.Interface;
using UI.Popup.QuitPopup.Implementation;
using Xunit;
using RL = Raylib_cs;

namespace Game.Window.Tests;

/// <summary>
/// Where the first mission's board and the agreements menu are drawn in a 1280×720 window (screen points,
/// origin bottom left), read from the shipped start-up run headless on a fresh folder; and what the window
/// tests read of that folder's save afterwards.
/// </summary>
internal sealed class FirstBoardLayout
{
    private readonly Camera camera;

    private FirstBoardLayout(Camera camera, UIAcceptAgreementsMenu menu, GameHost host)
    {
        this.camera = camera;
        this.menu = menu;
        this.host = host;
    }

    public readonly UIAcceptAgreementsMenu menu;

    /// <summary>The headless game measured, to play on before reading more of it.</summary>
    public readonly GameHost host;

    public Vector2 acceptButton => menu.acceptButton!.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>The screen point of a world point of the campaign world.</summary>
    public Vector2 Screen(float x, float y, float z)
    {
        Vector3 point = camera.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(point.X, point.Y);
    }

    /// <summary>Meadow cells along every edge of the board, where the framing of a fresh start shows them.</summary>
    public Vector2[] EdgeMeadows()
    {
        Vector2[] edges = [Screen(2f, 0f, 0f), Screen(0f, 0f, 5f), Screen(4f, 0f, 5f), Screen(4f, 0f, 0f), Screen(0f, 0f, 3f)];
        foreach (Vector2 edge in edges)
        {
            Assert.True(edge.X > 0 && edge.X < HeadlessScene.ScreenWidth && edge.Y > 0 && edge.Y < HeadlessScene.ScreenHeight, $"the board's edge at {edge} is off the fresh framing");
        }
        return edges;
    }

    /// <summary>The screen point of the "Tap!" hint's anchor over the object on cell (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public Vector2 HintAnchor(float x, float z)
    {
        System.Collections.Generic.List<FloaterAnchor> anchors = new();
        host.scenes.activeScene.FindComponents(true, anchors);
        Vector3 pointed = anchors.Single(a => a.sceneObject.name == "Tap Hint Anchor"
            && MathF.Abs(a.transform.position.X - x) < 0.3f && MathF.Abs(a.transform.position.Z - z) < 0.3f).transform.position;
        return Screen(pointed.X, pointed.Y, pointed.Z);
    }

    /// <summary>Opens the quit popup as Escape does and answers the centres of its Cancel and Quit buttons; the popup stays open.</summary>
    public (Vector2 cancel, Vector2 quit) OpenQuitPopup()
    {
        host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get().GoBack();
        Canvas.ForceUpdateCanvases();
        UIQuitPopup popup = host.scenes.activeScene.FindComponent<UIQuitPopup>()!;
        Vector2 Centre(Button button) => button.GetComponent<RectTransform>()!.GetScreenRect().center;
        return (Centre(popup.cancelButton!), Centre(popup.quitButton!));
    }

    /// <summary>The highest row of a "Tap!" bubble's amber in the column above a hint's anchor, or null when no bubble stands there.</summary>
    public static float? HintTop(Picture picture, Vector2 anchor)
    {
        float? top = null;
        for (float y = anchor.Y - 40f; y < anchor.Y + 160f; y++)
        {
            RL.Color c = picture.At(anchor with { Y = y });
            if (c.R > 200 && c.G > 130 && c.G < 200 && c.B < 110)
            {
                top = y;
            }
        }
        return top;
    }

    /// <summary>The edge meadow that does not show green, or null when the whole board is in view.</summary>
    public static Vector2? HiddenEdge(Picture picture, Vector2[] edgeMeadows)
    {
        foreach (Vector2 edge in edgeMeadows)
        {
            RL.Color seen = picture.At(edge);
            if (!(seen.G > seen.R + 25 && seen.G > seen.B + 25))
            {
                return edge;
            }
        }
        return null;
    }

    /// <summary>Runs a new player's start-up headless to its end and answers what <paramref name="read"/> takes from it.</summary>
    public static T Measure<T>(Func<FirstBoardLayout, T> read)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lodestar-board-layout-" + Guid.NewGuid().ToString("N"));
        GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        try
        {
            host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
            host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Loader");
            HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
            Stopwatch waited = Stopwatch.StartNew();
            while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun is null)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless start-up did not run");
                backend.Step(1, host);
            }
            backend.Step(2, host);
            host.MakeCurrent();
            Camera camera = host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get()
                .GetCameraController("Campaign World")!.GetCamera();
            return read(new FirstBoardLayout(camera, host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!, host));
        }
        finally
        {
            // stopped first: the host's workers (a new save's files, the install id) are done before the folder goes
            host.Dispose();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>Clicks Accept until the save says the agreements were accepted.</summary>
    public static void Accept(Display display, string window, Vector2 accept, string folder)
    {
        // the loading screen fades out over the first second; a click the window did not take yet is made again
        XInput.Pause(1500);
        for (int attempt = 0; attempt < 4 && !Accepted(folder); attempt++)
        {
            XInput.MoveTo(display, window, accept);
            XInput.Pause(200);
            XInput.Click(display);
            XInput.Pause(1500);
        }
        Assert.True(Accepted(folder), "the click did not accept the agreements");
    }

    public static bool Accepted(string folder) =>
        Directory.GetFiles(folder, "state_*.dat").Any(f => Regex.IsMatch(File.ReadAllText(f), "\"hasAcceptedLegalAgreements\"\\s*:\\s*true"));

    public static string StateFile(string folder) => File.ReadAllText(Directory.GetFiles(folder, "state_*.dat").Single());
}

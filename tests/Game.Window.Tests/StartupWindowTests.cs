/*
 * Runs the program as a separate process and judges it by its screenshots, log and save files.
 * Click and sample points come from the nested Layout, which loads a scene headless and reads
 * where its elements fall on screen. Each run creates its own data folder before the process
 * starts and deletes it after the process object is disposed; the shots lie outside that folder
 * and so outlive it.
 */
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The program as a player starts it, with a fresh data folder: the loading screen, then the agreements
/// panel it ends on; and the agreements panel clicked with real input. The screenshots stay in the temp
/// folder under lodestar-screens/&lt;checkout&gt; for a person.
/// </summary>
public sealed class StartupWindowTests
{
    private readonly ITestOutputHelper output;

    public StartupWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void A_fresh_start_shows_the_themed_loading_screen_and_then_ends_on_the_agreements_panel()
    {
        Layout layout = Layout.Compute("Loader", "Loading Screen", "Glow/Lantern", "Progress Bar/Track", null, null);
        Layout agreements = Layout.Compute("Agreements Preview", null, "Agreements Menu/Panel/Accept Button", "Agreements Menu/Panel/Body", null, null);
        // the load is quick: the loading screen is caught at its first frame
        string loading = Run("loading-screen", 1, null);
        // the content loads on a worker while the loading screen draws at the frame rate, so the frames it takes
        // grow with the content and the machine's load: 600 leave room for both, and the panel stays until accepted
        string ending = Run("startup-agreements-screen", 600, null);

        using (Picture picture = new(loading))
        {
            RL.Color lantern = picture.At(layout.first), track = picture.At(layout.second), corner = picture.At(new Vector2(20, 360));
            output.WriteLine($"lantern {lantern}, bar track {track}, background {corner}");
            Assert.True(lantern.R > 220 && lantern.G > 190 && lantern.B < 200, $"the lantern should glow amber, got {lantern}");
            Assert.True(track.B > track.R && track.B > 90, $"the empty bar should be slate blue, got {track}");
            Assert.True(corner.B > corner.R && corner.R < 50, $"the background should be indigo dusk, got {corner}");

            // the glow round the lantern fades smoothly into the dusk: no ring edges, no bands
            int largestStep = 0;
            // Walks right from 60 to 320 pixels off the lantern's centre and compares each pixel
            // with its right neighbour: 260 pairs, the first being 60 and 61. One pair further
            // apart than 8 fails the test, however smooth the rest is.
            for (int dx = 60; dx < 320; dx++)
            {
                largestStep = Math.Max(largestStep, Picture.Distance(picture.At(layout.first + new Vector2(dx, 0)), picture.At(layout.first + new Vector2(dx + 1, 0))));
            }
            output.WriteLine($"largest step between neighbouring pixels of the glow: {largestStep}");
            Assert.True(largestStep <= 8, $"the glow shows an edge: neighbouring pixels differ by {largestStep}");
        }
        using (Picture picture = new(ending))
        {
            // beside the body text, and the accept button below it
            RL.Color panel = picture.At(agreements.second + new Vector2(-330, 0)), accept = picture.At(agreements.first + new Vector2(-120, 0));
            output.WriteLine($"agreements panel {panel}, accept button {accept}");
            // The samples lie 330 and 120 pixels left of the two centres, so the panel and the
            // button must reach further than that for these colours to be theirs.
            Assert.True(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the agreements panel should be cream, got {panel}");
            Assert.True(accept.R > 220 && accept.G > 140 && accept.B < 110, $"the accept button should be amber, got {accept}");
        }
    }

    [WindowFact("xdotool")]
    public void The_agreements_panel_accepts_with_a_real_click_saves_it_and_runs_the_start_action_once()
    {
        Layout layout = Layout.Compute("Agreements Preview", null, "Agreements Menu/Panel/Accept Button", "Agreements Menu/Panel", null, null);
        string data = Path.Combine(Path.GetTempPath(), "lodestar-agreements-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string shot = Path.Combine(GameProcess.ScreensFolder, "agreements-panel.png");
            File.Delete(shot);
            Display display = Display.Require();
            using GameProcess game = GameProcess.Start(display, "--scene", "Agreements Preview", "--data", data, "--screenshot", shot, "--frames", "240");
            string window = FindWindow(display, game);
            // The pauses and clicks have to fit into the 240 frames given above, since the game
            // finishes after them whether or not the input has arrived.
            Pause(800);
            MoveTo(display, window, layout.first);
            Pause(300);
            // The second click lands where the button stood, to show that accepting cannot be
            // repeated and the start action does not run twice.
            for (int click = 0; click < 2; click++)
            {
                Click(display);
            }

            string log = game.AssertFinished(output);
            Assert.Contains("Agreements preview: accepted, start action ran 1 time(s)", log, StringComparison.Ordinal);
            // The line for one run would still be in the log after a second run, so a count of two
            // is ruled out separately.
            Assert.DoesNotContain("ran 2 time(s)", log, StringComparison.Ordinal);
            // a developer scene keeps its save in a folder of its own
            string[] states = Directory.GetFiles(Path.Combine(data, "Developer Scenes", "Agreements Preview"), "state_*.dat");
            Assert.Single(states);
            // The save is read as plain text, and the pattern allows any spacing around the colon,
            // so indented and compact JSON both match.
            Assert.Matches("\"hasAcceptedLegalAgreements\"\\s*:\\s*true", File.ReadAllText(states[0]));
            using Picture picture = new(shot);
            // the panel removed itself: where it stood, the dark backdrop shows
            RL.Color after = picture.At(layout.second);
            Assert.True(after.R < 60 && after.B > after.R, $"the accepted panel should be gone, got {after}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The start-up benchmark's hook: the first drawn frame, then the start-up frame with its steps, and the program ends by itself.</summary>
    [WindowFact]
    public void Timings_report_the_first_frame_then_the_start_up_frame_and_its_steps_and_the_program_ends()
    {
        string data = Path.Combine(Path.GetTempPath(), "lodestar-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using GameProcess game = GameProcess.Start(Display.Require(), "--data", data, "--timings");
            string log = game.AssertFinished(output);
            int first = log.IndexOf("first frame drawn", StringComparison.Ordinal);
            int frame = log.IndexOf("start-up frame ", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing text; with first at 0 or more, frame > first also
            // fails when the start-up line is missing.
            Assert.True(first >= 0 && frame > first, "the first frame should be reported before the start-up frame:\n" + log);
            string line = log[frame..].Split('\n')[0];
            // Each figure needs a dot and exactly one decimal: "41.3 ms" matches, "41,3 ms" and
            // "41.35 ms" do not. The first two steps must come in this order, while the step
            // checked next may stand anywhere in the line.
            Assert.Matches(@"^start-up frame \d+\.\d ms \(update \d+\.\d, draw \d+\.\d\); steps \| Create service registry \d+\.\d ms \| Load save state \d+\.\d ms \|", line);
            Assert.Contains("| Initialize navigation and inputs ", line);
            // GetFiles looks only in the top folder: a normal start saves directly there, whereas
            // a run with --scene saves in a subfolder.
            Assert.Single(Directory.GetFiles(data, "state_*.dat"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private string Run(string label, int frames, string? scene) => Run(label, frames, scene, out _);

    /// <summary>
    /// Starts the program on a new data folder and returns the path of the screenshot it wrote,
    /// with the log as a second result. A null scene leaves out --scene, which gives the normal
    /// start-up.
    /// </summary>
    private string Run(string label, int frames, string? scene, out string log)
    {
        string data = Path.Combine(Path.GetTempPath(), "lodestar-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        try
        {
            string[] args = scene is null
                ? ["--data", data, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture)]
                : ["--scene", scene, "--data", data, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture)];
            using GameProcess game = GameProcess.Start(Display.Require(), args);
            log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
            return shot;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Centres of up to four elements on a 1280×720 screen, from the same scene laid out headless (inactive ones too).</summary>
    private readonly record struct Layout(Vector2 first, Vector2 second, Vector2 third, Vector2 fourth)
    {
        /// <summary>
        /// Measures each path in turn. With a root name, the path is first looked up below that
        /// root of the active scene; failing that, or with no root name, FindAnywhere searches the
        /// loaded scenes. A null path gives zero, and a path found nowhere throws.
        /// </summary>
        public static Layout Compute(string sceneName, string? rootName, string? first, string? second, string? third, string? fourth)
        {
            string data = Path.Combine(Path.GetTempPath(), "lodestar-layout-" + Guid.NewGuid().ToString("N"));
            try
            {
                using GameHost host = HeadlessScene.Load(sceneName, 2, new DeviceSettings { dataFolder = data });
                SceneObject? root = rootName is null ? null : host.scenes.activeScene.FindRoot(rootName);
                Vector2 Centre(string? path)
                {
                    if (path is null)
                    {
                        return Vector2.Zero;
                    }
                    SceneObject found = root?.Find(path) ?? FindAnywhere(host, path)
                        ?? throw new InvalidOperationException("no object at " + path);
                    // An inactive element is switched on first, then the layout is rebuilt, and
                    // only then is its rectangle read. It stays active, so it can shift elements
                    // measured after it.
                    found.SetActive(true);
                    host.ui.ForceUpdateCanvases();
                    return found.GetComponent<RectTransform>()!.GetScreenRect().center;
                }
                return new Layout(Centre(first), Centre(second), Centre(third), Centre(fourth));
            }
            finally
            {
                // This method does not create the folder itself, and Directory.Delete throws for a
                // missing one.
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }

        /// <summary>
        /// Finds the path's first name at any depth in the loaded scenes and follows the rest from
        /// there. For "Agreements Menu/Panel/Accept Button" the first name has 15 characters, so
        /// the slice from 16 leaves "Panel/Accept Button". The first match decides: if the rest is
        /// not below it, the result is null and no other node of that name is tried.
        /// </summary>
        private static SceneObject? FindAnywhere(GameHost host, string path)
        {
            string first = path.Split('/')[0];
            for (int i = 0; i < host.scenes.sceneCount; i++)
            {
                foreach (SceneObject root in host.scenes.GetSceneAt(i).rootObjects)
                {
                    if (FindNamed(root, first) is { } start)
                    {
                        return path.Contains('/', StringComparison.Ordinal) ? start.Find(path[(first.Length + 1)..]) : start;
                    }
                }
            }
            return null;
        }

        /// <summary>
        /// Searches depth first by exact name, testing a node before its children and the children
        /// in index order.
        /// </summary>
        private static SceneObject? FindNamed(SceneObject node, string name)
        {
            if (node.name == name)
            {
                return node;
            }
            for (int i = 0; i < node.childCount; i++)
            {
                if (FindNamed(node.GetChild(i), name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }
}

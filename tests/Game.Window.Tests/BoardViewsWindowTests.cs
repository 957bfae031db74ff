/*
 * Checks the colours of the Board Views scene in two passes. A headless load projects world
 * positions to screen points, then a separate game process draws the scene in a window and writes
 * a screenshot, whose pixels are read at those points. The passes share only the coordinates, so
 * both must put the camera and objects in the same place. The points are copied into plain vectors
 * before the headless host is disposed.
 */
using System.IO;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.Picture;

namespace Game.Window.Tests;

/// <summary>The board views developer scene in a real window: glowing views, the translucent beacon shaft and soft mist particles are drawn.</summary>
public sealed class BoardViewsWindowTests
{
    private readonly ITestOutputHelper output;

    public BoardViewsWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void ScreenshotShowsTheGlowTheShaftAndTheMistWhereTheCameraPutsThem()
    {
        Vector2 star, shaft, shaftSide, mist;
        using (GameHost host = HeadlessScene.Load("Board Views", 1))
        {
            Camera camera = host.rendering.mainCamera!;
            Scene scene = host.scenes.activeScene;
            Vector2 Screen(string root, string path, Vector3 offset)
            {
                // The offset is added along the world axes, whatever the object's rotation. A
                // renamed or moved scene object fails here on a null, before any game process
                // starts.
                Vector3 point = camera.WorldToScreenPoint(scene.FindRoot(root)!.Find(path)!.transform.position + offset);
                return new Vector2(point.X, point.Y);
            }
            star = Screen("Left", "Glow/Starwick/View/Spark", Vector3.Zero);
            shaft = Screen("Right", "Light/Beacon Shaft", new Vector3(0, 1.2f, 0));
            shaftSide = Screen("Right", "Light/Beacon Shaft", new Vector3(0.7f, 1.2f, -0.7f));
            mist = Screen("Right", "Light/Mist", new Vector3(0, 0.05f, 0));
        }
        // The process id keeps test processes running at once from sharing a picture, and deleting
        // any old one makes the later File.Exists check prove that this run wrote it.
        string shot = Path.Combine(Path.GetTempPath(), $"lodestar-board-views-{System.Environment.ProcessId}.png");
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Board Views", "--screenshot", shot, "--frames", "20"))
        {
            string log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        }
        using Picture image = new(shot);
        File.Delete(shot);

        RL.Color starPixel = image.At(star), shaftPixel = image.At(shaft), besidePixel = image.At(shaftSide), mistPixel = image.At(mist);
        output.WriteLine($"star {starPixel}, shaft {shaftPixel}, beside the shaft {besidePixel}, mist {mistPixel}");
        Assert.True(starPixel.R > 220 && starPixel.G > 170 && starPixel.B < starPixel.G, $"the Starwick's star should glow warm, got {starPixel}");
        // Measured against the pixel beside it, not a fixed colour: with a red of 60 there, the
        // shaft needs a red above 100, and its own blue more than 60 below that red.
        Assert.True(shaftPixel.R > besidePixel.R + 40 && shaftPixel.R > shaftPixel.B + 60, $"the beacon shaft should warm the ground behind it, got {shaftPixel} beside {besidePixel}");
        // the tile under the mist is night ink; soft mist particles drawn over it lift it towards the mist colour
        RL.Color ink = new(0x1B, 0x1F, 0x3A, 255);
        // Bare ink is (27, 31, 58), which already has more blue than red, so the distance is what
        // detects the mist; the second condition turns away a warm tint.
        Assert.True(Distance(mistPixel, ink) > 12 && mistPixel.B > mistPixel.R, $"mist should drift over the unlit tile, got {mistPixel}");
    }

    /// <summary>Brannoc stands in the heroes row in his teal with the lantern glowing on his shield; the picture is kept for a person to look at.</summary>
    [WindowFact]
    public void ScreenshotShowsBrannocInTealWithTheLanternOfHisShield()
    {
        Vector2 body, lantern;
        using (GameHost host = HeadlessScene.Load("Board Views", 3))
        {
            Camera camera = host.rendering.mainCamera!;
            Transform model = host.scenes.activeScene.FindRoot("Right")!.Find("Heroes/Brannoc/Model")!.transform;
            Vector3 Screen(string path) => camera.WorldToScreenPoint(model.Find(path)!.position);
            Vector3 b = Screen("Rig/Body"), l = Screen("Rig/Left Arm/Shield/Lantern Boss");
            body = new Vector2(b.X, b.Y);
            lantern = new Vector2(l.X, l.Y);
        }
        string shot = Path.Combine(GameProcess.ScreensFolder, "board-views-heroes.png");
        // The picture is kept after the test, so one from an earlier run has to go first or it
        // could pass for this run's.
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Board Views", "--screenshot", shot, "--frames", "20"))
        {
            string log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        }
        using Picture image = new(shot);

        RL.Color bodyPixel = image.At(body);
        // he breathes and the window's frames follow real time: the small lantern is looked for round its spot
        RL.Color lanternPixel = image.At(lantern);
        // Tries a 7 by 7 grid, 6 pixels to each side in steps of 2, and keeps the pixel with the
        // largest red plus green. Blue is left out of the score because the glow sought is warm.
        for (int dx = -6; dx <= 6; dx += 2)
        {
            for (int dy = -6; dy <= 6; dy += 2)
            {
                RL.Color near = image.At(lantern + new Vector2(dx, dy));
                if (near.R + near.G > lanternPixel.R + lanternPixel.G)
                {
                    lanternPixel = near;
                }
            }
        }
        output.WriteLine($"body {bodyPixel}, shield lantern {lanternPixel}, kept at {shot}");
        Assert.True(bodyPixel.G > bodyPixel.R + 25 && bodyPixel.B > bodyPixel.R + 25, $"Brannoc's body should be teal, got {bodyPixel}");
        Assert.True(lanternPixel.R > 220 && lanternPixel.G > 190 && lanternPixel.B < lanternPixel.G, $"the lantern on his shield should glow warm, got {lanternPixel}");
    }
}

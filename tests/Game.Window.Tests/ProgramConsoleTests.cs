/*
 * Starts the game as its own process with different arguments, content and displays, and checks
 * its exit code and the lines it logs. Most tests follow one path: build the arguments, start a
 * GameProcess, wait for it to finish, then split the log into trimmed lines and match them. The
 * content tests first write a small content folder, or copy the shipped one and damage it in a
 * single place, so that the reported reason can be tied to that fault. The last test starts no
 * process and asks AudioOutput about a made-up folder tree. All of them share one data folder
 * path, removed in Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Raylib;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>What the program says on its console, started as a newcomer starts it.</summary>
public sealed class ProgramConsoleTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates a new instance for each test case, so each row gets its own folder name.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-console-" + Guid.NewGuid().ToString("N"));

    public ProgramConsoleTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Without a display the window library would crash the program: it says in one line that a
    /// display is needed and how to run it under Xvfb, and exits 1. Headless, the game itself runs
    /// when no scene is named.
    /// </summary>
    [Theory]
    [InlineData("", 1, @"^The game needs a display to open its window, and there is none \(neither DISPLAY nor WAYLAND_DISPLAY is set\); without a screen, run it under Xvfb: xvfb-run -a -s ""-screen 0 1600x900x24"" dotnet run --project src/Game.Desktop$")]
    [InlineData("--scene Showcase --screenshot shot.png --frames 5", 1, "^The game needs a display to open its window, and there is none .*xvfb-run")]
    [InlineData("--headless --frames 5", 0, "Ran 5 frames of scene 'Loader'")]
    [InlineData("--headless", 1, "--headless needs --frames <N>")]
    public void WithoutADisplayTheProgramSaysWhatToDo(string args, int exitCode, string expected)
    {
        // Removing empty entries turns "" into no arguments at all, leaving only --data and its
        // folder. The split is on spaces, so a value in these rows cannot contain one.
        string[] arguments = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(new[] { "--data", data }).ToArray();
        using GameProcess game = GameProcess.Start(null, arguments);
        // The log goes into the failure message, since a run that hangs would otherwise leave no
        // clue.
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(exitCode, game.exitCode);
        // Trimming also removes a carriage return, so patterns ending in $ match on whole lines.
        string[] lines = game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One matching line is enough, because a headless run that succeeds may log other lines
        // too.
        Assert.Contains(lines, line => Regex.IsMatch(line, expected));
        // Here args is the row's string, so a length of zero picks out the bare start, the one row
        // held to a single line of output.
        if (exitCode != 0 && args.Length == 0)
        {
            Assert.Single(lines);
        }
    }

    /// <summary>
    /// A headless run of the game ends with a line naming the scene it ended in: the game scene "Main",
    /// once the loading screen made way for it. With <c>--frame-clock</c> the device clock follows the
    /// frames, 1/60 s each headless, so 1,800 frames are 30 s on it; without it the clock is the real one.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1800 --frame-clock", @"^Info: Ran 1800 frames of scene 'Main'; the device clock followed them for 30\.000 s\.$")]
    [InlineData("--headless --frames 600", @"^Info: Ran 600 frames of scene 'Main'\.$")]
    public void The_exit_line_names_the_scene_at_the_end_and_how_far_a_frame_clock_moved(string args, string expected)
    {
        // A plain split will do because no row is empty; an empty string would become one empty
        // argument.
        string[] arguments = args.Split(' ').Concat(new[] { "--data", data }).ToArray();
        using GameProcess game = GameProcess.Start(null, arguments);
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(0, game.exitCode);
        string[] lines = game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Only the last line is matched, as the message has to close the run. With the frame
        // clock, 1800 frames at 1/60 s give the 30.000 s in the pattern.
        Assert.Matches(expected, lines[^1]);
    }

    /// <summary>
    /// A window run prints the game's own lines only: none of the window library's information and,
    /// on a machine without a sound device, not the sound library's complaints but the game's one line.
    /// </summary>
    [WindowFact]
    public void AWindowRunPrintsOnlyTheGamesOwnLines()
    {
        // Placed under the data folder so that Dispose removes the picture with everything else.
        string shot = Path.Combine(data, "shot.png");
        using GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Showcase", "--data", data, "--screenshot", shot, "--frames", "10");
        string log = game.AssertFinished(output);

        string[] lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A line printed directly by a native library lacks these prefixes and fails the test.
        Assert.All(lines, line => Assert.Matches("^(Info|Warning|Error): ", line));
        int noDevice = lines.Count(line => line.Contains(RaylibAudio.NoDeviceMessage, StringComparison.Ordinal));
        if (AudioOutput.Exists())
        {
            // A sign of a sound output does not prove that it opens, so the message may appear
            // once, but not repeatedly.
            Assert.InRange(noDevice, 0, 1);
        }
        else
        {
            // With no output to be found the message is required, and exactly once.
            Assert.Equal(1, noDevice);
        }
    }

    /// <summary>
    /// Content the game cannot start from stops the program with its reason in one line and exit code 1,
    /// in the window as headless. In the window the first scene is read and built while the window opens,
    /// and the window closes again before the reason is given.
    /// </summary>
    [WindowTheory]
    [InlineData(false, "unknown scene", "^There is no scene 'Nowhere' in .+; scenes: Loader$")]
    [InlineData(true, "unknown scene", "^There is no scene 'Nowhere' in .+; scenes: Loader$")]
    [InlineData(false, "damaged scene", "^scenes/Loader\\.scene\\.json")]
    [InlineData(true, "damaged scene", "^scenes/Loader\\.scene\\.json")]
    [InlineData(true, "linked scene", "^Scene 'Loader' is refused: 'scenes/Loader\\.scene\\.json' is a symbolic link$")]
    public void Content_that_cannot_start_is_refused_in_one_line(bool headless, string fault, string expected)
    {
        using TempDirectory content = new("bad-content");
        using TempDirectory outside = new("outside-content");
        // Needed for the linked scene too: its file lives outside, but the link to it goes into
        // this folder.
        Directory.CreateDirectory(Path.Combine(content.path, "scenes"));
        string scene = Path.Combine(fault == "linked scene" ? outside.path : content.path, "scenes", "Loader.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(scene)!);
        // Only the damaged scene gets a component of unknown type. The other two faults use a
        // valid scene without objects, so the refusal must come from the scene's name or from the
        // link.
        File.WriteAllText(scene,
            fault == "damaged scene" ? """{ "roots": [ { "name": "Broken", "components": [ { "type": "noSuchType" } ] } ] }""" : """{ "roots": [] }""");
        if (fault == "linked scene")
        {
            // The link has the name the game looks for and leads to a readable file, so the scene
            // is refused for being a link and not for being absent.
            File.CreateSymbolicLink(Path.Combine(content.path, "scenes", "Loader.scene.json"), scene);
        }
        List<string> args = ["--content", content.path, "--data", data];
        // The other faults name no scene and strike the Loader scene, which the game starts with
        // by default.
        if (fault == "unknown scene")
        {
            args.AddRange(["--scene", "Nowhere"]);
        }
        if (headless)
        {
            // A headless run needs a frame count; without one the program would stop with that
            // complaint and hide the fault under test.
            args.AddRange(["--headless", "--frames", "5"]);
        }

        using GameProcess game = GameProcess.Start(headless ? null : Display.Require(), args.ToArray());
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(1, game.exitCode);
        // Single both demands exactly one line and returns it for the match.
        string line = Assert.Single(game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Matches(expected, line);
    }

    /// <summary>
    /// Names the one damage that Damage does to a copy of the shipped content. It is public because
    /// a public test method takes it as a parameter. A new value needs its own case in Damage,
    /// which otherwise leaves the content intact.
    /// </summary>
    public enum ContentFault
    {
        NotJson,
        UnknownTypeKey,
        FieldLeftOut,
        WrongType,
        MissingBlueprint,
        MissingAsset,
        /// <summary>
        /// The file stays readable through the link, so being a link is the only thing wrong with
        /// it.
        /// </summary>
        RegistryBehindLink,
        /// <summary>
        /// The entry at index 3 is overwritten with the blueprint already listed at index 2.
        /// </summary>
        ServiceNamedTwice,
        ServiceFieldLeftOut,
        ResourceFolderBehindLink,
    }

    /// <summary>
    /// A fault in the game's content, met while the game starts headless, ends the program with 1 and its
    /// reason in the line that names the file and field: no stack trace follows it, and the other lines
    /// only say where the start-up ended and how many errors there were. With --verbose the trace is written.
    /// </summary>
    [Theory]
    [InlineData(ContentFault.NotJson, false, "blueprints/services/AnalyticsService.blueprint.json: is not valid JSON (line 1): ")]
    [InlineData(ContentFault.NotJson, true, "blueprints/services/AnalyticsService.blueprint.json: is not valid JSON (line 1): ")]
    [InlineData(ContentFault.UnknownTypeKey, false, "blueprints/services/TimeService.blueprint.json: object 'TimeService', component 'noSuchService': unknown type key 'noSuchService'")]
    [InlineData(ContentFault.FieldLeftOut, false, "scenes/Main.scene.json: object 'Game Initializer', component 'gameInitializer', field 'serviceRegistryBlueprint': is not set; the start-up needs the service registry blueprint")]
    [InlineData(ContentFault.WrongType, false, "blueprints/services/AnalyticsService.blueprint.json: object 'AnalyticsService', component 'analyticsService', field 'postTimeoutSeconds': expected a number")]
    [InlineData(ContentFault.MissingBlueprint, false, "blueprints/services/ServiceRegistry.blueprint.json: object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[6]': there is no blueprint 'blueprints/services/NoSuchService'")]
    [InlineData(ContentFault.MissingAsset, false, "blueprints/services/TimeService.blueprint.json: object 'TimeService', component 'timeService', field 'persistenceServiceLocator': there is no data asset 'assets/locators/Nope'")]
    [InlineData(ContentFault.RegistryBehindLink, false, "scenes/Main.scene.json: object 'Game Initializer', component 'gameInitializer', field 'serviceRegistryBlueprint': blueprint 'blueprints/services/ServiceRegistry' is refused: 'blueprints/services/ServiceRegistry.blueprint.json' is a symbolic link")]
    [InlineData(ContentFault.ServiceNamedTwice, false, "blueprints/services/ServiceRegistry.blueprint.json: object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[3]': blueprint 'blueprints/services/AnalyticsService' is named twice, also at installedServiceBlueprints[2]; each service is installed once")]
    [InlineData(ContentFault.ServiceFieldLeftOut, false, "blueprints/services/ItemRegistryService.blueprint.json: object 'ItemRegistryService', component 'itemRegistryService', field 'parameterRegistryServiceLocator': is not set")]
    [InlineData(ContentFault.ResourceFolderBehindLink, false, "resources/Craft Recipes: resource folder 'Craft Recipes' is refused: 'resources/Craft Recipes' is a symbolic link")]
    public void A_content_fault_is_its_one_line_without_a_stack_trace(ContentFault fault, bool verbose, string expected)
    {
        using TempDirectory content = new("faulty-content");
        using TempDirectory outside = new("outside-content");
        // The copy must come first: the damage edits or moves files that have to be there, and the
        // repository's own content stays untouched.
        CopyShippedContent(content.path);
        Damage(content.path, outside.path, fault);
        List<string> args = ["--content", content.path, "--data", data, "--headless", "--frames", "300"];
        if (verbose)
        {
            args.Add("--verbose");
        }

        using GameProcess game = GameProcess.Start(null, args.ToArray());
        Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not finish:\n" + game.log);
        output.WriteLine(game.log);

        Assert.Equal(1, game.exitCode);
        string[] lines = game.log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Compared as a plain prefix, so the brackets and dots in the expected text need no
        // escaping and a row may stop before the JSON parser's own wording.
        Assert.StartsWith("Exception: ContentException: " + expected, lines[0], StringComparison.Ordinal);
        // The lines are already trimmed, so an indented stack frame starts with "at ". The second
        // form is the divider .NET writes between joined traces.
        bool IsTrace(string line) => line.StartsWith("at ", StringComparison.Ordinal) || line.StartsWith("--- End of", StringComparison.Ordinal);
        if (verbose)
        {
            Assert.Contains(lines, IsTrace);
            // A verbose log holds trace lines, which the strict check of the remaining lines below
            // would reject.
            return;
        }
        Assert.DoesNotContain(lines, IsTrace);
        // Everything after the first line must be the start-up error or the closing error count,
        // so a second report of the same fault would fail.
        Assert.All(lines[1..], line => Assert.Matches(@"^(Error: The start-up ended at ""Create service registry"": |\d+ errors were logged while running 'Loader'\.$)", line));
    }

    /// <summary>
    /// Rebuilds the folder tree file by file: content/scenes/Main.scene.json becomes
    /// scenes/Main.scene.json under the target. The target must not already hold these files,
    /// because File.Copy throws rather than overwrite.
    /// </summary>
    private static void CopyShippedContent(string target)
    {
        string from = Path.Combine(GameProcess.RepositoryRoot, "content");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(from, file));
            // File.Copy does not create missing folders. Creating one that exists does nothing, so
            // this can run for every file.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>
    /// Applies exactly one fault to the copied content. The outside folder serves only the two link
    /// faults, which move the real file or folder there.
    /// </summary>
    private static void Damage(string content, string outside, ContentFault fault)
    {
        void Replace(string file, string find, string replacement)
        {
            string path = Path.Combine(content, file);
            string text = File.ReadAllText(path);
            // Replacing text that is not found would change nothing and leave the content sound.
            // This stops the test at the cause when the shipped file has been reworded.
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(path, text.Replace(find, replacement, StringComparison.Ordinal));
        }
        const string registry = "blueprints/services/ServiceRegistry.blueprint.json";
        switch (fault)
        {
            case ContentFault.NotJson:
                File.WriteAllText(Path.Combine(content, "blueprints/services/AnalyticsService.blueprint.json"), "{ bad");
                break;
            case ContentFault.UnknownTypeKey:
                // The match is case-sensitive and includes both quotes, so the object's name
                // 'TimeService' survives and can appear in the expected message.
                Replace("blueprints/services/TimeService.blueprint.json", "\"timeService\"", "\"noSuchService\"");
                break;
            case ContentFault.FieldLeftOut:
                // The search text includes line breaks and indentation, so reformatting the scene
                // file breaks the match. The trailing comma goes too, which keeps the JSON valid
                // and leaves the missing field as the only fault.
                Replace("scenes/Main.scene.json", "\"serviceRegistryBlueprint\": {\n            \"blueprint\": \"blueprints/services/ServiceRegistry\"\n          },", string.Empty);
                break;
            case ContentFault.WrongType:
                // The result is still valid JSON, so the fault shows up when the field is read and
                // not in the parser.
                Replace("blueprints/services/AnalyticsService.blueprint.json", "\"postTimeoutSeconds\": 30", "\"postTimeoutSeconds\": \"thirty\"");
                break;
            case ContentFault.MissingBlueprint:
                // The closing quote keeps longer names that begin with TimeService unchanged. The
                // expected message places this entry at index 6, so reordering the registry
                // changes that text.
                Replace(registry, "blueprints/services/TimeService\"", "blueprints/services/NoSuchService\"");
                break;
            case ContentFault.MissingAsset:
                Replace("blueprints/services/TimeService.blueprint.json", "assets/locators/PersistenceServiceLocator", "assets/locators/Nope");
                break;
            case ContentFault.RegistryBehindLink:
                string away = Path.Combine(outside, "ServiceRegistry.blueprint.json");
                // The real file has to move away first, since the link takes over its name.
                File.Move(Path.Combine(content, registry), away);
                File.CreateSymbolicLink(Path.Combine(content, registry), away);
                break;
            case ContentFault.ServiceFieldLeftOut:
                Replace("blueprints/services/ItemRegistryService.blueprint.json", "\"parameterRegistryServiceLocator\": { \"asset\": \"assets/locators/ParameterRegistryServiceLocator\" },", string.Empty);
                break;
            case ContentFault.ResourceFolderBehindLink:
                string folder = Path.Combine(outside, "Craft Recipes");
                // Directory.Move creates the destination itself, so the outside folder must exist
                // but must not yet contain "Craft Recipes".
                Directory.Move(Path.Combine(content, "resources", "Craft Recipes"), folder);
                Directory.CreateSymbolicLink(Path.Combine(content, "resources", "Craft Recipes"), folder);
                break;
            case ContentFault.ServiceNamedTwice:
                // Replaces the entry instead of adding one, so the list keeps its length and the
                // duplicate lands at index 3, as the expected message says.
                Replace(registry, "{ \"blueprint\": \"blueprints/services/SessionService\" },", "{ \"blueprint\": \"blueprints/services/AnalyticsService\" },");
                break;
        }
    }

    /// <summary>Where a sound output is found without opening one: a sound server's socket, or a playback device (not a capture one).</summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("dev/snd/pcmC0D0p", null, null, true)]
    [InlineData("dev/snd/pcmC0D0c", null, null, false)]
    [InlineData("dev/snd/controlC0", null, null, false)]
    [InlineData("run/pulse/native", "run", null, true)]
    [InlineData("run/pipewire-0", "run", null, true)]
    [InlineData("run/other", "run", null, false)]
    [InlineData(null, null, "tcp:sound.local", true)]
    public void ASoundOutputIsFoundWithoutOpeningOne(string? file, string? runtime, string? pulseServer, bool expected)
    {
        // The data folder plays the part of the file system root, so the result does not depend on
        // the sound hardware of the machine running the test.
        Directory.CreateDirectory(data);
        if (file is not null)
        {
            string path = Path.Combine(data, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // An empty ordinary file stands in for a device or socket; the rows differ only in its
            // path and name.
            File.WriteAllText(path, string.Empty);
        }
        // Null is passed on as null to represent an unset runtime folder; Path.Combine would throw
        // on it.
        string? runtimeFolder = runtime is null ? null : Path.Combine(data, runtime);
        // The last row has neither file nor runtime folder, so the server setting alone has to be
        // enough.
        Assert.Equal(expected, AudioOutput.Exists(data, runtimeFolder, pulseServer));
    }

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed. The check is needed
    /// because not every run is certain to have created the folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/*
 * Exercises DeviceFacilities: opening web addresses, the install id and data folder, reachability,
 * the description of the machine, and quitting. Most tests get an instance from Device(), which
 * joins the shared host, a temporary data folder, a launcher that only records, and a fixed
 * reachability answer, so no browser is started. Two instances over the same folder stand for two
 * runs of the program, because what they share is on disk. Refusals and failures are read back
 * from host.log.recentEntries, where the tests expect exactly one entry.
 */
using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Device;

public sealed class DeviceFacilitiesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases apart. The folder is not created here, as several tests
    /// check that the code under test makes it, so Dispose has to allow for its absence.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "device-tests-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1), new Log { output = null });
    private readonly RecordingLauncher launcher = new();

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The launcher receives the normalised address: scheme and host in lower case and an empty
    /// path turned into a slash, while the case of the path, the query, the fragment and %20 stay
    /// as given.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/path/page?q=1&r=two#part", "http://example.com/path/page?q=1&r=two#part")]
    [InlineData("HTTPS://Example.COM/Store", "https://example.com/Store")]
    [InlineData("https://example.com/a%20b", "https://example.com/a%20b")]
    public void Absolute_web_addresses_are_opened(string url, string opened)
    {
        Assert.True(Device().OpenUrl(url));

        Assert.Equal(new[] { opened }, launcher.opened);
    }

    /// <summary>
    /// The cases cover missing input, schemes other than http and https, addresses without scheme
    /// or host, and white space or control characters at either end or inside. In the case with an
    /// @, the text before it is user information and the real host is elsewhere.example.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/relative/path")]
    [InlineData("example.com/page")]
    [InlineData("https://exa mple.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/page ")]
    [InlineData("https://example.com/\nSecond-Line")]
    [InlineData("https://example.com/\tx")]
    [InlineData("https://example.com/\u0000x")]
    [InlineData("https://example.com/\u00a0x")]
    [InlineData("https://trusted.example@elsewhere.example/")]
    [InlineData("https:///no-host")]
    public void Anything_else_is_refused_and_logged_without_launching(string? url)
    {
        Assert.False(Device().OpenUrl(url));

        Assert.Empty(launcher.opened);
        LogEntry warning = Assert.Single(host.log.recentEntries);
        Assert.Equal(LogLevel.Warning, warning.level);
        // One of the cases contains a line break; copied as it is into the log, it would look like
        // a second entry.
        Assert.DoesNotContain('\n', warning.message);
    }

    [Fact]
    public void A_refused_overlong_address_is_logged_shortened()
    {
        // The prefix has 20 characters, so the address is 20 over UrlPolicy.MaxLength and its
        // length is the only thing wrong with it.
        string url = "https://example.com/" + new string('a', UrlPolicy.MaxLength);

        Assert.False(Device().OpenUrl(url));

        Assert.Empty(launcher.opened);
        Assert.True(Assert.Single(host.log.recentEntries).message.Length < 200);
    }

    [Fact]
    public void A_launch_that_fails_returns_false_and_is_logged()
    {
        // Process.Start throws this exception type when a program cannot be started. OpenUrl has
        // to turn it into false and carry its message into the log.
        launcher.failure = new Win32Exception("no such program: xdg-open");

        Assert.False(Device().OpenUrl("https://example.com/"));

        Assert.Contains("xdg-open", Assert.Single(host.log.recentEntries).message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_system_launcher_starts_the_opener_without_a_shell_with_the_address_as_one_argument()
    {
        // Only the start information is built and no process runs. The address holds characters a
        // shell would act on, and they have to arrive unchanged within a single argument.
        var start = SystemUrlLauncher.CreateStartInfo("https://example.com/?a=1&b=$(id);x");

        Assert.False(start.UseShellExecute);
        Assert.Empty(start.Arguments);
        // The last argument is checked because other systems may need arguments before the
        // address; on Linux the address is the only one.
        Assert.Equal("https://example.com/?a=1&b=$(id);x", start.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", start.FileName);
            Assert.Single(start.ArgumentList);
        }
    }

    [Fact]
    public void The_install_id_is_a_random_guid_kept_in_the_data_folder_across_runs()
    {
        string first = Device().installId;
        // A new instance over the same folder, so an equal id can only have come from the file.
        string again = Device().installId;
        string elsewhere = Device(Path.Combine(folder, "other")).installId;

        // The 4 and the [89ab] are the version and variant digits of a random GUID, so an id made
        // in some other way would fail here.
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$"), first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);
        Assert.Equal(first, File.ReadAllText(Path.Combine(folder, DeviceFacilities.InstallIdFileName)).Trim());
        // Making an id for a new folder is normal and logs nothing, unlike replacing a damaged
        // one.
        Assert.Empty(host.log.recentEntries);
    }

    /// <summary>A loading worker and the frame may ask a new install's id at the same moment: both get the one id the file keeps.</summary>
    [Fact]
    public void A_new_install_id_asked_from_several_threads_at_once_is_made_once()
    {
        // All the threads share this one instance, so the test covers a race inside it and not one
        // between two instances.
        DeviceFacilities device = Device();
        using System.Threading.Barrier start = new(8);
        string[] seen = new string[8];
        System.Threading.Thread[] askers = Enumerable.Range(0, seen.Length).Select(i => new System.Threading.Thread(() =>
        {
            // The barrier lets the threads go together, which makes a clash likely. Its count of 8
            // must equal the length of seen; with fewer threads than that, each would wait here
            // forever.
            start.SignalAndWait();
            // Each thread writes only its own slot, so the array needs no lock, and it is read
            // only after the joins.
            seen[i] = device.installId;
        })).ToArray();
        foreach (System.Threading.Thread asker in askers)
        {
            asker.Start();
        }
        foreach (System.Threading.Thread asker in askers)
        {
            asker.Join();
        }

        Assert.Single(seen.Distinct());
        Assert.Equal(seen[0], File.ReadAllText(Path.Combine(folder, DeviceFacilities.InstallIdFileName)).Trim());
        Assert.Equal(seen[0], Device().installId);
    }

    /// <summary>
    /// In order: an empty file, text that is no GUID, the empty GUID, 36 zero bytes with the right
    /// length but no digits, a GUID two digits short in its last group, and a file far longer than
    /// any id.
    /// </summary>
    public static IEnumerable<object[]> DamagedIds() => new[]
    {
        new object[] { Array.Empty<byte>() },
        new object[] { "not an id"u8.ToArray() },
        new object[] { "00000000-0000-0000-0000-000000000000"u8.ToArray() },
        new object[] { new byte[36] },
        new object[] { "3f2b8c1e-9d4a-4e6b-8a7c-1d2e3f4a5b"u8.ToArray() },
        new object[] { Enumerable.Repeat((byte)'a', 100_000).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedIds))]
    public void A_damaged_install_id_file_is_replaced_with_a_new_id_that_then_stays(byte[] damaged)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, DeviceFacilities.InstallIdFileName);
        File.WriteAllBytes(file, damaged);

        string replaced = Device().installId;

        Assert.True(Guid.TryParseExact(replaced, "D", out Guid parsed) && parsed != Guid.Empty);
        // Compared without trimming, so the new file must hold exactly the id and no line end.
        Assert.Equal(replaced, File.ReadAllText(file));
        Assert.Equal(replaced, Device().installId);
        // Two instances have read the file by now, yet there is one warning: the second found the
        // replacement valid.
        Assert.Equal(LogLevel.Warning, Assert.Single(host.log.recentEntries).level);
        // No temporary file may stay behind next to the id.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void An_id_written_in_capitals_or_with_a_line_end_is_read_back_in_lower_case()
    {
        Directory.CreateDirectory(folder);
        // A valid id in another form must be kept. Were it treated as damaged, the id returned
        // would be a new random one and differ from the expected value.
        File.WriteAllText(Path.Combine(folder, DeviceFacilities.InstallIdFileName), "3F2B8C1E-9D4A-4E6B-8A7C-1D2E3F4A5B6C\n");

        Assert.Equal("3f2b8c1e-9d4a-4e6b-8a7c-1d2e3f4a5b6c", Device().installId);
    }

    [Fact]
    public void The_data_folder_is_made_when_first_asked_for_and_can_be_chosen_on_the_command_line()
    {
        string chosen = Path.Combine(folder, "nested", "data");
        DeviceFacilities device = host.ConfigureDevice(DeviceSettings.FromCommandLine(new[] { "--headless", "--data", chosen, "--frames", "3" }));

        // The order of these three checks matters: configuring the device creates nothing, and it
        // is reading persistentDataPath that makes the folder, including its missing parent.
        Assert.False(Directory.Exists(chosen));
        Assert.Equal(Path.GetFullPath(chosen), device.persistentDataPath);
        Assert.True(Directory.Exists(chosen));
        Assert.Same(device, host.device);
        // An option without its value is an error, while leaving the option out gives a null
        // dataFolder.
        Assert.Throws<ArgumentException>(() => DeviceSettings.FromCommandLine(new[] { "--data" }));
        Assert.Null(DeviceSettings.FromCommandLine(new[] { "--headless" }).dataFolder);
        // the program names the folder; the engine knows no product of its own
        Assert.EndsWith(Path.DirectorySeparatorChar + "Harbour Lights", DeviceSettings.DefaultDataFolder("Harbour Lights"), StringComparison.Ordinal);
    }

    [Fact]
    public void Reachability_comes_from_the_probe_and_a_failing_probe_means_offline()
    {
        NetworkReachability answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The probe captures the variable and not its value, so changing answer below also shows
        // that each reading asks again and keeps no earlier result.
        DeviceFacilities device = host.ConfigureDevice(new DeviceSettings { dataFolder = folder, reachability = () => answer });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.internetReachability);
        answer = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, device.internetReachability);

        device.reachabilityProbe = () => throw new InvalidOperationException("probe broke");
        Assert.Equal(NetworkReachability.NotReachable, device.internetReachability);
        // A single entry means that the two ordinary readings logged nothing and only the
        // exception from the probe did.
        Assert.Equal(LogLevel.Exception, Assert.Single(host.log.recentEntries).level);
    }

    [Fact]
    public void Version_platform_model_and_memory_describe_a_desktop()
    {
        DeviceFacilities device = Device();

        Assert.Matches(new Regex(@"^\d{1,2}\.\d{1,2}\.\d{1,2}$"), device.appVersion);
        Assert.False(device.isMobilePlatform);
        Assert.NotEqual(PlatformKind.Android, device.platform);
        Assert.NotEqual(PlatformKind.IPhone, device.platform);
        Assert.False(string.IsNullOrWhiteSpace(device.deviceModel));
        Assert.True(device.systemMemorySize > 0);
    }

    /// <summary>
    /// Outer white space is trimmed, and blank or placeholder names become Desktop. In the last
    /// case the control characters U+0007 and U+001B are dropped, while the printable [31m after
    /// them stays.
    /// </summary>
    [Theory]
    [InlineData(null, "Desktop")]
    [InlineData("", "Desktop")]
    [InlineData("  ThinkPad X1 Carbon\n", "ThinkPad X1 Carbon")]
    [InlineData("To be filled by O.E.M.\n", "Desktop")]
    [InlineData("System Product Name", "Desktop")]
    [InlineData("Box\u0007\u001b[31m", "Box[31m")]
    public void The_firmware_model_name_is_cleaned(string? raw, string expected)
    {
        Assert.Equal(expected, DeviceFacilities.CleanModel(raw));
    }

    [Fact]
    public void A_model_name_is_capped_in_length()
    {
        Assert.Equal(64, DeviceFacilities.CleanModel(new string('m', 500)).Length);
    }

    [Fact]
    public void Quit_asks_the_host_to_stop()
    {
        // Quit only sets the flag checked below; it does not end the process, or the test run
        // would stop here.
        Device().Quit();

        Assert.True(host.isQuitting);
    }

    /// <summary>
    /// Reachability is fixed so that tests about other things do not depend on the machine's
    /// network. Leaving out dataFolder selects the folder shared by the whole test, which is how a
    /// second run is imitated.
    /// </summary>
    private DeviceFacilities Device(string? dataFolder = null) =>
        new(host, new DeviceSettings { dataFolder = dataFolder ?? folder, urlLauncher = launcher, reachability = () => NetworkReachability.NotReachable });

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<string> opened { get; } = new();

        public Exception? failure { get; set; }

        public bool Launch(string absoluteUrl)
        {
            // Checked before recording, so a launch that fails leaves no address in opened.
            if (failure is not null)
            {
                throw failure;
            }
            opened.Add(absoluteUrl);
            return true;
        }
    }
}

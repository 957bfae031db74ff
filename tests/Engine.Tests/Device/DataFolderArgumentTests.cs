/*
 * Calls DeviceSettings.TryPrepareDataFolder on real paths and compares its answer, its message and
 * the state of the disk afterwards. Each test case has a temporary folder of its own with one
 * plain file, save.txt, to collide with. Dispose removes that folder together with whatever the
 * call created in it.
 */
using System;
using System.IO;
using Engine.Device;
using Xunit;

namespace Engine.Tests.Device;

/// <summary>The folder given with --data: made when missing, refused in one line when it cannot be a folder.</summary>
public sealed class DataFolderArgumentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "data-argument-" + Guid.NewGuid().ToString("N"));

    public DataFolderArgumentTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.txt"), "not a folder");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// {0} stands for the temporary folder, known only at run time, and an empty expected text
    /// marks a path that must be accepted. For save.txt/a/b the message names the file that blocks
    /// the way, not the missing folder a.
    /// </summary>
    [Theory]
    [InlineData("save.txt", "--data: '{0}/save.txt' is a file, not a folder")]
    [InlineData("save.txt/inner", "--data: '{0}/save.txt/inner' lies below the file '{0}/save.txt', not in a folder")]
    [InlineData("save.txt/a/b", "--data: '{0}/save.txt/a/b' lies below the file '{0}/save.txt', not in a folder")]
    [InlineData("new/deeper", "")]
    [InlineData(".", "")]
    public void A_data_folder_that_cannot_be_a_folder_is_refused_in_one_line(string relative, string expected)
    {
        string path = Path.Combine(folder, relative);

        bool accepted = DeviceSettings.TryPrepareDataFolder(path, out string problem);

        Assert.Equal(expected.Length == 0, accepted);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, folder), problem);
        // An accepted path exists as a folder afterwards, even new/deeper, where both levels were
        // missing.
        Assert.Equal(accepted, Directory.Exists(path));
    }

    [Fact]
    public void A_place_where_no_folder_can_be_made_is_refused_with_the_reason()
    {
        // the kernel's process file system takes no new folders, not even from root (this machine builds on Linux only)
        Assert.True(OperatingSystem.IsLinux());
        Assert.False(DeviceSettings.TryPrepareDataFolder("/proc/lodestar-data", out string problem));
        // Only the beginning is compared, since the reason after it is not fixed by this test; the
        // next check keeps the whole message on one line.
        Assert.StartsWith("--data: '/proc/lodestar-data' cannot be made: ", problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }
}

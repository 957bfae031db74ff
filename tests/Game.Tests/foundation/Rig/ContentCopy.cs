using System;
using System.IO;
using System.Text;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>A copy of the shipped content folder in the temp directory, for a test to damage one file of; deleted at the end.</summary>
public sealed class ContentCopy : IDisposable
{
    private readonly TempFolder folder = new();

    // where what a link of the copy points at is kept, outside the copy
    private readonly TempFolder outside = new();

    public ContentCopy()
    {
        string from = ShippedServicesTests.RepositoryContent();
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(folder.path, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string path => folder.path;

    /// <summary>Replaces the one occurrence of <paramref name="find"/> in a file given by its path under content/.</summary>
    public ContentCopy Replace(string file, string find, string replacement) => ReplaceWithBytes(file, find, Encoding.UTF8.GetBytes(replacement));

    /// <summary>Puts raw bytes in place of the one occurrence of <paramref name="find"/> (text that is not UTF-8, say).</summary>
    public ContentCopy ReplaceWithBytes(string file, string find, byte[] replacement)
    {
        string full = Path.Combine(path, file);
        string text = File.ReadAllText(full);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"'{find}' should occur once in {file}");
        File.WriteAllBytes(full, [.. Encoding.UTF8.GetBytes(text[..at]), .. replacement, .. Encoding.UTF8.GetBytes(text[(at + find.Length)..])]);
        return this;
    }

    /// <summary>Moves a file or folder (its path under content/) out of the copy and puts a symbolic link to it in its place.</summary>
    public ContentCopy LinkInstead(string relative)
    {
        string inside = Path.Combine(path, relative);
        string away = Path.Combine(outside.path, Path.GetFileName(relative));
        if (Directory.Exists(inside))
        {
            Directory.Move(inside, away);
            Directory.CreateSymbolicLink(inside, away);
        }
        else
        {
            File.Move(inside, away);
            File.CreateSymbolicLink(inside, away);
        }
        return this;
    }

    public void Dispose()
    {
        folder.Dispose();
        outside.Dispose();
    }
}

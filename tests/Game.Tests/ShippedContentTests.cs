using System.Linq;
using Engine.Content;
using Game.Tests.Foundation;
using Xunit;

namespace Game.Tests;

/// <summary>Everything shipped in content/ must load: a broken file would only show up when a player reaches it.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_file_loads_without_errors()
    {
        ContentLibrary library = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        string[] errors = library.ValidateAll().Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}

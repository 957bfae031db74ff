/*
 * Turns the component keys of the scanned type table into theory cases, so a newly registered
 * component is tested without editing this class. Each case adds the component to an object,
 * copies that object and looks for logged errors.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

public sealed class ContentEngineTypesTests
{
    public static IEnumerable<object[]> EngineComponentKeys()
    {
        ContentTypeTable table = ContentTypeTable.Scan();
        foreach (string key in table.keys)
        {
            // Keys whose type is not a Component are skipped, because the test passes the type to
            // AddComponent.
            if (table.TryGetType(key, out Type type) && typeof(Component).IsAssignableFrom(type))
            {
                yield return new object[] { key };
            }
        }
    }

    /// <summary>Every component the engine offers to content can be copied live without faults or logged errors.</summary>
    [Theory]
    [MemberData(nameof(EngineComponentKeys))]
    public void EveryEngineComponent_CanBeCopied(string key)
    {
        using TestHost test = new();
        List<LogEntry> faults = new();
        // Subscribed before the component exists, so errors from adding, stepping and copying are
        // collected alike.
        test.host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                faults.Add(entry);
            }
        };
        ContentTypeTable.Scan().TryGetType(key, out Type type);
        using ContentFolder folder = new();
        ContentLibrary library = folder.Open();
        SceneObject original = new("Original");
        original.AddComponent(type);
        // The original runs for a step first, so a live object is copied, not a fresh one.
        test.Step();

        SceneObject copy = library.Instantiate(original);
        test.Step();

        Assert.NotNull(copy.GetComponent(type));
        Assert.Empty(faults);
    }
}

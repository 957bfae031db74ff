/*
 * Checks the text key that identifies a quest event: the type's name, then a colon and the
 * argument names joined by commas, with no colon when there are none. Signatures are built from
 * live scene objects or from authored assets and blueprints, and both routes must give equal keys.
 * Each test creates its host before any scene object.
 */
using System.Collections.Generic;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Quest.Event.Implementation;
using Lodestar.Quest.Event.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

public sealed class QuestEventSignatureTests
{
    [Theory]
    [InlineData(null, "Collect Item")]
    [InlineData(new string[0], "Collect Item")]
    [InlineData(new[] { "Silver" }, "Collect Item:Silver")]
    [InlineData(new[] { "A", "B" }, "Collect Item:A,B")]
    [InlineData(new[] { "B", "A" }, "Collect Item:B,A")]
    public void The_key_is_the_type_then_the_argument_names_in_order(string[]? argumentNames, string key)
    {
        using GameHost host = new(new ManualClock(new System.DateTime(2026, 1, 1)), new SharedRandom(1));
        // Null stays null here, so the constructor is tried with a missing list as well as an
        // empty one.
        List<SceneObject>? arguments = argumentNames is null ? null : argumentNames.ToList(name => new SceneObject(name));

        QuestEventSignature signature = new(new QuestEventType { name = "Collect Item" }, arguments);

        Assert.Equal(key, signature.GetKey());
    }

    [Fact]
    public void Two_different_objects_of_one_name_make_the_same_key_and_the_factory_keeps_the_delta()
    {
        using GameHost host = new(new ManualClock(new System.DateTime(2026, 1, 1)), new SharedRandom(1));
        QuestEventType type = new() { name = "Build Structure" };
        QuestEventSignature one = new(type, [new SceneObject("Kiln")]);
        // A separate object with the same name: the key depends on names, not on object identity.
        QuestEventSignature other = new(type, [new SceneObject("Kiln")]);

        IQuestEvent made = new QuestEventFactoryService().CreateQuestEvent(one, 3);

        Assert.Equal(other.GetKey(), made.GetSignature().GetKey());
        Assert.Equal(3, made.GetProgressDelta());
    }
}

/// <summary>
/// Turns an array into a list through a mapping, keeping the order, which matters because "A,B" and
/// "B,A" are different keys.
/// </summary>
internal static class ListOf
{
    public static List<TOut> ToList<TIn, TOut>(this TIn[] items, System.Func<TIn, TOut> map)
    {
        List<TOut> list = new(items.Length);
        foreach (TIn item in items)
        {
            list.Add(map(item));
        }
        return list;
    }
}

public sealed class AuthoredQuestEventSignatureTests
{
    /// <summary>A signature authored with the type's asset and a definition blueprint has the key a producer's signature over the definition's object has.</summary>
    [Theory]
    [InlineData("Collect Item", "resources/Items/Timber", "Collect Item:Timber")]
    [InlineData("Build Structure", "resources/Structures/Kiln", "Build Structure:Kiln")]
    [InlineData("Clear Merge Object", "resources/Merge Objects/Dead Shrub", "Clear Merge Object:Dead Shrub")]
    [InlineData("Unlock Hero", null, "Unlock Hero")]
    public void AnAuthoredSignatureKeysByTheDefinitionsName(string type, string? definition, string key)
    {
        using Game.Tests.Presentation.ShippedServices game = new();
        // Filled through its fields, as authored content would be, so the key has to be worked out
        // from the type asset and the definition blueprints.
        QuestEventSignature authored = new()
        {
            questEventTypeReference = game.Asset<QuestEventType>("assets/quest-event-types/" + type),
            argumentDefinitions = definition is null ? null : [game.Blueprint(definition)],
        };

        Assert.Equal(key, authored.GetKey());
        // The producer's object takes its name from the text after the colon: in "Collect
        // Item:Timber" the colon is at index 12, so the slice from 13 is "Timber". Without a
        // definition the list is empty and no slice is taken.
        Assert.Equal(key, new QuestEventSignature(authored.GetQuestEventType()!, definition is null ? [] : [new SceneObject(key[(key.IndexOf(':') + 1)..])]).GetKey());
    }
}

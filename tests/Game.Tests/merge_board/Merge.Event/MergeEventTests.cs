using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Grids.Placement.Interface;
using Merge.Event.Implementation;
using Merge.Event.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

public sealed class MergeEventTests : IDisposable
{
    private static readonly MergeEventType Combine = new() { name = "Combine" };

    private readonly GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });

    public static TheoryData<string[]?, string> Keys => new()
    {
        { null, "Combine" },
        { [], "Combine" },
        { ["Glow Seed"], "Combine:Glow Seed" },
        { ["Glow Seed", "Twig"], "Combine:Glow Seed,Twig" },
    };

    public void Dispose() => host.Dispose();

    /// <summary>No arguments and an empty array give the bare identifier; arguments follow a colon in order.</summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void TheKeyIsTheIdentifierAndTheArgumentsNames(string[]? arguments, string key) =>
        Assert.Equal(key, new MergeEventSignature(Combine, arguments?.Select(n => new SceneObject(n)).ToArray()).GetKey());

    /// <summary>
    /// A signature authored with only its reference resolves the type on first use and keeps it; two
    /// type assets of one name cannot be told apart by their keys.
    /// </summary>
    [Fact]
    public void AnAuthoredSignatureResolvesItsTypeAndSameNamedTypesShareAKey()
    {
        MergeEventSignature authored = new() { mergeEventTypeReference = Combine };

        Assert.Same(Combine, authored.mergeEventType);
        authored.mergeEventTypeReference = new MergeEventType { name = "Clear" };
        Assert.Same(Combine, authored.mergeEventType);
        Assert.Equal(new MergeEventSignature(new MergeEventType { name = "Combine" }, null).GetKey(), new MergeEventSignature(Combine, new List<SceneObject>()).GetKey());
    }

    /// <summary>The factory gives the event the signature, the resolved type and the data; it dispatches nothing.</summary>
    [Fact]
    public void TheFactoryMakesAnEventOfTheResolvedTypeAboutTheData()
    {
        SceneObject seed = new("Glow Seed");
        IGridPlacementObjectData data = seed.AddComponent<GridRigFreeData>();

        IMergeEvent made = new MergeEventFactoryService().CreateMergeEvent(new MergeEventSignature { mergeEventTypeReference = Combine }, data);

        Assert.Same(Combine, made.GetMergeEventType());
        Assert.Same(data, made.GetGridPlacementObjectData());
        Assert.Equal("Combine", made.GetSignature().GetKey());
    }

    private sealed class GridRigFreeData : Lodestar.Grids.Placement.Implementation.GridPlacementObjectData
    {
    }
}

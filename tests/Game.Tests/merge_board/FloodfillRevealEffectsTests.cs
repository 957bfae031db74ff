using System;
using System.Collections.Generic;
using System.Linq;
using Campaign.World.Implementation;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Grids.Placement.Interface;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The shipped first board, booted headless on a fresh data folder: its load lights the start room without a
/// sparkle or a chime; clearing a Bramble Tangle brings the way to the jetty into full light, and each newly
/// lit cell sparkles at its ground while the cells lit together chime once; a level loaded again is quiet.
/// </summary>
public sealed class FloodfillRevealEffectsTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly HeadlessGame game;

    public FloodfillRevealEffectsTests() => game = new HeadlessGame(data.path).Boot();

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private CampaignWorldController campaign => game.FindCampaignWorld();

    private SceneObject effects => campaign.sceneObject.Find("Board/Reveal Effects")!;

    private AudioClipPool revealPool => (AudioClipPool)game.host.content.LoadAsset<AudioServiceLocator>("assets/locators/AudioServiceLocator").Get()
        .CreateOrGetAudioClipPoolInstance(game.host.content.LoadBlueprint("blueprints/audio/pools/Reveal"))!;

    private Vector2Int[] Sparkles() => Enumerable.Range(0, effects.transform.childCount).Select(effects.transform.GetChild)
        .Where(child => child.sceneObject.name == "Reveal Sparkle" && !child.sceneObject.IsDestroyedOrPending())
        .Select(child => new Vector2Int((int)MathF.Round(child.position.X), (int)MathF.Round(child.position.Z)))
        .OrderBy(cell => cell.x).ThenBy(cell => cell.y).ToArray();

    private Vector2Int[] FullyLit()
    {
        var lit = new List<Vector2Int>();
        for (int x = 0; x <= 7; x++)
        {
            for (int z = 0; z <= 5; z++)
            {
                if (campaign.floodfillLightMap!.IsFullyLit(new Vector2Int(x, z)))
                {
                    lit.Add(new Vector2Int(x, z));
                }
            }
        }
        return lit.ToArray();
    }

    [Fact]
    public void ARevealSparklesOnEachNewlyLitCellAndChimesOnceButALoadIsQuiet()
    {
        game.Step(2);
        Assert.Empty(Sparkles());
        Assert.Null(revealPool.lastPlayedClip);

        Vector2Int[] before = FullyLit();
        IGridPlacementObject tangle = campaign.gridController!.GetObjects()
            .Single(o => o.GetGridTenant().GetGridPlacement().coordinate == new Vector2Int(5, 3));
        tangle.DestroySelf();
        Vector2Int[] revealed = FullyLit().Except(before).OrderBy(cell => cell.x).ThenBy(cell => cell.y).ToArray();
        game.Step();

        // the sand of the way and the boardwalk to the jetty
        Assert.Equal(6, revealed.Length);
        Assert.Equal(revealed, Sparkles());
        Assert.Equal("Reveal 1", revealPool.lastPlayedClip?.name);
        Assert.True(revealPool.remainingCooldown > 0f);

        // the sparkle is over in a moment
        game.Step(25);
        Assert.Empty(Sparkles());

        // loaded again, the board lights up whole at once: its starting light, not a reveal (a chime would
        // have started the pool's cooldown again)
        campaign.Load(campaign.GetCurrentMission()!);
        game.Step();
        Assert.Empty(Sparkles());
        Assert.True(revealPool.remainingCooldown <= 0f, $"the load chimed: cooldown {revealPool.remainingCooldown}");
        Assert.Empty(game.errors);
    }
}

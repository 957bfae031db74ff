using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Hero.View.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Objective.Interface;
using RenderTextures.Interface;

namespace Merge.Objective.Implementation;

/// <summary>See a hero event of a given hero a number of times (the unlock of a rescued hero).</summary>
[ContentType("explorationHeroObjective")]
public sealed class ExplorationHeroObjective : ExplorationObjective
{
    /// <summary>A hero event type asset; the unlock reward, since nothing sends the unlock monologue.</summary>
    public IHeroEventType? heroEventType;

    public int quantity = 1;

    /// <summary>The hero's definition blueprint (resources/Heroes).</summary>
    public Blueprint? hero;

    public IHeroEventType? GetHeroEventType() => heroEventType;

    public IHero? GetHero() => BlueprintDefinitions.Get<IHero>(hero);

    public override int GetRequiredQuantity() => quantity;

    /// <summary>The portrait stage object of the hero's model, when it has one.</summary>
    public override bool TryGetRenderTextureStageObjectReference([NotNullWhen(true)] out RenderTextureStageObjectReference? stageObject)
    {
        stageObject = BlueprintDefinitions.Get<IHeroView>(GetHero()?.GetView())?.GetRenderTextureStageObject();
        return stageObject is not null;
    }
}

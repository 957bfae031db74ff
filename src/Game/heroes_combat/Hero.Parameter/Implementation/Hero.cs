using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Unlock.Interface;

namespace Hero.Parameter.Implementation;

/// <summary>A hero definition on its blueprint in resources/Heroes; a <c>heroReference</c> sits beside it.</summary>
[ContentType("hero")]
public sealed class Hero : Behaviour, IHero
{
    /// <summary>Left empty for every hero we ship, so that the stable finds a saved hero again by its object name.</summary>
    public string displayName = string.Empty;

    public string description = string.Empty;

    public int numStars = 3;

    /// <summary>The hero model's blueprint.</summary>
    public Blueprint? view;

    public List<UIDialogueUnitSequence> rescueMonologue = new();

    public List<UIDialogueUnitSequence> unlockMonologue = new();

    public UIDialogueSpeakerReference? speaker;

    public Blueprint? unlockDirector;

    public Blueprint? showcaseDirector;

    /// <summary>Empty for a villager.</summary>
    public ICombatUnitInfo? combatUnitInfo;

    /// <summary>A hero rarity asset (content/assets/hero-rarities); empty for a villager.</summary>
    public IHeroRarity? rarity;

    /// <summary>What a villager brings (the structures shown on their card); empty for a fighter.</summary>
    public UnlockerReference? unlocker;

    public string GetName() => displayName.Length > 0 ? displayName : sceneObject.name;

    public string GetDescription() => description;

    public int GetNumStars() => numStars;

    public IHeroRarity? GetRarity() => rarity;

    public Blueprint? GetView() => view;

    public IReadOnlyList<UIDialogueUnitSequence> GetRescueMonologue() => rescueMonologue;

    public IReadOnlyList<UIDialogueUnitSequence> GetUnlockMonologue() => unlockMonologue;

    public IUIDialogueSpeaker? GetSpeaker() => speaker?.Get();

    public Blueprint? GetUnlockDirector() => unlockDirector;

    public Blueprint? GetShowcaseDirector() => showcaseDirector;

    public ICombatUnitInfo? GetCombatUnitInfo() => combatUnitInfo;

    public bool TryGetUnlockables([NotNullWhen(true)] out IReadOnlyList<IUnlockable>? unlockables)
    {
        unlockables = unlocker?.Get()?.GetUnlockables();
        return unlockables is not null;
    }
}

/// <summary>A hero rarity, authored as a data asset (content/assets/hero-rarities); its name is its file's.</summary>
[ContentType("heroRarity")]
public sealed class HeroRarity : DataAsset, IHeroRarity
{
    public string rarityName = string.Empty;

    public Color color = Color.White;

    public int value;

    public string GetName() => rarityName;

    public Color GetColor() => color;

    public int GetValue() => value;
}

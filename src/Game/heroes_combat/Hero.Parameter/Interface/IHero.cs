using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Unlock.Interface;

namespace Hero.Parameter.Interface;

/// <summary>
/// A hero definition: a blueprint in the "Heroes" folder, found by its object name. Its name keys it in
/// the stable, in the save and on every screen.
/// </summary>
public interface IHero : IEngineObject
{
    /// <summary>The display name, or the definition's object name when the display name is empty.</summary>
    string GetName();

    string GetDescription();

    int GetNumStars();

    /// <summary>None for a hero without a rarity (a villager).</summary>
    IHeroRarity? GetRarity();

    /// <summary>The hero model's blueprint, with a <see cref="Hero.View.Interface.HeroViewReference"/> on its root; callers instantiate it.</summary>
    Blueprint? GetView();

    IReadOnlyList<UIDialogueUnitSequence> GetRescueMonologue();

    IReadOnlyList<UIDialogueUnitSequence> GetUnlockMonologue();

    IUIDialogueSpeaker? GetSpeaker();

    /// <summary>The timeline player blueprint of the unlock presentation; callers instantiate it.</summary>
    Blueprint? GetUnlockDirector();

    /// <summary>The timeline player blueprint of the showcase; none when the hero has none.</summary>
    Blueprint? GetShowcaseDirector();

    /// <summary>None for a villager: it does not fight and does not join the campaign party when unlocked.</summary>
    ICombatUnitInfo? GetCombatUnitInfo();

    /// <summary>What the hero brings when unlocked (a villager's structures); false and none for a hero without an unlocker.</summary>
    bool TryGetUnlockables([NotNullWhen(true)] out IReadOnlyList<IUnlockable>? unlockables);
}

/// <summary>How rare a hero is: the hero menu sorts by its value and tints by its colour.</summary>
public interface IHeroRarity
{
    string GetName();

    Color GetColor();

    int GetValue();
}

[ContentType("heroReference")]
public sealed class HeroReference : ComponentReference<IHero>
{
}

namespace Lodestar.Quest.Event.Interface;

/// <summary>A kind of quest event (collect item, build structure, ...); quests listen by its identifier.</summary>
public interface IQuestEventType
{
    /// <summary>The name of the definition (Collect Item, Build Structure, ...).</summary>
    string GetIdentifier();
}

namespace Lodestar.UI.Menu.QuestMenu.Interface;

/// <summary>Marks a row of a daily or weekly panel.</summary>
public interface IUICyclicQuestView
{
}

/// <summary>Marks a row of the campaign panel.</summary>
public interface IUICampaignQuestView
{
}

namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// The client's screens as answers name them (banners, links, redirects, a session to resume): each name is written
/// once, here, and a test finds each in the client's screen table, so that a misspelt one cannot reach a player.
/// </summary>
public static class ClientScreens
{
    public const string StoryIndex = "Sorvell.StoryIndexController";
    public const string Infos = "Sorvell.InfosController";
    public const string EventTop = "Sorvell.EventTopController";
    public const string CampaignTop = "Sorvell.CampaignTopController";
    public const string CreationEvent = "Sorvell.CreationEventController";
    public const string CreationMission = "Sorvell.CreationMissionController";
    public const string RaidMission = "Sorvell.RaidMissionController";
    public const string RaidMissionIndex = "Sorvell.RaidMissionIndexController";
    public const string Quest = "Sorvell.QuestController";
    public const string QuestIndex = "Sorvell.QuestIndexController";
    public const string Talk = "Sorvell.TalkController";
    public const string StabMission = "Sorvell.StabMissionController";
    public const string SelectFavoriteCharacter = "Sorvell.SelectFavoriteCharacterController";
    public const string CardMenu = "Sorvell.CardMenuController";
}

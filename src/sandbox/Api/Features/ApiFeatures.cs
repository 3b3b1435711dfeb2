namespace Sorvell.Sandbox.Api.Features;

/// <summary>Every feature's handlers; a new feature is a new file and one line here.</summary>
public static class ApiFeatures
{
    public static readonly IApiFeature[] All =
    [
        new InitialSettings(),
        new Titles(),
        new AccountSettings(),
        new SocialTakeOver(),
        new TakeOvers(),
        new Inquiry(),
        new EngineAssets(),
        new StoryIndex(),
        new StoryReading(),
        new DebugTools(),
    ];
}

/// <summary>What a new account starts with: the first story of each freely readable chapter line, and one sub-story ticket.</summary>
public static class NewAccounts
{
    public const int StartingTickets = 1;

    public static void Start(ApiContext c)
    {
        foreach (var id in StoryRules.InitiallyOpen(c.Master))
            Store.StoryStates.Set(c, id, Store.StoryStates.Unread);
        Store.UserItems.Add(c, StoryRules.TicketItemId, StartingTickets);
    }
}

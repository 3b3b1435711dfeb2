namespace Sorvell.Sandbox.Api.Features;

/// <summary>
/// Every feature's handlers: each class of this assembly that implements <see cref="IApiFeature"/> with a public
/// constructor without parameters, in the order of their names. A new feature is a new file and nothing else.
/// </summary>
public static class ApiFeatures
{
    public static IEnumerable<IApiFeature> All =>
        typeof(ApiFeatures).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IApiFeature).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IApiFeature)Activator.CreateInstance(t)!);
}

/// <summary>What a new account starts with: the first story of each freely readable chapter line, one sub-story ticket, the sample collection, a few gifts for the students and the welcome presents.</summary>
public static class NewAccounts
{
    public const int StartingTickets = 1;

    public static void Start(ApiContext c)
    {
        foreach (var id in StoryRules.InitiallyOpen(c.Master))
            Store.StoryStates.Set(c, id, Store.StoryStates.Unread);
        Store.UserItems.Add(c, StoryRules.TicketItemId, StartingTickets);
        SampleCollection.Give(c);
        CharacterRooms.Welcome(c);
        Presents.Welcome(c);
        MedalExchange.Welcome(c);
    }
}
